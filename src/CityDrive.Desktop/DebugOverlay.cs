using System.Globalization;
using CityDrive.Platform.Rendering;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// The F3 overlay: frame time, draw calls, triangles and what culling left out. Its texts are rebuilt
/// only when a value shown changes, four times a second at most. It sits at the left edge halfway
/// down, where neither display has a control: their buttons line the top and the bottom corners.
/// </summary>
internal sealed class DebugOverlay
{
    private readonly string[] lines = { "", "", "", "" };
    private long nextRefresh;

    public bool Visible { get; set; }

    public void Draw(RenderStats stats, int screenHeight)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (now >= nextRefresh)
        {
            nextRefresh = now + System.Diagnostics.Stopwatch.Frequency / 4;
            var fps = stats.FrameMilliseconds > 0 ? 1000.0 / stats.FrameMilliseconds : 0;
            lines[0] = string.Format(CultureInfo.InvariantCulture, "frame {0:F1} ms ({1:F0} fps), drawing {2:F2} ms", stats.FrameMilliseconds, fps, stats.DrawMilliseconds);
            lines[1] = string.Format(CultureInfo.InvariantCulture, "draw calls {0} (+{1} shadow)", stats.DrawCalls, stats.ShadowDrawCalls);
            lines[2] = string.Format(CultureInfo.InvariantCulture, "triangles {0:N0}", stats.Triangles);
            lines[3] = string.Format(CultureInfo.InvariantCulture, "renderers {0}, visible {1}, culled {2}", stats.Renderers, stats.Visible, stats.Culled);
        }
        var top = Math.Max(screenHeight / 2 - 46, 6);
        Raylib.DrawRectangle(6, top, 430, 92, new Color(0, 0, 0, 160));
        for (var i = 0; i < lines.Length; i++) Raylib.DrawText(lines[i], 14, top + 6 + i * 21, 18, new Color(235, 240, 200, 255));
    }
}
