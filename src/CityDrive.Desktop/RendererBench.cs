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
        double DrawBytesPerFrame, double MainThreadCpuMilliseconds);

    /// <summary>The open renderer's counters.</summary>
    public static BackendCounters Counters => (renderer ?? throw new InvalidOperationException("no bench window is open")).Counters;

    /// <summary>What the open renderer's meshes take in video memory.</summary>
    public static long MeshVideoBytes => (renderer ?? throw new InvalidOperationException("no bench window is open")).MeshVideoBytes;

    /// <summary>What the open renderer's meshes would take there with their white colours and zero coordinates.</summary>
    public static long MeshSparedBytes => (renderer ?? throw new InvalidOperationException("no bench window is open")).MeshSparedBytes;

    /// <summary>Puts the open renderer into the current engine's loop (after a reset, before a scene loads), as the window runner does.</summary>
    public static void Attach()
    {
        var r = renderer ?? throw new InvalidOperationException("no bench window is open");
        r.Attach();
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
        var redraws = c.StaticShadowRedraws;
        var drawBytes = c.DrawBytes;
        long shadowDraws = 0;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        var cpu = ThreadCpuMilliseconds();
        for (var i = 0; i < frames; i++)
        {
            frame();
            shadowDraws += Engine.Rendering.Stats.ShadowDrawCalls;
        }
        cpu = ThreadCpuMilliseconds() - cpu;
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var stats = Engine.Rendering.Stats;
        return new DrivingFigures(elapsed / frames, firstBytes, (double)allocated / frames, stats.DrawCalls, stats.ShadowDrawCalls,
            (double)shadowDraws / frames, stats.Triangles, (c.ShadowMilliseconds - shadow) / frames, (c.FlareWaitMilliseconds - flare) / frames,
            c.StaticShadowRedraws - redraws, (double)(c.DrawBytes - drawBytes) / frames, cpu / frames);
    }

    /// <summary>What the bare program's frames cost: wall and main-thread CPU milliseconds.</summary>
    public readonly record struct BareFigures(double MillisecondsPerFrame, double MainThreadCpuMilliseconds, int TrianglesPerFrame);

    /// <summary>
    /// The bare program: the drawing library's own draw-mesh called <paramref name="draws"/> times a frame with one
    /// grid mesh of about <paramref name="triangles"/> / <paramref name="draws"/> triangles laid out ahead of
    /// <paramref name="camera"/> with our lit fragment stage, after <paramref name="shadowDraws"/> draws into a depth
    /// target of <paramref name="shadowSize"/> × 2 <paramref name="shadowSize"/> with the library's default shader, then
    /// shown. No culling, sorting, lamps or state changes of ours: what the game's frame costs over the same counts.
    /// </summary>
    public static BareFigures MeasureBareFrame(int draws, int triangles, int shadowDraws, int shadowSize, Camera camera, int frames, int warmup)
    {
        draws = Math.Max(draws, 1);
        // A square grid of two triangles a cell with at least the wanted triangles per draw.
        var cells = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(Math.Max(triangles / draws, 2) / 2f)), 1, 180);
        var grid = MeshBuilder.Plane(20f, 20f, cells, cells);
        var shader = new LitShader();
        if (!shader.Load(LibraryVertexSource)) return new BareFigures(double.NaN, double.NaN, 0);
        var libraryMesh = Upload(grid);
        var libraryMaterial = Raylib.LoadMaterialDefault();
        var depthMaterial = Raylib.LoadMaterialDefault();
        var locations = MakeLocations(shader.Id);
        libraryMaterial.Shader = new Shader { Id = shader.Id, Locs = locations };
        var shadow = Raylib.LoadRenderTexture(Math.Max(shadowSize, 1) * 2, Math.Max(shadowSize, 1));
        var material = new Material("bare");
        var lighting = new FrameLighting { SunDirection = -Vector3.UnitY, SunColor = Vector3.One, AmbientSky = new Vector3(0.5f), AmbientGround = new Vector3(0.3f), Reflection = 1f, Sky = SkyColors.For(-Vector3.UnitY, 1f, new Vector3(0.5f)) };
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(camera.Aspect);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.DirectionToWorld(Vector3.UnitZ);
        var right = camera.Transform.DirectionToWorld(Vector3.UnitX);
        // The grids stand upright across the view, 30 to 330 m ahead, in a fan so each covers some of the picture.
        var models = new Matrix4x4[draws];
        for (var i = 0; i < draws; i++)
        {
            var at = eye + forward * (30f + 300f * i / draws) + right * (((i * 37) % 21) - 10) * (2f + 20f * i / draws);
            models[i] = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateLookAt(Vector3.Zero, forward, Vector3.UnitY) * Matrix4x4.CreateTranslation(at);
        }
        var sunView = Matrix4x4.CreateLookAt(eye + Vector3.UnitY * 200f, eye, Vector3.UnitZ);
        var sunProjection = Matrix4x4.CreateOrthographic(200f, 100f, 1f, 600f);
        double wall = 0, cpu = 0;
        try
        {
            for (var i = 0; i < warmup + frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                var cpuStart = ThreadCpuMilliseconds();
                Raylib.BeginTextureMode(shadow);
                Rlgl.ClearScreenBuffers();
                Rlgl.EnableDepthTest();
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(sunProjection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(sunView));
                for (var k = 0; k < shadowDraws; k++) Raylib.DrawMesh(libraryMesh, depthMaterial, Matrix4x4.Transpose(models[k % draws]));
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
                shader.Begin();
                shader.SetView(view * projection, eye, lighting);
                shader.SetLamps(ReadOnlySpan<Vector4>.Empty, ReadOnlySpan<Vector4>.Empty, ReadOnlySpan<Vector4>.Empty);
                shader.SetNoShadows(Rlgl.GetTextureIdDefault());
                shader.SetMaterial(material, Rlgl.GetTextureIdDefault(), Rlgl.GetTextureIdDefault(), false, LitShader.FamilyStandard);
                for (var k = 0; k < draws; k++) Raylib.DrawMesh(libraryMesh, libraryMaterial, Matrix4x4.Transpose(models[k]));
                ShaderProgram.End();
                Rlgl.DisableDepthTest();
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Raylib.EndDrawing();
                if (i < warmup) continue;
                wall += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                cpu += ThreadCpuMilliseconds() - cpuStart;
            }
        }
        finally
        {
            libraryMaterial.Shader = default;
            System.Runtime.InteropServices.NativeMemory.Free(locations);
            Raylib.UnloadRenderTexture(shadow);
            Raylib.UnloadMesh(libraryMesh);
            shader.Unload();
        }
        return new BareFigures(wall / frames, cpu / frames, grid.TriangleCount * draws);
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time the calling thread has used, in milliseconds (Linux; NaN elsewhere).</summary>
    private static double ThreadCpuMilliseconds()
    {
        const int threadCpuClock = 3;
        try
        {
            return ClockGetTime(threadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (DllNotFoundException)
        {
            return double.NaN;
        }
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

    /// <summary>Opens a window without frame-rate cap or vertical sync, and the renderer in it.</summary>
    public static bool Open(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "CityDrive bench");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetTargetFPS(0);
        AppInfo.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer = new SceneRenderer();
        renderer.Load();
        return true;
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
