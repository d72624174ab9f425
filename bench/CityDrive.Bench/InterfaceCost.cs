using System.Diagnostics;
using System.Globalization;
using CityDrive.Desktop;
using CityDrive.Platform.Core;

namespace CityDrive.Bench;

/// <summary>The interface's running totals (events phase, draw lists, overlay time, its flushes and GL draws), to take differences of.</summary>
internal readonly record struct InterfaceCost(long EventTicks, long BuildTicks, long DrawTicks, long Flushes, long Draws)
{
    public static InterfaceCost Take() => new(Engine.Interface.EventTicks, Engine.Interface.BuildTicks, CanvasOverlay.DrawTicks, CanvasOverlay.Flushes, CanvasOverlay.Draws);

    public static InterfaceCost operator -(InterfaceCost a, InterfaceCost b) =>
        new(a.EventTicks - b.EventTicks, a.BuildTicks - b.BuildTicks, a.DrawTicks - b.DrawTicks, a.Flushes - b.Flushes, a.Draws - b.Draws);

    /// <summary>The screen list's batches by kind of picture (none, font or other, white texel or not) and its runs.</summary>
    public static string Pictures()
    {
        var list = Engine.Interface.ScreenDrawList;
        int none = 0, white = 0, other = 0;
        foreach (var b in list.Batches)
        {
            if (b.Texture == null) none++;
            else if (b.Texture.TryGetWhiteTexel(out _)) white++;
            else other++;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}; {3}", none, white, other, list.RunCount);
    }

    /// <summary>Per frame over <paramref name="frames"/> frames, as one bench table cell.</summary>
    public string Line(int frames)
    {
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        return string.Format(CultureInfo.InvariantCulture, "{0:F3}, {1:F3}, {2:F3}; {3:F1}, {4:F1}",
            Ms(EventTicks), Ms(BuildTicks), Ms(DrawTicks), Flushes / (double)frames, Draws / (double)frames);
    }
}
