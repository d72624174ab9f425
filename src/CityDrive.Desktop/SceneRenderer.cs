using System.Diagnostics;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Rendering;
using Raylib_cs;
using Color = CityDrive.Platform.Core.Color;
using Material = CityDrive.Platform.Rendering.Material;
using Mesh = CityDrive.Platform.Rendering.Mesh;
using Shader = CityDrive.Platform.Rendering.Shader;

namespace CityDrive.Desktop;

/// <summary>
/// The drawing step of the frame. It draws the views culling left, camera by camera in depth order,
/// each into its target texture or its part of the screen: the sun's shadow map first, then per camera
/// the clear and the sky, the opaque draws front to back (equal neighbours instanced in one call), the
/// particles, the transparent draws back to front and the flares; then the screen overlays (interface
/// canvases), the F3 debug overlay and the screenshots asked for, before the frame is shown.
/// </summary>
/// <remarks>
/// The camera's projection already turns our left-handed view into OpenGL's clip space (the z flip).
/// A face wound clockwise seen from outside, as our meshes are, still shows clockwise in the picture,
/// and OpenGL takes counter-clockwise in window space as its front, so every pass culls the library's
/// "front" faces, which are our backs, and two-sided materials flip the normal where OpenGL says front.
/// </remarks>
internal sealed class SceneRenderer : IFrameSystem
{
    private const int CullLibraryFront = 0;
    private const int CullLibraryBack = 1;

    private readonly LitShader lit = new();
    private readonly SkyShader sky = new();
    private readonly DepthShader depth = new();
    private readonly EdgeSmoothingPass edges = new();
    private readonly DrawTarget screenSamples = new();
    private readonly DrawTarget screenDepth = new();
    private readonly Dictionary<OffscreenTexture, DrawTarget> targetSamples = new(ReferenceEqualityComparer.Instance);
    private readonly SceneDepth sceneDepth = new();
    private int samplesWanted;
    private bool screenMultisampled;
    private bool screenOwnDepth;
    private bool postSmooth;
    private readonly InstanceBuffer instances = new();
    private readonly GpuMeshCache meshes;
    private readonly GpuTextures textures;
    private readonly ShadowMap shadowMap = new();
    private readonly ParticleBatch particleBatch = new();
    private readonly FlareOcclusionReader flareReader = new();
    private readonly DrawList shadowDraws = new();
    private readonly ShadowCasterLayers casterLayers = new(ShadowMap.CascadeCount);
    private readonly Material plain = new("Plain");
    private readonly Material particleGlow = new(Shader.Find(Shader.FlareName), "Glowing particles");
    private readonly Material particleSmoke = new(Shader.Standard, "Smoke particles") { RenderQueue = Shader.TransparentQueue, Specular = 0f, Smoothness = 0f, DoubleSided = true };
    private readonly Vector4[] viewLampPositions = new Vector4[RenderQuality.MaxLampCandidates];
    private readonly Vector4[] viewLampColors = new Vector4[RenderQuality.MaxLampCandidates];
    private readonly Vector4[] viewLampDirections = new Vector4[RenderQuality.MaxLampCandidates];
    private readonly Vector4[] lampPositions = new Vector4[RenderQuality.MaxLampSlots];
    private readonly Vector4[] lampColors = new Vector4[RenderQuality.MaxLampSlots];
    private readonly Vector4[] lampDirections = new Vector4[RenderQuality.MaxLampSlots];
    private readonly int[] chosenLamps = new int[RenderQuality.MaxLampSlots];
    private readonly int[] uploadedLamps = new int[RenderQuality.MaxLampSlots];
    private int uploadedLampCount = -1;
    private int lampsPerObject;
    private CameraView? currentView;
    private readonly Stopwatch clock = new();
    private readonly DebugOverlay debug = new();
    private Mesh skyQuad = null!;
    private ImageTexture glow = null!;
    private FrameLighting light;
    private bool ready;
    private bool shadowsOn;
    private int shadowMode;
    private int drawCalls;
    private int triangles;
    private Material? bound;
    private int boundVersion;
    private bool boundDoubleSided;
    private bool blendAdditive;
    private double lastFrameTicks;

    public SceneRenderer()
    {
        meshes = new GpuMeshCache(instances, Counters);
        textures = new GpuTextures(Counters);
    }

    /// <summary>What the backend did since it started: uploads, shadow and flare times.</summary>
    public BackendCounters Counters { get; } = new();

    /// <summary>What the last drawn frame asked of the drawing library.</summary>
    public FrameWork Work { get; } = new();

    /// <summary>The last frame's light as the shaders took it.</summary>
    internal FrameLighting Lighting => light;

    /// <summary>The video-memory copies of every texture, the interface's pictures too.</summary>
    public GpuTextures Textures => textures;

    /// <summary>
    /// Draws the world on every n-th frame only (1: every frame); a frame with a picture to take is
    /// always drawn. A replayed script sets it to get through long stretches on a slow display.
    /// </summary>
    internal static int DrawEvery { get; set; } = 1;

    private long frameIndex;

    /// <summary>Where to save this frame once drawn, or none; cleared after the picture is taken.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Whether the last screenshot asked for was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    public void Load()
    {
        Gl.Load();
        ready = lit.Load();
        sky.Load();
        depth.Load();
        edges.Load();
        instances.Load();
        particleBatch.Load(instances);
        flareReader.Load();
        skyQuad = new Mesh("Sky quad");
        skyQuad.SetGeometry(
            new[] { new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0f) },
            new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            new[] { 0, 1, 2, 0, 2, 3 });
        glow = GlowTexture.Make();
        particleGlow.BaseTexture = glow;
        plain.Smoothness = 0.1f;
        // The renderer's own pieces go up now, not with the first frame.
        if (ready)
        {
            meshes.Get(skyQuad);
            textures.TextureId(glow);
        }
        Engine.Rendering.Capture.HasBackend = true;
        if (Gl.MostSamples > 1) Log.Info("Smooth edges: up to {0} samples a pixel", Gl.MostSamples);
        else Log.Info("Smooth edges: the driver offers no multisampling; a post-process pass smooths them instead");
        if (Gl.HasReversedDepth) Log.Info("Scene depth: floats, near 1 to far 0");
        else Log.Info("Scene depth: the window's, near 0 to far 1 (the driver cannot take clip depth as it is)");
    }

    /// <summary>For the benchmark: edges as the quality level says (null), never smoothed (false), or by the post-process pass (true).</summary>
    internal static bool? EdgeOverride { get; set; }

    private GameLoop? attachedLoop;
    private SceneSystem? attachedScenes;
    private readonly SceneUploadList uploadList = new();

    /// <summary>
    /// Joins the current engine's loop as its drawing step and uploads what the loaded scenes draw, then
    /// again each time a scene has loaded.
    /// </summary>
    public void Attach()
    {
        Detach();
        attachedLoop = Engine.Loop;
        attachedLoop.AddSystem(FramePhase.Draw, this);
        attachedScenes = Engine.Scenes;
        attachedScenes.SceneLoaded += OnSceneLoaded;
        // A scene loaded before the window opened is uploaded here, as if its load had just been reported.
        OnSceneLoaded(attachedScenes.ActiveScene);
    }

    /// <summary>Leaves the loop it joined.</summary>
    public void Detach()
    {
        attachedLoop?.RemoveSystem(FramePhase.Draw, this);
        attachedLoop = null;
        if (attachedScenes != null) attachedScenes.SceneLoaded -= OnSceneLoaded;
        attachedScenes = null;
    }

    private bool uploadAtFirstFrame;

    // The scene whose first drawn frame is still to be reported (launch timing reads the log line).
    private string? firstDrawPending;

    /// <summary>Uploads now, and once more before the scene's first frame is drawn, for what its objects made as they started (the parked cars).</summary>
    private void OnSceneLoaded(Scene scene)
    {
        UploadScenes();
        uploadAtFirstFrame = true;
        firstDrawPending = scene.Name;
    }

    /// <summary>Everything the loaded scenes can draw goes to video memory now, while loading, and what they no longer draw leaves it.</summary>
    private void UploadScenes(bool afterStart = false)
    {
        if (!ready || attachedScenes == null) return;
        var before = Counters.Uploads;
        // The build's garbage (its scratch, the scene before) is still committed here; collected before
        // the driver takes its copies of the meshes and pictures, the two are never held at once, which
        // was the load's peak. The collection after the uploads is still needed for the sealed meshes'
        // arrays they let go of.
        if (!afterStart) ReturnLoadMemory();
        uploadList.Collect(attachedScenes);
        // The second pass keeps what the first listed: it only adds what the scene's start made.
        if (!afterStart) meshes.BeginLoad();
        var list = uploadList.Meshes;
        var collected = meshes.LetGoBytes;
        for (var i = 0; i < list.Count; i++)
        {
            meshes.GetForLoad(list[i]);
            // The arrays a sealed mesh let go of stay committed until a collection: left to the one after
            // the load, all of them and all their video copies were held at once, the game's peak.
            if (meshes.LetGoBytes - collected < CollectEveryLetGoBytes) continue;
            ReturnLoadMemory();
            collected = meshes.LetGoBytes;
        }
        if (!afterStart) meshes.EndLoad();
        var pictures = uploadList.Textures;
        if (!afterStart) textures.BeginLoad();
        textures.Loading = true;
        for (var i = 0; i < pictures.Count; i++) textures.TextureId(pictures[i]);
        textures.Loading = false;
        // The scene before's pictures leave video memory with it.
        if (!afterStart) textures.EndLoad();
        // The casters of the scene before are gone; room for this one's, so that driving into reach of more grows nothing.
        if (!afterStart) casterLayers.Clear();
        casterLayers.Reserve(uploadList.RendererCount);
        Counters.LoadUploads += Counters.Uploads - before;
        Counters.UploadsAtLoadEnd = Counters.Uploads;
        Counters.Loaded = true;
        if (afterStart) return;
        // The collection runs once the scene's first-frame uploads are done and before that frame is
        // drawn: the first frames make the driver's own memory (shader code, targets), and the build's
        // leftovers still committed on top of that were the process's peak. A scene that starts another
        // load at once (the loading scene) leaves it to that load's scene.
        returnMemoryPending = true;
        settleFramesLeft = -1;
    }

    /// <summary>The sealed meshes' arrays let go of while a load uploads between two collections.</summary>
    private const long CollectEveryLetGoBytes = 16L << 20;

    private bool returnMemoryPending;

    /// <summary>
    /// Frames drawn after the load's collection before the second one. The scene's first frames do
    /// one-time work of their own (first spawns, first sounds, the views' first fill) whose garbage came
    /// after the first collection; left to the ordinary collections, it stayed committed as gaps and
    /// kept regions for the rest of the run.
    /// </summary>
    private const int SettleFrames = 8;

    // Drawn frames until the second collection; none pending below zero.
    private int settleFramesLeft = -1;

    private void ReturnLoadMemoryIfPending()
    {
        if (!returnMemoryPending)
        {
            ReturnSettledMemoryIfDue();
            return;
        }
        if (attachedScenes?.IsLoading == true) return;
        returnMemoryPending = false;
        textures.ReleaseScratch();
        ReturnLoadMemory();
        // The scene before's sealed meshes live only in video memory; the collection just took them.
        meshes.SweepCollected();
        textures.SweepParked();
        // What the driver freed after the uploads and the first frame's shader compiles goes back too.
        NativeHeapTrim.Run();
        settleFramesLeft = SettleFrames;
    }

    private void ReturnSettledMemoryIfDue()
    {
        if (settleFramesLeft < 0 || settleFramesLeft-- > 0) return;
        // Another load meanwhile has its own collection to come.
        if (attachedScenes?.IsLoading == true) return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // The first frames bin more than any later one (the driver's scenes of the view before the
        // drive, its first compiles): what they freed stayed resident in the C heap for the whole run.
        NativeHeapTrim.Run();
    }

    /// <summary>
    /// The load's leftovers (the builders' scratch, and the arrays of the sealed meshes now held in video
    /// memory only) are collected while the loading screen still shows, and the room they took goes back
    /// to the system, so that the game does not carry the build's peak for the rest of its run.
    /// </summary>
    private static void ReturnLoadMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public void Unload()
    {
        meshes.Clear();
        textures.Clear();
        shadowMap.Unload();
        particleBatch.Unload();
        flareReader.Unload();
        instances.Unload();
        lit.Unload();
        sky.Unload();
        depth.Unload();
        edges.Release();
        ReleaseSamples();
    }

    private void ReleaseSamples()
    {
        screenSamples.Release();
        screenDepth.Release();
        foreach (var t in targetSamples.Values) t.Release();
        targetSamples.Clear();
    }

    public void Run()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var cpu = ThreadClock.CpuMilliseconds();
        Draw();
        Counters.DrawCpuMilliseconds += ThreadClock.CpuMilliseconds() - cpu;
        Counters.DrawBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    private void Draw()
    {
        var world = Engine.Rendering;
        var started = Stopwatch.GetTimestamp();
        if (Engine.Keyboard.WentDown(Key.F3)) debug.Visible = !debug.Visible;
        if (uploadAtFirstFrame)
        {
            uploadAtFirstFrame = false;
            UploadScenes(afterStart: true);
            ReturnLoadMemoryIfPending();
        }

        if (DrawEvery > 1 && frameIndex++ % DrawEvery != 0 && ScreenshotPath == null && world.Capture.PendingCount == 0)
        {
            // Shown as it was; the window still takes its events.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            return;
        }

        Raylib.BeginDrawing();
        GpuMesh.ForgetAttributeDefaults();
        drawCalls = 0;
        triangles = 0;
        Work.Clear();
        world.Stats.ShadowDrawCalls = 0;
        Rlgl.DrawRenderBatchActive();
        var width = Math.Max(Raylib.GetRenderWidth(), 1);
        var height = Math.Max(Raylib.GetRenderHeight(), 1);
        screenMultisampled = false;
        screenOwnDepth = false;
        postSmooth = false;
        if (world.Views.Count == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (ready) DrawWorld(world, width, height);

        BindScreen();
        Rlgl.Viewport(0, 0, width, height);
        sceneDepth.Begin(ScreenFloatDepth);
        // The world's canvases are tested against the scene's depth, so they go where it is, and as it is kept.
        if (ready) CanvasOverlay.DrawWorldCanvases(sceneDepth, width, height);
        // Asked for last, when the scene's depth is complete; collected a frame or two later.
        if (ready)
        {
            var flareStart = Stopwatch.GetTimestamp();
            ReadFlareOcclusion(world, width, height);
            Counters.FlareMilliseconds += Stopwatch.GetElapsedTime(flareStart).TotalMilliseconds;
        }
        sceneDepth.End();
        FinishScreen(width, height);
        ScreenOverlays.DrawAll(width, height);
        world.Stats.DrawCalls = drawCalls;
        world.Stats.Triangles = triangles;
        world.Stats.DrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (debug.Visible) debug.Draw(world.Stats, height);
        Rlgl.DrawRenderBatchActive();
        TakeScreenshots(world);
        flareReader.Seal();
        Raylib.EndDrawing();
        meshes.EndFrame();
        if (firstDrawPending != null)
        {
            Log.Info("Scene {0} first drawn {1:F2} s after the process started", firstDrawPending, ProcessClock.SecondsSinceStart);
            firstDrawPending = null;
        }
        ReturnLoadMemoryIfPending();

        var now = Stopwatch.GetTimestamp();
        if (lastFrameTicks > 0) world.Stats.FrameMilliseconds = (now - lastFrameTicks) * 1000.0 / Stopwatch.Frequency;
        lastFrameTicks = now;
    }

    /// <summary>The drawing of every view without showing it: the renderer-only part the benchmark times.</summary>
    internal void DrawViewsOnly(int width, int height)
    {
        GpuMesh.ForgetAttributeDefaults();
        drawCalls = 0;
        triangles = 0;
        Work.Clear();
        DrawWorld(Engine.Rendering, width, height);
        FinishScreen(width, height);
    }

    /// <summary>Points drawing at what stands for the window this frame: its samples, its float depth, or the window itself.</summary>
    private void BindScreen()
    {
        if (screenMultisampled) Rlgl.EnableFramebuffer(screenSamples.Framebuffer);
        else if (screenOwnDepth) Rlgl.EnableFramebuffer(screenDepth.Framebuffer);
        else Rlgl.DisableFramebuffer();
    }

    /// <summary>Whether the depth the screen's views are drawn with this frame is in floats.</summary>
    private bool ScreenFloatDepth => screenMultisampled ? screenSamples.FloatDepth : screenOwnDepth;

    /// <summary>The scene's picture into the window: the samples averaged, or the edges smoothed after the fact.</summary>
    private void FinishScreen(int width, int height)
    {
        if (screenMultisampled)
        {
            screenSamples.ResolveInto(0);
            Work.ScreenSamples = samplesWanted;
        }
        // The edge pass copies the picture anyway: it takes it from our framebuffer, not the window's.
        else if (screenOwnDepth && !postSmooth) screenDepth.ResolveInto(0);
        Rlgl.DisableFramebuffer();
        if (postSmooth)
        {
            Work.EdgePass = true;
            var started = Stopwatch.GetTimestamp();
            if (screenOwnDepth) Gl.ReadFrom(screenDepth.Framebuffer);
            edges.Run(meshes.Get(skyQuad), width, height);
            if (screenOwnDepth) Gl.ReadFrom(0);
            Counters.EdgeMilliseconds += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            drawCalls++;
        }
        Rlgl.Viewport(0, 0, width, height);
        screenMultisampled = false;
        screenOwnDepth = false;
        postSmooth = false;
    }

    internal int LastDrawCalls => drawCalls;

    /// <summary>What the meshes in video memory take there, for the benchmark.</summary>
    internal long MeshVideoBytes => meshes.VideoBytes;

    /// <summary>What the renderer's own targets take in video memory: the shadow map and the multisampled pictures.</summary>
    internal (long Shadows, long Samples) TargetBytes
    {
        get
        {
            var samples = screenSamples.Bytes + screenDepth.Bytes;
            foreach (var t in targetSamples.Values) samples += t.Bytes;
            return (shadowMap.Bytes, samples);
        }
    }

    /// <summary>What the colour and coordinate buffers not made would have taken in video memory, for the benchmark.</summary>
    internal long MeshSparedBytes => meshes.SparedBytes;

    private void TakeScreenshots(RenderWorld world)
    {
        if (ScreenshotPath != null)
        {
            ScreenshotWritten = Screenshot.Save(ScreenshotPath);
            ScreenshotPath = null;
        }
        while (world.Capture.TryTake(out var path)) world.Capture.ReportSaved(path, Screenshot.Save(path));
    }

    private void DrawWorld(RenderWorld world, int width, int height)
    {
        var level = world.Quality.Current;
        textures.SetAnisotropy(level.Anisotropy);
        var smooth = EdgeOverride ?? level.SmoothEdges;
        var wanted = smooth && EdgeOverride != true ? level.Multisamples : 0;
        if (wanted != samplesWanted)
        {
            // A level without samples frees their memory; one with other samples makes them again as it draws.
            ReleaseSamples();
            samplesWanted = wanted;
        }
        screenMultisampled = wanted > 1 && world.Views.Count > 0 && screenSamples.Ensure(width, height, wanted);
        // The window's depth has 24 bits at most: without samples of our own, the views are drawn into a
        // framebuffer of ours whose depth is in floats, and its picture is copied to the window.
        screenOwnDepth = !screenMultisampled && world.Views.Count > 0 && screenDepth.Ensure(width, height, 1);
        postSmooth = smooth && !screenMultisampled && world.Views.Count > 0 && edges.Usable;
        PrepareLighting(world);
        var shadowStart = Stopwatch.GetTimestamp();
        DrawShadowMap(world);
        Counters.ShadowMilliseconds += Stopwatch.GetElapsedTime(shadowStart).TotalMilliseconds;
        var views = world.Views;
        for (var v = 0; v < views.Count; v++) DrawView(world, views[v], width, height);
        BindScreen();
    }

    private void PrepareLighting(RenderWorld world)
    {
        var lighting = world.Lighting;
        var sun = world.Sun;
        light.SunDirection = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        light.SunColor = sun != null ? ShaderProgram.Linear(sun.Color) * sun.Intensity : Vector3.Zero;
        light.AmbientSky = ShaderProgram.Linear(lighting.SkyColor) * lighting.AmbientIntensity;
        light.AmbientGround = ShaderProgram.Linear(lighting.AmbientColor) * lighting.AmbientIntensity;
        light.FogColor = new Vector3(lighting.FogColor.r, lighting.FogColor.g, lighting.FogColor.b);
        light.FogColorLinear = ShaderProgram.Linear(lighting.FogColor);
        light.FogDensity = lighting.FogEnabled ? MathF.Max(lighting.FogDensity, 0f) : 0f;
        light.Reflection = lighting.ReflectionIntensity;
        light.Time = Engine.Time.Time;
        var key = ExposureMeter.Light(light.SunColor, light.SunDirection, light.AmbientSky, light.AmbientGround);
        light.Exposure = ExposureMeter.ForLight(key);
        light.Daylight = ExposureMeter.Daylight(key);
        var skyMaterial = lighting.SkyMaterial;
        var thickness = skyMaterial?.GetFloat(Material.AtmosphereThicknessName) ?? 1f;
        var tint = skyMaterial?.GetColor(Material.TintName) ?? new Color(0.5f, 0.5f, 0.5f);
        light.Sky = SkyColors.For(light.SunDirection, thickness, new Vector3(tint.r, tint.g, tint.b));
    }

    // ---- shadows ---------------------------------------------------------------------------------

    private void DrawShadowMap(RenderWorld world)
    {
        var kind = world.SunShadows;
        var camera = world.ShadowCamera;
        shadowsOn = kind != LightShadows.None && camera != null && depth.Ready && world.Sun!.Intensity > 0.01f &&
                    shadowMap.Ensure(world.Quality.ShadowResolution);
        shadowMode = shadowsOn ? (kind == LightShadows.Soft ? 2 : 1) : 0;
        Work.ShadowsSampled = shadowsOn;
        Work.ShadowCascades = shadowsOn ? ShadowMap.CascadeCount : 0;
        if (!shadowsOn)
        {
            for (var c = 0; c < ShadowMap.CascadeCount; c++) shadowMap.InvalidateStatic(c);
            return;
        }

        var keep = shadowMap.KeepsStatic;
        if (keep)
        {
            casterLayers.Update(world.ShadowCasters);
            for (var c = 0; c < ShadowMap.CascadeCount; c++)
                if (!casterLayers.IsCurrent(c)) shadowMap.InvalidateStatic(c);
        }
        shadowMap.Fit(camera!, light.SunDirection, world.Quality.ShadowDistance);
        // With static squares each half of the map is brought back from its square (or kept, for a far
        // cascade not drawn this frame), never cleared whole.
        if (!keep) shadowMap.Begin();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Only our front faces go into the map (half the fill); polygon offset and the shader's bias keep
        // lit faces from shadowing themselves. Depth clamping lets casters beyond the near plane still cast.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullLibraryFront);
        Gl.PolygonOffset(true);
        Gl.DepthClamp(true);
        depth.Begin();
        if (keep)
        {
            // Every static square first, then every copy, then the moving casters: the driver copies on the
            // main thread, and a copy from or into depth still being drawn waits until it is rasterised, so
            // interleaving them made two such waits a frame; in this order a frame waits only when it
            // redrew a static square, and then once.
            for (var c = 0; c < ShadowMap.CascadeCount; c++)
            {
                if (!shadowMap.NeedsStaticDraw(c)) continue;
                shadowMap.BeginStatic(c);
                casterLayers.BeginHolding(c);
                DrawCasters(world, c, shadowMap.StaticMatrix(c), CasterPass.Static);
                Counters.StaticShadowRedraws++;
            }
            for (var c = 0; c < ShadowMap.CascadeCount; c++)
            {
                if (!shadowMap.Refreshes(c)) Counters.KeptShadowCascades++;
                else if (shadowMap.RestoreStatic(c)) Counters.PartialShadowRestores++;
            }
            for (var c = 0; c < ShadowMap.CascadeCount; c++)
            {
                if (!shadowMap.Refreshes(c)) continue;
                shadowMap.BeginCascade(c);
                DrawCasters(world, c, shadowMap.LightMatrix(c), CasterPass.Moving);
            }
        }
        else
        {
            for (var c = 0; c < ShadowMap.CascadeCount; c++)
            {
                shadowMap.BeginCascade(c);
                DrawCasters(world, c, shadowMap.LightMatrix(c), CasterPass.All);
            }
        }
        Rlgl.DisableVertexArray();
        ShaderProgram.End();
        Gl.DepthClamp(false);
        Gl.PolygonOffset(false);
        Rlgl.SetCullFace(CullLibraryBack);
        ShadowMap.End();
    }

    /// <summary>
    /// Draws the casters of one pass into cascade <paramref name="cascade"/> seen through <paramref name="lightMatrix"/>:
    /// the settled ones into its static depth, or those the static depth does not hold over it, or all.
    /// </summary>
    private void DrawCasters(RenderWorld world, int cascade, in Matrix4x4 lightMatrix, CasterPass pass)
    {
        var frustum = Frustum.FromMatrix(lightMatrix);
        shadowDraws.Clear();
        var casters = world.ShadowCasters;
        var waiting = 0;
        for (var i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            if (!frustum.Intersects(r.FrameBounds)) continue;
            var mesh = r.DrawnMesh;
            if (mesh == null) continue;
            if (pass == CasterPass.Static)
            {
                if (!casterLayers.IsSettled(r)) continue;
                casterLayers.Hold(cascade, r);
            }
            else
            {
                if (pass == CasterPass.Moving && casterLayers.IsHeld(cascade, r)) continue;
                // What the near cascade holds whole need not be drawn again into the far one.
                if (cascade > 0 && shadowMap.CoveredByNear(r.FrameBounds)) continue;
                if (pass == CasterPass.Moving && casterLayers.IsSettled(r)) waiting++;
                if (pass == CasterPass.Moving) shadowMap.AddMoving(cascade, r.FrameBounds);
            }
            var parts = mesh.SubMeshCount;
            for (var s = 0; s < parts; s++)
            {
                var material = r.GetCommonMaterial(s);
                if (s > 0 && (s >= r.MaterialCount || material == null)) continue;
                if (material != null && (material.IsTransparent || material.Shader.Family is ShaderFamily.Unlit or ShaderFamily.Flare)) continue;
                if (parts > 1 && mesh.GetSubMesh(s).IndexCount == 0) continue;
                var item = new DrawItem { Renderer = r, Mesh = mesh, SubMesh = s, World = r.FrameMatrix };
                shadowDraws.Add(item, ((ulong)(uint)mesh.Id << 8) | (uint)(s & 0xFF));
            }
        }
        if (pass == CasterPass.Moving) casterLayers.ReportWaiting(cascade, waiting);
        shadowDraws.Sort();

        depth.SetLight(lightMatrix);
        var items = shadowDraws.Items;
        for (var i = 0; i < items.Length;)
        {
            ref readonly var first = ref items[i];
            var run = 1;
            while (i + run < items.Length && run < InstanceBuffer.Capacity && items[i + run].Mesh == first.Mesh && items[i + run].SubMesh == first.SubMesh) run++;
            var gpu = meshes.Get(first.Mesh);
            gpu.Bind();
            if (run > 1)
            {
                instances.Begin();
                for (var k = 0; k < run; k++) instances.Add(items[i + k].World);
                instances.Upload();
                depth.SetInstanced();
            }
            else
            {
                depth.SetObject(first.World);
            }
            gpu.Draw(first.SubMesh, run);
            world.Stats.ShadowDrawCalls++;
            Work.ShadowDraws++;
            Work.ShadowTriangles += gpu.SubMeshTriangles(first.SubMesh) * run;
            Work.ShadowVertices += VerticesOf(first.Mesh, first.SubMesh) * run;
            i += run;
        }
    }

    // ---- one camera --------------------------------------------------------------------------------

    private void DrawView(RenderWorld world, CameraView view, int screenWidth, int screenHeight)
    {
        var camera = view.Camera;
        var target = camera.OutputTexture;
        int surfaceWidth, surfaceHeight;
        DrawTarget? samples = null;
        if (target != null)
        {
            if (samplesWanted > 1)
            {
                if (!targetSamples.TryGetValue(target, out samples)) targetSamples.Add(target, samples = new DrawTarget());
                if (!samples.Ensure(target.Width, target.Height, samplesWanted)) samples = null;
            }
            Rlgl.EnableFramebuffer(samples?.Framebuffer ?? textures.FramebufferId(target));
            surfaceWidth = target.Width;
            surfaceHeight = target.Height;
        }
        else
        {
            BindScreen();
            surfaceWidth = screenWidth;
            surfaceHeight = screenHeight;
        }
        var vp = camera.Viewport;
        var x = (int)MathF.Round(vp.X * surfaceWidth);
        var y = (int)MathF.Round(vp.Y * surfaceHeight);
        var w = Math.Max((int)MathF.Round(vp.Width * surfaceWidth), 1);
        var h = Math.Max((int)MathF.Round(vp.Height * surfaceHeight), 1);
        Rlgl.Viewport(x, y, w, h);
        sceneDepth.Begin(target != null ? samples?.FloatDepth == true : ScreenFloatDepth);
        var viewProjection = view.View * sceneDepth.Projection(view.Projection, camera);

        Clear(camera, x, y, w, h);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullLibraryFront);
        Rlgl.DisableColorBlend();
        lit.Begin();
        bound = null;
        lit.SetView(viewProjection, view.Eye, light);
        SetLamps(view, world.Quality.Current.MaxLamps);
        lit.SetShadows(shadowMode, shadowMap);

        DrawList(view.Opaque);
        var flareCamera = target == null;
        // The sky takes its directions from the camera's own projection, whichever way depth runs.
        if (camera.Clear == CameraClear.Skybox) DrawSky(world, view.View * view.Projection, view.Eye);

        Rlgl.EnableColorBlend();
        SetBlend(additive: false);
        Rlgl.DisableDepthMask();
        DrawParticles(view);
        DrawList(view.Transparent);
        SetBlend(additive: false);
        // World-space canvases (name tags, markers) belong here, after the transparent draws and with
        // the depth test on: a hook for them joins when the interface layer brings world canvases.
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        ShaderProgram.End();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullLibraryBack);
        Rlgl.DisableDepthTest();
        sceneDepth.End();

        if (flareCamera)
        {
            Rlgl.Viewport(0, 0, screenWidth, screenHeight);
            DrawFlares(world, camera);
        }
        if (samples != null) samples.ResolveInto(textures.FramebufferId(target!));
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.Clear == CameraClear.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (camera.Clear)
        {
            case CameraClear.Skybox:
            case CameraClear.SolidColor:
                camera.ClearColor.ToBytes(out var r, out var g, out var b, out var a);
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.KeepColor:
                // Clearing honours the colour mask: with colour writes off only depth is cleared.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The sky, after the opaque draws: its quad lies on the far plane, so with the depth test only the
    /// pixels nothing covered are shaded. Its quad sits at clip depth 1, which is the near end where depth
    /// runs the other way round: there the depth range puts it at the far end, 0.
    /// </summary>
    private void DrawSky(RenderWorld world, in Matrix4x4 viewProjection, Vector3 eye)
    {
        if (world.Lighting.SkyMaterial == null || !sky.Ready) return;
        Rlgl.EnableDepthTest();
        Gl.DepthFunc(sceneDepth.NearerOrEqual);
        if (sceneDepth.Reversed) Gl.DepthRange(0f, 0f);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        sky.Begin();
        var fog = world.Lighting.FogEnabled ? world.Lighting.FogColor : new Color(0f, 0f, 0f);
        sky.Set(viewProjection, eye, light, new Vector3(fog.r, fog.g, fog.b));
        var gpu = meshes.Get(skyQuad);
        gpu.Bind();
        gpu.Draw(0, 1);
        drawCalls++;
        Work.SkyDraws++;
        Rlgl.DisableVertexArray();
        ShaderProgram.End();
        if (sceneDepth.Reversed) Gl.DepthRange(0f, 1f);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        boundDoubleSided = false;
        // Back to the surface shader for the rest of the view.
        lit.Begin();
        bound = null;
    }

    /// <summary>The view's lamps as the shader takes them, worked out once per view.</summary>
    private void SetLamps(CameraView view, int perObject)
    {
        currentView = view;
        lampsPerObject = Math.Min(perObject, RenderQuality.MaxLampSlots);
        uploadedLampCount = -1;
        var lamps = view.Lamps;
        var n = Math.Min(lamps.Count, RenderQuality.MaxLampCandidates);
        for (var i = 0; i < n; i++)
        {
            var l = lamps[i];
            var p = l.Transform.Position;
            viewLampPositions[i] = new Vector4(p, l.Range);
            var c = ShaderProgram.Linear(l.Color) * l.Intensity;
            var spot = l.Kind == LightKind.Spot;
            var outer = MathF.Cos(l.SpotAngle * (MathF.PI / 360f));
            var inner = MathF.Cos(l.SpotAngle * 0.75f * (MathF.PI / 360f));
            viewLampColors[i] = new Vector4(c, spot ? outer : -2f);
            viewLampDirections[i] = new Vector4(l.Direction, spot ? inner : 1f);
        }
    }

    /// <summary>Lights the next draw with the lamps nearest to <paramref name="bounds"/> that reach it.</summary>
    private void LightFor(in AxisBox bounds)
    {
        var view = currentView;
        if (view == null) return;
        var count = view.Lamps.Count == 0 ? 0 : view.LampsFor(bounds, lampsPerObject, chosenLamps);
        if (count == uploadedLampCount && chosenLamps.AsSpan(0, count).SequenceEqual(uploadedLamps.AsSpan(0, count))) return;
        for (var i = 0; i < count; i++)
        {
            var k = chosenLamps[i];
            lampPositions[i] = viewLampPositions[k];
            lampColors[i] = viewLampColors[k];
            lampDirections[i] = viewLampDirections[k];
            uploadedLamps[i] = k;
        }
        uploadedLampCount = count;
        if (count > Work.Lamps) Work.Lamps = count;
        lit.SetLamps(lampPositions.AsSpan(0, count), lampColors.AsSpan(0, count), lampDirections.AsSpan(0, count));
    }

    /// <summary>The vertices a draw of <paramref name="subMesh"/> runs through the vertex stage: its share of the mesh's, by indices.</summary>
    private static long VerticesOf(Mesh mesh, int subMesh)
    {
        if (mesh.SubMeshCount <= 1 || mesh.IndexCount == 0) return mesh.VertexCount;
        return (long)mesh.VertexCount * mesh.GetSubMesh(subMesh).IndexCount / mesh.IndexCount;
    }

    /// <summary>Draws a sorted list, putting equal neighbours (mesh, sub-mesh, material) into one instanced call.</summary>
    private void DrawList(DrawList list)
    {
        var items = list.Items;
        for (var i = 0; i < items.Length;)
        {
            ref readonly var first = ref items[i];
            var receives = first.Renderer.ReceiveShadows;
            var run = 1;
            while (i + run < items.Length && run < InstanceBuffer.Capacity)
            {
                ref readonly var next = ref items[i + run];
                if (next.Mesh != first.Mesh || next.SubMesh != first.SubMesh || next.Material != first.Material || next.Renderer.ReceiveShadows != receives) break;
                run++;
            }
            Bind(first.Material ?? plain);
            var bounds = first.Renderer.FrameBounds;
            for (var k = 1; k < run; k++) bounds = bounds.Include(items[i + k].Renderer.FrameBounds);
            LightFor(bounds);
            var gpu = meshes.Get(first.Mesh);
            gpu.Bind();
            if (run > 1)
            {
                instances.Begin();
                for (var k = 0; k < run; k++) instances.Add(items[i + k].World);
                instances.Upload();
                lit.SetInstanced(receives);
            }
            else
            {
                lit.SetObject(first.World, receives);
            }
            gpu.Draw(first.SubMesh, run);
            drawCalls++;
            triangles += gpu.SubMeshTriangles(first.SubMesh) * run;
            Work.MeshDraws++;
            Work.MeshTriangles += gpu.SubMeshTriangles(first.SubMesh) * run;
            Work.MeshVertices += VerticesOf(first.Mesh, first.SubMesh) * run;
            i += run;
        }
    }

    private void Bind(Material material, bool? additive = null)
    {
        var wantAdditive = additive ?? material.Shader.Family == ShaderFamily.Flare;
        if (material == bound && material.Version == boundVersion && wantAdditive == blendAdditive) return;
        bound = material;
        boundVersion = material.Version;
        var family = material.Shader.Family;
        var code = family switch
        {
            ShaderFamily.Masked => LitShader.FamilyMasked,
            ShaderFamily.ColorMask => LitShader.FamilyColorMask,
            ShaderFamily.Transparent => LitShader.FamilyTransparent,
            ShaderFamily.Unlit or ShaderFamily.Sky => LitShader.FamilyUnlit,
            ShaderFamily.Water => LitShader.FamilyWater,
            ShaderFamily.Flare => LitShader.FamilyFlare,
            _ => LitShader.FamilyStandard,
        };
        // The blend first: without direct access the library's switch rebinds our shader, and the textures follow.
        SetBlend(wantAdditive);
        var mask = material.GetTexture(Material.MaskTextureName);
        lit.SetMaterial(material, textures.TextureId(material.BaseTexture), textures.TextureId(mask), mask != null, code);
        if (material.DoubleSided != boundDoubleSided)
        {
            if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
            boundDoubleSided = material.DoubleSided;
        }
    }

    private void SetBlend(bool additive)
    {
        if (additive == blendAdditive) return;
        blendAdditive = additive;
        if (Gl.HasBlendFunc)
        {
            Gl.BlendFunc(Gl.SrcAlpha, additive ? Gl.One : Gl.OneMinusSrcAlpha);
            return;
        }
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        lit.Begin();
    }

    // ---- particles and flares ---------------------------------------------------------------------

    private void DrawParticles(CameraView view)
    {
        var emitters = view.Emitters;
        if (emitters.Count == 0) return;
        var rotation = view.Camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var facing = -Vector3.Transform(Vector3.UnitZ, rotation);
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.Mesh != null)
            {
                DrawMeshParticles(emitter);
                continue;
            }
            // Sparks add their light; smoke and steam cover what is behind them and take the scene's light.
            var material = emitter.Additive ? particleGlow : particleSmoke;
            material.BaseTexture = emitter.Texture ?? glow;
            Bind(material, emitter.Additive);
            Rlgl.DisableBackfaceCulling();
            boundDoubleSided = true;
            lit.SetObject(Matrix4x4.Identity, false);
            LightFor(AxisBox.FromCenter(emitter.Transform.Position, new Vector3(emitter.Speed * emitter.Lifetime + emitter.Size * 4f)));
            var quads = particleBatch.Fill(emitter, right, up, facing);
            particleBatch.Draw(quads);
            drawCalls++;
            triangles += quads * 2;
            Work.MeshDraws++;
            Work.MeshTriangles += quads * 2;
            Work.MeshVertices += quads * 4;
        }
        SetBlend(false);
    }



    private void DrawMeshParticles(ParticleEmitter emitter)
    {
        var material = emitter.MeshMaterial ?? plain;
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthMask();
        Bind(material);
        LightFor(AxisBox.FromCenter(emitter.Transform.Position, new Vector3(emitter.Speed * emitter.Lifetime * 2f + 2f)));
        var gpu = meshes.Get(emitter.Mesh!);
        gpu.Bind();
        var particles = emitter.Particles;
        instances.Begin();
        for (var i = 0; i < particles.Length && !instances.IsFull; i++)
        {
            ref readonly var p = ref particles[i];
            var m = Matrix4x4.CreateScale(emitter.SizeOf(p)) *
                    Matrix4x4.CreateFromYawPitchRoll(p.Spin * 0.0174533f, p.Age * 3f, 0f) *
                    Matrix4x4.CreateTranslation(p.Position);
            instances.Add(m);
        }
        instances.Upload();
        lit.SetInstanced(true);
        gpu.Draw(0, instances.Count);
        drawCalls++;
        triangles += gpu.SubMeshTriangles(0) * instances.Count;
        Work.MeshDraws++;
        Work.MeshTriangles += gpu.SubMeshTriangles(0) * instances.Count;
        Work.MeshVertices += VerticesOf(emitter.Mesh!, 0) * instances.Count;
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
    }

    private void ReadFlareOcclusion(RenderWorld world, int width, int height)
    {
        if (!Gl.HasReadPixels) return;
        var late = flareReader.Ready && depth.Ready;
        if (late)
        {
            var collectStart = Stopwatch.GetTimestamp();
            flareReader.Collect();
            Counters.FlareWaitMilliseconds += Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds;
            Counters.FlareSlotsAnswered = flareReader.SlotsAnswered;
            Counters.FlareFramesLate = flareReader.FramesLate;
            Counters.FlareFenced = flareReader.Fenced;
            if (!flareReader.Begin(depth, meshes.Get(skyQuad), sceneDepth, width, height)) return;
        }
        var flares = world.Flares;
        for (var v = 0; v < world.Views.Count; v++)
        {
            var view = world.Views[v];
            if (view.Camera.OutputTexture == null) ReadFlareOcclusion(world, view, view.View * sceneDepth.Projection(view.Projection, view.Camera), width, height, flares, late);
        }
        if (late) flareReader.End();
    }

    private void ReadFlareOcclusion(RenderWorld world, CameraView view, in Matrix4x4 viewProjection, int width, int height, IReadOnlyList<LensFlare> flares, bool late)
    {
        var scaleX = (float)width / Math.Max(AppInfo.ScreenWidth, 1);
        var scaleY = (float)height / Math.Max(AppInfo.ScreenHeight, 1);
        for (var i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (!f.OnScreen || f.Brightness <= 0f || world.FlareCamera(f.SceneObject.Layer) != view.Camera) continue;
            var source = f.SourcePosition(view.Eye, view.Camera.FarPlane);
            var clip = Vector4.Transform(new Vector4(source, 1f), viewProjection);
            var lightDepth = sceneDepth.BufferDepth(clip);
            var screen = f.ScreenPosition;
            var px = Math.Clamp((int)(screen.X * scaleX), 0, width - 1);
            var py = Math.Clamp((int)(screen.Y * scaleY), 0, height - 1);
            if (late)
            {
                if (flareReader.Add(f, px, py, lightDepth)) Work.FlareQueries++;
                continue;
            }
            // Without queries the depth is read back, which waits until the frame so far is rasterised.
            var readStart = Stopwatch.GetTimestamp();
            var depthThere = Gl.ReadDepth(px, py);
            Counters.FlareWaitMilliseconds += Stopwatch.GetElapsedTime(readStart).TotalMilliseconds;
            f.ReportOcclusion(sceneDepth.InFront(depthThere, sceneDepth.Toward(lightDepth, FlareOcclusionReader.Hair)));
        }
    }

    /// <summary>A lamp's flare at this distance (metres) is drawn at half the size it has up close.</summary>
    private const float FlareHalfSizeDistance = 30f;

    /// <summary>What a lamp's flare keeps of its size in full daylight: a glint, where at night it glows.</summary>
    private const float FlareDaylightSize = 0.16f;

    private void DrawFlares(RenderWorld world, Camera camera)
    {
        var flares = world.Flares;
        var began = false;
        var glowTexture = new Texture2D { Id = textures.TextureId(glow), Width = glow.Width, Height = glow.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var screenHeight = AppInfo.ScreenHeight;
        var baseSize = screenHeight * 0.22f;
        var eye = camera.Transform.Position;
        // Only the drawn size changes here: the brightness is the one the lamps' components set.
        var daySize = MathUtil.Lerp(1f, FlareDaylightSize, light.Daylight);
        for (var i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            var strength = f.Brightness * f.Visibility;
            if (!f.OnScreen || strength <= 0.001f || world.FlareCamera(f.SceneObject.Layer) != camera) continue;
            if (!began)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
                began = true;
            }
            var sun = f.Get<Light>() is { Kind: LightKind.Directional };
            var size = baseSize * MathF.Min(strength, 3f);
            if (sun) size *= 2.2f;
            else size *= daySize * FlareHalfSizeDistance / (FlareHalfSizeDistance + Vector3.Distance(f.Transform.Position, eye));
            var c = f.Color;
            var tint = new Color(c.r, c.g, c.b, Math.Clamp(strength, 0f, 1f));
            tint.ToBytes(out var r, out var g, out var b, out var a);
            var p = f.ScreenPosition;
            Raylib.DrawTexturePro(glowTexture, new Rectangle(0, 0, glow.Width, glow.Height),
                new Rectangle(p.X, screenHeight - p.Y, size, size), new Vector2(size * 0.5f, size * 0.5f), 0f,
                new Raylib_cs.Color(r, g, b, a));
            drawCalls++;
            Work.FlareSprites++;
        }
        if (began)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }
    }
}
