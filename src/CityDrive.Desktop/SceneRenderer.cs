using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Raylib_cs;
using Color = CityDrive.Platform.Core.Color;
using Material = CityDrive.Platform.Rendering.Material;
using Mesh = CityDrive.Platform.Rendering.Mesh;

namespace CityDrive.Desktop;

/// <summary>
/// The drawing step of the frame: clears to the first camera's sky, draws every visible renderer for
/// each enabled camera in depth order with the lighting shader, puts the frame-rate counter on top,
/// and takes the screenshot asked for before the frame is shown.
/// </summary>
/// <remarks>
/// Faces are clockwise seen from the front (see <see cref="Mesh"/>); the camera's projection keeps
/// +x to the right and +y up on screen, so fronts stay clockwise in window coordinates, where the
/// library's default treats counter-clockwise as front. The pass therefore culls the library's "front"
/// faces, which are our backs.
/// </remarks>
internal sealed class SceneRenderer : IFrameSystem
{
    private const int CullLibraryFront = 0;
    private const int CullLibraryBack = 1;

    private readonly LitShader shader = new();
    private readonly GpuMeshCache meshes = new();
    private readonly Material plain = new("Plain");
    private bool shaderReady;

    /// <summary>Where to save this frame once drawn, or none; cleared after the picture is taken.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Whether the last screenshot asked for was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    public bool ShowFrameRate { get; set; } = true;

    public void Load() => shaderReady = shader.Load();

    public void Unload()
    {
        meshes.Clear();
        shader.Unload();
    }

    public void Run()
    {
        Raylib.BeginDrawing();
        var world = Engine.Rendering;
        var cameras = world.CamerasInOrder;
        var first = cameras.Count > 0 ? cameras[0] : null;
        Raylib.ClearBackground(first is { Clear: CameraClear.Sky } ? ToLibrary(first.ClearColor) : Raylib_cs.Color.Black);

        if (shaderReady && cameras.Count > 0) DrawCameras(world);
        ScreenOverlays.DrawAll(Math.Max(Raylib.GetRenderWidth(), 1), Math.Max(Raylib.GetRenderHeight(), 1));

        if (ShowFrameRate) Raylib.DrawFPS(10, 10);
        Rlgl.DrawRenderBatchActive();
        if (ScreenshotPath != null)
        {
            ScreenshotWritten = Screenshot.Save(ScreenshotPath);
            ScreenshotPath = null;
        }
        Raylib.EndDrawing();
        meshes.EndFrame();
    }

    private void DrawCameras(RenderWorld world)
    {
        var width = Math.Max(Raylib.GetRenderWidth(), 1);
        var height = Math.Max(Raylib.GetRenderHeight(), 1);
        var aspect = (float)width / height;

        var lighting = world.Lighting;
        var sky = Linear(lighting.SkyColor) * lighting.AmbientIntensity;
        var ground = Linear(lighting.AmbientColor) * lighting.AmbientIntensity;
        var sun = world.Sun;
        var sunDirection = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        var sunColor = sun != null ? Linear(sun.Color) * sun.Intensity : Vector3.Zero;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullLibraryFront);
        shader.Begin();

        var cameras = world.CamerasInOrder;
        var renderers = world.VisibleRenderers;
        for (var c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (c > 0) ClearFor(camera);
            shader.SetView(camera.ViewMatrix * camera.ProjectionMatrix(aspect), camera.Transform.Position, sunDirection, sunColor, sky, ground);
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!camera.DrawsLayer(r.SceneObject.Layer)) continue;
                var material = r.Material ?? plain;
                var gpu = meshes.Get(r.Mesh!);
                shader.SetObject(r.Transform.LocalToWorld, material.Color, material.Emission, material.Specular, material.Shininess);
                gpu.Draw();
            }
        }

        shader.End();
        Rlgl.SetCullFace(CullLibraryBack);
        Rlgl.DisableDepthTest();
    }

    private static void ClearFor(Camera camera)
    {
        switch (camera.Clear)
        {
            case CameraClear.Sky:
                Raylib.ClearBackground(ToLibrary(camera.ClearColor));
                break;
            case CameraClear.DepthOnly:
                // Clearing honours the colour mask: with colour writes off only depth is cleared.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private static Vector3 Linear(Color c) => new(MathF.Pow(Math.Max(c.r, 0f), 2.2f), MathF.Pow(Math.Max(c.g, 0f), 2.2f), MathF.Pow(Math.Max(c.b, 0f), 2.2f));

    private static Raylib_cs.Color ToLibrary(Color c)
    {
        c.ToBytes(out var r, out var g, out var b, out var a);
        return new Raylib_cs.Color(r, g, b, a);
    }
}
