using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// Draws the interface's draw lists over the 3D picture: screen canvases in order in screen pixels
/// (y up, so the projection flips), clipped by scissor rectangles and, under round masks, by the mask
/// shader; world canvases with the last camera's view, depth-tested against the scene, without
/// writing depth, as the transparent objects are: those the scene's pass asks for while its depth is
/// bound (<see cref="DrawWorldCanvases"/>), since that depth is not the window's. Also gives the texts
/// their real fonts.
/// </summary>
internal sealed class CanvasOverlay : IScreenOverlay
{
    /// <summary>Vertices sent between checks of the library's batch buffer.</summary>
    private const int ChunkVertices = 6000;

    private static CanvasOverlay? installed;

    /// <summary>Time spent drawing the interface (stopwatch ticks), batch flushes and GL draws (one per texture run between flushes), since start.</summary>
    internal static long DrawTicks, Flushes, Draws;

    private readonly FontAtlases fonts = new();
    private readonly GpuTextures textures;
    private readonly CanvasMaskShader mask = new();

    private uint lastTexture;

    private CanvasOverlay(GpuTextures textures) => this.textures = textures;

    public int Order => 1000;

    /// <summary>
    /// Adds the interface to the frame's overlays and its fonts to the texts (once per window); its
    /// pictures go to the GPU through the scene's <paramref name="textures"/>.
    /// </summary>
    public static void Install(GpuTextures textures)
    {
        if (installed != null) return;
        installed = new CanvasOverlay(textures);
        installed.mask.Load();
        FontLibrary.Source = installed.fonts;
        ScreenOverlays.Add(installed);
    }

    public void Draw(int framebufferWidth, int framebufferHeight)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var ui = Engine.Interface;
        var screen = UiScreen.Size;
        var scale = new Vector2(framebufferWidth / MathF.Max(screen.X, 1f), framebufferHeight / MathF.Max(screen.Y, 1f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DrawScreen(ui.ScreenDrawList, screen, scale);
        Rlgl.EnableBackfaceCulling();
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    /// <summary>
    /// The world's canvases into the framebuffer bound now, against the scene's depth kept as
    /// <paramref name="depth"/> says; nothing where the interface is not installed.
    /// </summary>
    internal static void DrawWorldCanvases(SceneDepth depth, int framebufferWidth, int framebufferHeight)
    {
        if (installed == null) return;
        var list = Engine.Interface.WorldDrawList;
        if (list.BatchCount == 0) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        installed.DrawWorld(list, depth, framebufferWidth, framebufferHeight);
        Rlgl.EnableBackfaceCulling();
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void DrawScreen(UiDrawList list, Vector2 screen, Vector2 scale)
    {
        if (list.BatchCount == 0) return;
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screen.X, 0, screen.Y, -1000, 1000);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();

        var clip = UiClip.None;
        var masked = false;
        var batches = list.Batches;
        var order = list.Order;
        foreach (ref readonly var run in list.Runs)
        {
            // A run no clip cuts draws the same under any scissor that holds it, so it keeps the current one.
            if (run.Clip != clip && !(run.Clip == UiClip.None && UiDrawList.Fits(run.Bounds, clip)))
            {
                Flush();
                if (masked) mask.End();
                masked = false;
                clip = run.Clip;
                if (clip.HasRect)
                {
                    Rlgl.EnableScissorTest();
                    var r = clip.Rect;
                    var x = (int)MathF.Floor(r.XMin * scale.X);
                    var y = (int)MathF.Floor(r.YMin * scale.Y);
                    Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax * scale.X) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax * scale.Y) - y));
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }
                if (clip.HasEllipse && mask.Ready)
                {
                    mask.Begin(clip.EllipseCenter * scale, clip.EllipseRadii * scale);
                    masked = true;
                }
            }
            for (var k = run.First; k < run.First + run.Count; k++) Triangles(list, batches[order[k]], run.Texture, world: false);
        }
        Flush();
        if (masked) mask.End();
        Rlgl.DisableScissorTest();
        RestoreMatrices();
    }

    private void DrawWorld(UiDrawList list, SceneDepth depth, int width, int height)
    {
        var cameras = Engine.Rendering.CamerasInOrder;
        if (cameras.Count == 0) return;
        var camera = cameras[^1];
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // Our matrices multiply row vectors; the library's take column vectors, so it gets the transpose
        // (as every shader matrix does), or the canvases land nowhere on screen.
        var projection = depth.Projection(camera.ProjectionMatrix(width / (float)Math.Max(height, 1)), camera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ViewMatrix * projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        foreach (ref readonly var batch in list.Batches)
        {
            if (!camera.DrawsLayer(batch.Canvas.SceneObject.Layer)) continue;
            Triangles(list, batch, batch.Texture, world: true);
        }
        Flush();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        RestoreMatrices();
    }

    private void Flush()
    {
        if (lastTexture != 0) Flushes++;
        lastTexture = 0;
        Rlgl.DrawRenderBatchActive();
    }

    // Pushed projection first, then model-view: popped the other way round, ending in model-view
    // mode as the library expects.
    private static void RestoreMatrices()
    {
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    // The library's batch draws quads without a mode switch (a switch would drop the texture set
    // for it), so triangles go as quads: a pair sharing an edge as one quad, a lone one as a quad
    // with its last corner repeated.
    // An untextured batch in a run of a picture samples the picture's white texel (<paramref name="drawnWith"/>).
    private void Triangles(UiDrawList list, in UiBatch batch, ICanvasTexture? drawnWith, bool world)
    {
        var vertices = list.Vertices;
        var indices = list.Indices;
        var white = batch.Texture == null && drawnWith != null && drawnWith.TryGetWhiteTexel(out var whiteUv) ? whiteUv : (Vector2?)null;
        var picture = white.HasValue ? drawnWith : batch.Texture;
        var texture = TextureId(picture);
        // Pictures and render textures lie in video memory bottom row first; the interface's v runs from the top.
        var flip = picture is ImageTexture or OffscreenTexture;
        var end = batch.FirstIndex + batch.IndexCount;
        var i = batch.FirstIndex;
        while (i < end)
        {
            var chunkEnd = Math.Min(end, i + ChunkVertices);
            Rlgl.CheckRenderBatchLimit(ChunkVertices * 4 / 3 + 8);
            if (texture != lastTexture) Draws++;
            lastTexture = texture;
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            while (i + 2 < chunkEnd)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if (i + 5 < end && indices[i + 3] == c && indices[i + 5] == a)
                {
                    Emit(vertices[a], world, flip, white);
                    Emit(vertices[b], world, flip, white);
                    Emit(vertices[c], world, flip, white);
                    Emit(vertices[indices[i + 4]], world, flip, white);
                    i += 6;
                }
                else
                {
                    Emit(vertices[a], world, flip, white);
                    Emit(vertices[b], world, flip, white);
                    Emit(vertices[c], world, flip, white);
                    Emit(vertices[c], world, flip, white);
                    i += 3;
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (i + 2 >= end) break;
        }
    }

    /// <summary>The texture id to draw <paramref name="texture"/> with; the library's white texture for none or unknown kinds.</summary>
    private uint TextureId(ICanvasTexture? texture) => texture switch
    {
        FontAtlasTexture font => font.Texture.Id,
        ImageTexture image => textures.TextureId(image),
        OffscreenTexture target => textures.TextureId(target),
        _ => Rlgl.GetTextureIdDefault(),
    };

    private static void Emit(in UiVertex v, bool world, bool flip, Vector2? white)
    {
        var c = v.Color;
        Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
        if (white is { } w) Rlgl.TexCoord2f(w.X, w.Y);
        else Rlgl.TexCoord2f(v.Uv.X, flip ? 1f - v.Uv.Y : v.Uv.Y);
        if (world) Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        else Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }
}
