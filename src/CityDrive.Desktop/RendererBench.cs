using System.Diagnostics;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Raylib_cs;
using Material = CityDrive.Platform.Rendering.Material;
using Mesh = CityDrive.Platform.Rendering.Mesh;
using Shader = Raylib_cs.Shader;

namespace CityDrive.Desktop;

/// <summary>
/// Measurements that need a real window, for the benchmark program: whole frames of the loaded scene
/// (culling, drawing, rasterising, showing), and the CPU cost of our renderer against the drawing
/// library's own draw-mesh call made once per box with the same mesh, material and fragment shader.
/// </summary>
public static unsafe class RendererBench
{
    /// <summary>The library's path uses the library's uniform names in the vertex stage and our fragment stage.</summary>
    private const string LibraryVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 u_lightViewProjection;
        out vec3 v_position;
        out vec3 v_normal;
        out vec4 v_color;
        out vec2 v_uv;
        out vec4 v_shadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            v_position = world.xyz;
            v_normal = mat3(matNormal) * vertexNormal;
            v_color = vertexColor;
            v_uv = vertexTexCoord;
            v_shadow = u_lightViewProjection * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static SceneRenderer? renderer;

    /// <summary>What whole frames cost.</summary>
    public readonly record struct FrameFigures(double MillisecondsPerFrame, double BytesPerFrame, int DrawCalls, int ShadowDrawCalls, int Triangles);

    /// <summary>What a stretch of driving costs; times are per frame, counts from the last frame unless said.</summary>
    public readonly record struct DrivingFigures(
        double MillisecondsPerFrame, long FirstFrameBytes, double BytesPerFrame, int DrawCalls, int ShadowDrawCalls,
        double MeanShadowDrawCalls, int Triangles, double ShadowMilliseconds, double FlareWaitMilliseconds, int StaticShadowRedraws,
        double DrawBytesPerFrame, double MainThreadCpuMilliseconds, double FlareMilliseconds, double FlareFramesLate, bool FlareFenced,
        double AllThreadsBytesPerFrame);

    /// <summary>The open renderer's counters.</summary>
    public static BackendCounters Counters => (renderer ?? throw new InvalidOperationException("no bench window is open")).Counters;

    /// <summary>What the open renderer's meshes take in video memory.</summary>
    public static long MeshVideoBytes => (renderer ?? throw new InvalidOperationException("no bench window is open")).MeshVideoBytes;

    /// <summary>What the open renderer's meshes would take there with their white colours and zero coordinates.</summary>
    public static long MeshSparedBytes => (renderer ?? throw new InvalidOperationException("no bench window is open")).MeshSparedBytes;

    /// <summary>
    /// What the open renderer holds in video memory apart from the meshes, in lines for the benchmark: the
    /// pictures and render textures in all and the largest of them, the shadow map and the multisampled pictures.
    /// </summary>
    public static List<string> VideoMemory(int largest)
    {
        var r = renderer ?? throw new InvalidOperationException("no bench window is open");
        var inventory = r.Textures.Inventory();
        long pictures = 0, targets = 0;
        foreach (var t in inventory)
        {
            if (t.Target) targets += t.Bytes;
            else pictures += t.Bytes;
        }
        var (shadows, samples) = r.TargetBytes;
        var lines = new List<string>
        {
            $"pictures {inventory.Count(t => !t.Target)}: {pictures / 1048576.0:F1} MB; render textures {inventory.Count(t => t.Target)}: {targets / 1048576.0:F1} MB; shadow map {shadows / 1048576.0:F1} MB; multisampled {samples / 1048576.0:F1} MB",
        };
        foreach (var t in inventory.Take(largest))
            lines.Add($"  {t.Name} {t.Width}x{t.Height}{(t.Mipmapped ? " with halved copies" : "")}{(t.Target ? " (render texture)" : "")}: {t.Bytes / 1048576.0:F2} MB");
        return lines;
    }

    private static WindowFrameFeed? windowFeed;

    /// <summary>
    /// What the window runner hands the platform before each frame (devices, focus, screen and monitor
    /// sizes), with the window counted as focused and the keyboard left to the bench, which presses keys itself.
    /// </summary>
    public static void FeedWindowFrame() => (windowFeed ??= new WindowFrameFeed()).Feed(null, focusedOverride: true, readKeyboard: false);

    /// <summary>Puts the open renderer into the current engine's loop (after a reset, before a scene loads), as the window runner does.</summary>
    public static void Attach()
    {
        var r = renderer ?? throw new InvalidOperationException("no bench window is open");
        r.Attach();
        // Made with the window, as the runner makes its own: not in the first frame a bench measures.
        windowFeed ??= new WindowFrameFeed();
    }

    /// <summary>Runs <paramref name="frame"/> <paramref name="frames"/> times with the attached renderer drawing.</summary>
    public static DrivingFigures MeasureDriving(Action frame, int frames)
    {
        var r = renderer ?? throw new InvalidOperationException("no bench window is open");
        var c = r.Counters;
        GC.Collect();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        frame();
        var firstBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var shadow = c.ShadowMilliseconds;
        var flare = c.FlareWaitMilliseconds;
        var flareStep = c.FlareMilliseconds;
        var answered = c.FlareSlotsAnswered;
        var late = c.FlareFramesLate;
        var redraws = c.StaticShadowRedraws;
        var drawBytes = c.DrawBytes;
        long shadowDraws = 0;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        var allThreads = GC.GetTotalAllocatedBytes(precise: true);
        var start = Stopwatch.GetTimestamp();
        var cpu = ThreadClock.CpuMilliseconds();
        for (var i = 0; i < frames; i++)
        {
            frame();
            shadowDraws += Engine.Rendering.Stats.ShadowDrawCalls;
        }
        cpu = ThreadClock.CpuMilliseconds() - cpu;
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreads;
        var stats = Engine.Rendering.Stats;
        return new DrivingFigures(elapsed / frames, firstBytes, (double)allocated / frames, stats.DrawCalls, stats.ShadowDrawCalls,
            (double)shadowDraws / frames, stats.Triangles, (c.ShadowMilliseconds - shadow) / frames, (c.FlareWaitMilliseconds - flare) / frames,
            c.StaticShadowRedraws - redraws, (double)(c.DrawBytes - drawBytes) / frames, cpu / frames, (c.FlareMilliseconds - flareStep) / frames,
            c.FlareSlotsAnswered > answered ? (double)(c.FlareFramesLate - late) / (c.FlareSlotsAnswered - answered) : double.NaN, c.FlareFenced,
            (double)allThreads / frames);
    }

    /// <summary>What a stretch of the game's frames costs a frame: wall and main-thread CPU milliseconds, and the drawing step's share of that CPU.</summary>
    public readonly record struct GameFigures(double Milliseconds, double CpuMilliseconds, double DrawCpuMilliseconds);

    /// <summary>
    /// Runs <paramref name="frame"/> <paramref name="frames"/> times and returns what a frame cost;
    /// each frame's work and interface quads go into <paramref name="sum"/>.
    /// </summary>
    public static GameFigures MeasureGameFrames(Action frame, int frames, FrameWorkSum sum, Func<int> interfaceQuads)
    {
        var r = renderer ?? throw new InvalidOperationException("no bench window is open");
        sum.Clear();
        double wall = 0, cpu = 0;
        var draw = r.Counters.DrawCpuMilliseconds;
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var cpuStart = ThreadClock.CpuMilliseconds();
            frame();
            cpu += ThreadClock.CpuMilliseconds() - cpuStart;
            wall += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            sum.Add(r.Work, interfaceQuads());
        }
        return new GameFigures(wall / frames, cpu / frames, (r.Counters.DrawCpuMilliseconds - draw) / frames);
    }

    /// <summary>What the bare program's frames cost: wall and main-thread CPU milliseconds, and what it drew a frame.</summary>
    public readonly record struct BareFigures(double MillisecondsPerFrame, double MainThreadCpuMilliseconds, int TrianglesPerFrame, long VerticesPerFrame,
        int ShadowTrianglesPerFrame, long ShadowVerticesPerFrame);

    /// <summary>What the last frame the open renderer drew asked of the drawing library.</summary>
    public static FrameWork LastFrameWork => (renderer ?? throw new InvalidOperationException("no bench window is open")).Work;

    /// <summary>
    /// The bare program: the work of the game's last frame (<see cref="LastFrameWork"/>) issued with the drawing
    /// library's own calls and nothing of ours around them. Into a two-cascade depth map of
    /// <paramref name="shadowSize"/> texels a side, the frame's shadow draws (the library's draw-mesh, default
    /// shader), each of a mesh with the game's mean triangles and vertices a shadow draw; then, into the screen
    /// (through the game's multisampled picture if it had one), the frame's mesh draws with our lit fragment stage,
    /// the game's light, fog, lamps and shadow sampling, each of a mesh with the game's mean triangles and
    /// vertices a draw, laid out ahead of <paramref name="camera"/>; the sky; a one-pixel occlusion query and a
    /// glow sprite for each flare; the interface's <paramref name="interfaceQuads"/> quads through the library's
    /// batch, as the canvas sends them; then shown. No culling, sorting, batching, per-draw lamp choice or
    /// material switches of ours, and no logic or physics: what the game's frame costs over the same work.
    /// </summary>
    public static BareFigures MeasureBareFrame(int interfaceQuads, Camera camera, int shadowSize, float shadowDistance, int frames, int warmup) =>
        MeasureBareFrame(LastFrameWork, interfaceQuads, camera, shadowSize, shadowDistance, frames, warmup);

    /// <summary>The bare program drawing <paramref name="work"/> (a run's mean frame, say) in place of the last frame's.</summary>
    public static BareFigures MeasureBareFrame(FrameWork work, int interfaceQuads, Camera camera, int shadowSize, float shadowDistance, int frames, int warmup)
    {
        var r = renderer ?? throw new InvalidOperationException("no bench window is open");
        var light = r.Lighting;
        var draws = Math.Max(work.MeshDraws, 1);
        var drawMesh = PatchMesh(work.MeshTriangles / draws, work.MeshVertices / draws);
        var shadowDraws = work.ShadowCascades > 0 ? work.ShadowDraws : 0;
        var casterMesh = shadowDraws > 0 ? PatchMesh(work.ShadowTriangles / shadowDraws, work.ShadowVertices / shadowDraws) : drawMesh;
        var shader = new LitShader();
        if (!shader.Load(LibraryVertexSource)) return new BareFigures(double.NaN, double.NaN, 0, 0, 0, 0);
        var sky = new SkyShader();
        sky.Load();
        var libraryMesh = Upload(drawMesh);
        var libraryCaster = Upload(casterMesh);
        var quad = Upload(MeshBuilder.Plane(2f, 2f, 1, 1));
        var libraryMaterial = Raylib.LoadMaterialDefault();
        var depthMaterial = Raylib.LoadMaterialDefault();
        var skyMaterial = Raylib.LoadMaterialDefault();
        var locations = MakeLocations(shader.Id);
        var skyLocations = MakeLocations(sky.Id);
        libraryMaterial.Shader = new Shader { Id = shader.Id, Locs = locations };
        skyMaterial.Shader = new Shader { Id = sky.Id, Locs = skyLocations };
        var shadowMap = new ShadowMap();
        var shadows = shadowDraws > 0 && shadowMap.Ensure(Math.Max(shadowSize, 1));
        var samples = new DrawTarget();
        var width = Math.Max(Raylib.GetRenderWidth(), 1);
        var height = Math.Max(Raylib.GetRenderHeight(), 1);
        var multisampled = work.ScreenSamples > 1 && samples.Ensure(width, height, work.ScreenSamples);
        var queries = new uint[Math.Max(work.FlareQueries, 1)];
        if (Gl.HasQueries) Gl.MakeQueries(queries);
        var glow = Raylib.LoadTextureFromImage(Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank));
        var material = new Material("bare");
        var lampPositions = new Vector4[Math.Max(work.Lamps, 1)];
        var lampColors = new Vector4[lampPositions.Length];
        var lampDirections = new Vector4[lampPositions.Length];
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(camera.Aspect);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.DirectionToWorld(Vector3.UnitZ);
        var right = camera.Transform.DirectionToWorld(Vector3.UnitX);
        for (var i = 0; i < lampPositions.Length; i++)
        {
            lampPositions[i] = new Vector4(eye + forward * (20f + 10f * i) + Vector3.UnitY * 6f, 25f);
            lampColors[i] = new Vector4(1f, 0.8f, 0.6f, -2f);
            lampDirections[i] = new Vector4(-Vector3.UnitY, 1f);
        }
        // The meshes stand upright across the view, 30 to 330 m ahead, in a fan so each covers some of the picture.
        var models = new Matrix4x4[draws];
        for (var i = 0; i < draws; i++)
        {
            var at = eye + forward * (30f + 300f * i / draws) + right * (((i * 37) % 21) - 10) * (2f + 20f * i / draws);
            models[i] = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateLookAt(Vector3.Zero, forward, Vector3.UnitY) * Matrix4x4.CreateTranslation(at);
        }
        var noTexture = Rlgl.GetTextureIdDefault();
        var shadowMode = work.ShadowsSampled ? 1 : 0;
        var fog = new Vector3(light.FogColor.X, light.FogColor.Y, light.FogColor.Z);
        double wall = 0, cpu = 0;
        try
        {
            for (var i = 0; i < warmup + frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                var cpuStart = ThreadClock.CpuMilliseconds();
                Raylib.BeginDrawing();
                Rlgl.DrawRenderBatchActive();
                if (shadows)
                {
                    shadowMap.Fit(camera, light.SunDirection, shadowDistance);
                    shadowMap.Begin();
                    Rlgl.EnableDepthTest();
                    Rlgl.EnableDepthMask();
                    Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                    for (var c = 0; c < work.ShadowCascades; c++)
                    {
                        shadowMap.BeginCascade(c);
                        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(shadowMap.LightMatrix(c)));
                        var first = shadowDraws * c / work.ShadowCascades;
                        var last = shadowDraws * (c + 1) / work.ShadowCascades;
                        for (var k = first; k < last; k++) Raylib.DrawMesh(libraryCaster, depthMaterial, Matrix4x4.Transpose(models[k % draws]));
                    }
                    ShadowMap.End();
                }
                if (multisampled) Rlgl.EnableFramebuffer(samples.Framebuffer);
                Rlgl.Viewport(0, 0, width, height);
                Rlgl.ClearColor(135, 206, 235, 255);
                Rlgl.ClearScreenBuffers();
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
                shader.Begin();
                shader.SetView(view * projection, eye, light);
                shader.SetLamps(lampPositions.AsSpan(0, work.Lamps), lampColors.AsSpan(0, work.Lamps), lampDirections.AsSpan(0, work.Lamps));
                if (shadows) shader.SetShadows(shadowMode, shadowMap);
                else shader.SetNoShadows(noTexture);
                shader.SetMaterial(material, noTexture, noTexture, false, LitShader.FamilyStandard);
                for (var k = 0; k < work.MeshDraws; k++) Raylib.DrawMesh(libraryMesh, libraryMaterial, Matrix4x4.Transpose(models[k]));
                if (work.SkyDraws > 0)
                {
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.DisableDepthMask();
                    sky.Begin();
                    sky.Set(view * projection, eye, light, fog);
                    Raylib.DrawMesh(quad, skyMaterial, Matrix4x4.Identity);
                    Rlgl.EnableDepthMask();
                    Rlgl.EnableBackfaceCulling();
                }
                ShaderProgram.End();
                if (multisampled)
                {
                    samples.ResolveInto(0);
                    Rlgl.DisableFramebuffer();
                }
                if (work.FlareQueries > 0 && Gl.HasQueries)
                {
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.DisableDepthMask();
                    for (var q = 0; q < work.FlareQueries; q++)
                    {
                        Gl.BeginQuery(queries[q]);
                        Raylib.DrawMesh(quad, depthMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(0.001f) * Matrix4x4.CreateTranslation(eye + forward * (20f + q))));
                        Gl.EndQuery();
                    }
                    Rlgl.EnableDepthMask();
                    Rlgl.ColorMask(true, true, true, true);
                }
                Rlgl.DisableDepthTest();
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, width, height, 0, -1, 1)));
                if (work.FlareSprites > 0)
                {
                    Raylib.BeginBlendMode(BlendMode.Additive);
                    for (var f = 0; f < work.FlareSprites; f++)
                        Raylib.DrawTexturePro(glow, new Rectangle(0, 0, glow.Width, glow.Height), new Rectangle(40 + f * 9 % width, 200, 60, 60), new Vector2(30, 30), 0f, Raylib_cs.Color.White);
                    Rlgl.DrawRenderBatchActive();
                    Raylib.EndBlendMode();
                }
                DrawInterfaceQuads(interfaceQuads, width, height);
                Raylib.EndDrawing();
                if (i < warmup) continue;
                wall += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                cpu += ThreadClock.CpuMilliseconds() - cpuStart;
            }
        }
        finally
        {
            libraryMaterial.Shader = default;
            skyMaterial.Shader = default;
            System.Runtime.InteropServices.NativeMemory.Free(locations);
            System.Runtime.InteropServices.NativeMemory.Free(skyLocations);
            if (Gl.HasQueries) Gl.DeleteQueries(queries);
            Raylib.UnloadTexture(glow);
            shadowMap.Unload();
            samples.Release();
            Raylib.UnloadMesh(libraryMesh);
            Raylib.UnloadMesh(libraryCaster);
            Raylib.UnloadMesh(quad);
            shader.Unload();
            sky.Unload();
        }
        return new BareFigures(wall / frames, cpu / frames, drawMesh.TriangleCount * work.MeshDraws, (long)drawMesh.VertexCount * work.MeshDraws,
            casterMesh.TriangleCount * shadowDraws, (long)casterMesh.VertexCount * shadowDraws);
    }

    /// <summary>The interface's quads as the canvas sends them: four coloured, textured corners each through the library's batch.</summary>
    private static void DrawInterfaceQuads(int quads, int width, int height)
    {
        if (quads <= 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var q = 0; q < quads; q++)
        {
            if (q % 1500 == 0)
            {
                Rlgl.End();
                Rlgl.CheckRenderBatchLimit(6008);
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
            }
            var x = q * 13 % width;
            var y = q * 7 % height;
            for (var k = 0; k < 4; k++)
            {
                Rlgl.Color4ub(255, 255, 255, 40);
                Rlgl.TexCoord2f(k & 1, k >> 1);
                Rlgl.Vertex2f(x + 12 * (k & 1), y + 12 * (k >> 1));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A 20 m square of separate strips (or square patches) of cells, each sharing its vertices, with about
    /// <paramref name="triangles"/> triangles and <paramref name="vertices"/> vertices: the bare program's
    /// stand-in for the game's meshes, whose vertices per triangle (faces with their own corners) decide the
    /// vertex stage's work as much as their triangles.
    /// </summary>
    internal static Mesh PatchMesh(int triangles, long vertices)
    {
        var cells = Math.Max(triangles / 2, 1);
        var wanted = Math.Clamp(vertices, cells + 1, 4L * cells);
        // A patch of l by h cells has (l + 1)(h + 1) vertices: rows of h cells share their vertices, so h
        // sets about (h + 1) / h vertices a cell, and how many patches the rows are cut into sets the rest.
        var perCell = (double)wanted / cells;
        var rows = perCell >= 2.0 ? 1 : Math.Clamp((int)Math.Round(1.0 / Math.Max(perCell - 1.0, 1e-3)), 1, Math.Max(1, (int)Math.Sqrt(cells)));
        var columnCells = Math.Max(1, cells / rows);
        var patches = (int)Math.Clamp(Math.Round((double)wanted / (rows + 1) - columnCells), 1, columnCells);
        var lengths = new int[patches];
        var heights = new int[patches];
        for (var p = 0; p < patches; p++)
        {
            lengths[p] = columnCells / patches + (p < columnCells % patches ? 1 : 0);
            heights[p] = rows;
        }
        var vertexCount = 0;
        var indexCount = 0;
        for (var p = 0; p < patches; p++)
        {
            vertexCount += (lengths[p] + 1) * (heights[p] + 1);
            indexCount += lengths[p] * heights[p] * 6;
        }
        var columns = (int)Math.Ceiling(Math.Sqrt(patches));
        var size = 20f / columns;
        var positions = new Vector3[Math.Min(vertexCount, ushort.MaxValue)];
        var normals = new Vector3[positions.Length];
        var indices = new List<int>(indexCount);
        var v = 0;
        for (var p = 0; p < patches; p++)
        {
            int l = lengths[p], h = heights[p];
            if (v + (l + 1) * (h + 1) > positions.Length) break;
            var x0 = p % columns * size - 10f;
            var z0 = p / columns * size - 10f;
            var first = v;
            for (var j = 0; j <= h; j++)
                for (var i = 0; i <= l; i++)
                {
                    positions[v] = new Vector3(x0 + size * 0.9f * i / l, 0f, z0 + size * 0.9f * j / h);
                    normals[v++] = Vector3.UnitY;
                }
            for (var j = 0; j < h; j++)
                for (var i = 0; i < l; i++)
                {
                    var a = first + j * (l + 1) + i;
                    var b = a + l + 1;
                    indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
                }
        }
        var mesh = new Mesh("bare patches");
        mesh.SetGeometry(positions[..v], normals[..v], indices.ToArray());
        return mesh;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Edges as the quality level says (null), never smoothed (false), or by the post-process pass (true).</summary>
    public static bool? EdgeOverride
    {
        get => SceneRenderer.EdgeOverride;
        set => SceneRenderer.EdgeOverride = value;
    }

    /// <summary>
    /// Opens a window without frame-rate cap or vertical sync, and the renderer in it; with
    /// <paramref name="withInterface"/> the interface's canvases are drawn over the scene, as the game's window does.
    /// </summary>
    public static bool Open(int width, int height, bool withInterface = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "CityDrive bench");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetTargetFPS(0);
        AppInfo.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer = new SceneRenderer();
        renderer.Load();
        if (withInterface) CanvasOverlay.Install(renderer.Textures);
        return true;
    }

    /// <summary>
    /// Lets the renderer go, with everything it put in video memory, and opens a new one in the same window,
    /// as a second window of one process would (windows themselves cannot be opened twice here).
    /// </summary>
    public static void ReopenRenderer(bool withInterface = false)
    {
        var old = renderer ?? throw new InvalidOperationException("no bench window is open");
        old.Detach();
        old.Unload();
        renderer = new SceneRenderer();
        renderer.Load();
        if (withInterface) CanvasOverlay.Install(renderer.Textures);
    }

    /// <summary>Closes the renderer and opens it again in the same window (as a lost context would), attached to the engine's loop.</summary>
    public static void Reopen()
    {
        var r = renderer ?? throw new InvalidOperationException("no bench window is open");
        r.Detach();
        r.Unload();
        r.Load();
        r.Attach();
    }

    public static void Close()
    {
        renderer?.Detach();
        renderer?.Unload();
        renderer = null;
        Raylib.CloseWindow();
    }

    /// <summary>Runs <paramref name="frames"/> whole frames of the engine's loop with the renderer drawing, after a warm-up.</summary>
    public static FrameFigures MeasureFrames(int frames, int warmup)
    {
        var r = renderer ?? throw new InvalidOperationException("no bench window is open");
        var loop = Engine.Loop;
        loop.AddSystem(FramePhase.Draw, r);
        try
        {
            for (var i = 0; i < warmup; i++) loop.RunFrame(1.0 / 60);
            GC.Collect();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++) loop.RunFrame(1.0 / 60);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var stats = Engine.Rendering.Stats;
            return new FrameFigures(elapsed / frames, (double)allocated / frames, stats.DrawCalls, stats.ShadowDrawCalls, stats.Triangles);
        }
        finally
        {
            loop.RemoveSystem(FramePhase.Draw, r);
        }
    }

    /// <summary>
    /// CPU milliseconds per frame our renderer spends on what the cameras see: culling and sorting, then
    /// uniform upload and submission. The picture is shown outside the timed part, so waiting for the
    /// rasteriser is not counted.
    /// </summary>
    public static double MeasureOurs(int frames, int warmup)
    {
        var r = renderer ?? throw new InvalidOperationException("no bench window is open");
        var width = Math.Max(Raylib.GetRenderWidth(), 1);
        var height = Math.Max(Raylib.GetRenderHeight(), 1);
        double total = 0;
        for (var i = 0; i < warmup + frames; i++)
        {
            Raylib.BeginDrawing();
            Rlgl.DrawRenderBatchActive();
            var start = Stopwatch.GetTimestamp();
            Engine.Rendering.Run();
            r.DrawViewsOnly(width, height);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= warmup) total += ms;
            Raylib.EndDrawing();
        }
        return total / frames;
    }

    /// <summary>
    /// CPU milliseconds per frame of the library's draw-mesh called once per renderer in <paramref name="boxes"/>
    /// (all sharing one mesh and material), seen by <paramref name="camera"/>, with our fragment shader.
    /// </summary>
    public static double MeasureLibraryLoop(IReadOnlyList<MeshRenderer> boxes, Camera camera, int frames, int warmup)
    {
        if (boxes.Count == 0) return 0;
        var mesh = boxes[0].Mesh!;
        var ourMaterial = boxes[0].CommonMaterial ?? new Material("box");
        var shader = new LitShader();
        if (!shader.Load(LibraryVertexSource)) return double.NaN;
        var libraryMesh = Upload(mesh);
        var libraryMaterial = Raylib.LoadMaterialDefault();
        var locations = MakeLocations(shader.Id);
        libraryMaterial.Shader = new Shader { Id = shader.Id, Locs = locations };
        var sun = Engine.Rendering.Sun;
        var lighting = new FrameLighting
        {
            SunDirection = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY,
            SunColor = sun != null ? ShaderProgram.Linear(sun.Color) * sun.Intensity : Vector3.Zero,
            AmbientSky = ShaderProgram.Linear(Engine.Rendering.Lighting.SkyColor),
            AmbientGround = ShaderProgram.Linear(Engine.Rendering.Lighting.AmbientColor),
            Reflection = 1f,
            Sky = SkyColors.For(-Vector3.UnitY, 1f, new Vector3(0.5f)),
        };
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(camera.Aspect);
        double total = 0;
        try
        {
            for (var i = 0; i < warmup + frames; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Rlgl.DrawRenderBatchActive();
                var start = Stopwatch.GetTimestamp();
                Rlgl.EnableDepthTest();
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
                shader.Begin();
                shader.SetView(view * projection, camera.Transform.Position, lighting);
                shader.SetLamps(ReadOnlySpan<Vector4>.Empty, ReadOnlySpan<Vector4>.Empty, ReadOnlySpan<Vector4>.Empty);
                shader.SetNoShadows(Rlgl.GetTextureIdDefault());
                shader.SetMaterial(ourMaterial, Rlgl.GetTextureIdDefault(), Rlgl.GetTextureIdDefault(), false, LitShader.FamilyStandard);
                for (var b = 0; b < boxes.Count; b++)
                    Raylib.DrawMesh(libraryMesh, libraryMaterial, Matrix4x4.Transpose(boxes[b].Transform.LocalToWorld));
                ShaderProgram.End();
                Rlgl.DisableDepthTest();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (i >= warmup) total += ms;
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            libraryMaterial.Shader = default;
            System.Runtime.InteropServices.NativeMemory.Free(locations);
            Raylib.UnloadMesh(libraryMesh);
            shader.Unload();
        }
        return total / frames;
    }

    private static Raylib_cs.Mesh Upload(Mesh mesh)
    {
        var m = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var vertices = m.VerticesAs<Vector3>();
        var normals = m.NormalsAs<Vector3>();
        var uvs = m.TexCoordsAs<Vector2>();
        var colors = m.ColorsAs<Raylib_cs.Color>();
        var indices = m.IndicesAs<ushort>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            vertices[i] = mesh.Positions[i];
            normals[i] = mesh.Normals[i];
            uvs[i] = mesh.Uvs != null ? mesh.Uvs[i] : Vector2.Zero;
            colors[i] = Raylib_cs.Color.White;
        }
        for (var i = 0; i < mesh.Indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The library's table of shader locations for our program, by its uniform names.</summary>
    private static int* MakeLocations(uint program)
    {
        const int count = 32;
        var locs = (int*)System.Runtime.InteropServices.NativeMemory.Alloc(count, sizeof(int));
        for (var i = 0; i < count; i++) locs[i] = -1;
        var shader = new Shader { Id = program, Locs = locs };
        locs[(int)ShaderLocationIndex.VertexPosition] = Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        locs[(int)ShaderLocationIndex.VertexTexcoord01] = Raylib.GetShaderLocationAttrib(shader, "vertexTexCoord");
        locs[(int)ShaderLocationIndex.VertexNormal] = Raylib.GetShaderLocationAttrib(shader, "vertexNormal");
        locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(shader, "vertexColor");
        locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        return locs;
    }
}
