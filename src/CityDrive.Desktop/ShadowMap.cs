using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// The sun's depth pictures for shadows, two cascades side by side in one depth texture: a near one
/// round the first metres of the camera's view (where the car and the kerbs need fine edges) and a far
/// one out to the quality level's shadow distance. Each is fitted round a sphere about its view slice,
/// so turning the camera does not resize it, and moves in whole texels so that edges do not crawl as the
/// camera moves. The texture compares depths itself, so each lookup is already a filtered two-by-two test.
/// Where static squares are kept, each frame brings a cascade's half back from its square, whole when its
/// window moved and otherwise only where last frame's moving casters were drawn, and the far cascade is
/// drawn only every <see cref="FarInterval"/>th frame (see <see cref="FarCascadeSchedule"/>).
/// </summary>
internal sealed class ShadowMap
{
    public const int CascadeCount = 2;

    /// <summary>How far toward the sun beyond the fitted area the far plane sits; nearer casters clamp onto it.</summary>
    private const float CasterReach = 60f;

    /// <summary>How far the near cascade reaches, in metres, at most half the shadow distance.</summary>
    private const float NearReach = 20f;

    /// <summary>The ratio between one cascade size and the next.</summary>
    private const float RadiusStep = 1.025f;

    /// <summary>
    /// The band at the inner edge of the near cascade, as a fraction of it, over which the surface shader
    /// blends into the far cascade.
    /// </summary>
    public const float BlendBand = 0.08f;

    /// <summary>
    /// How many texels each cascade's static square reaches beyond it on each side: the near cascade
    /// swings round with the camera, the far one moves little for its size.
    /// </summary>
    private static readonly int[] Margins = [384, 192];

    /// <summary>Frames from one drawing of the far cascade to the next, unless it must redraw its static square.</summary>
    public const int FarInterval = 3;

    private readonly Matrix4x4[] matrices = new Matrix4x4[CascadeCount];
    private readonly Matrix4x4[] staticMatrices = new Matrix4x4[CascadeCount];
    private readonly ShadowCascadeCache[] caches = [new(Margins[0]), new(Margins[1])];
    private readonly bool[] redraw = new bool[CascadeCount];
    private readonly bool[] refresh = new bool[CascadeCount];
    private readonly FarCascadeSchedule farSchedule = new(FarInterval);
    private readonly CasterFootprints[] footprints = [new(), new()];
    // Where each half of the map last had its static window copied in whole, and whether it still holds
    // that window (with only the footprints drawn over it since).
    private readonly bool[] copied = new bool[CascadeCount];
    private readonly int[] copiedX = new int[CascadeCount];
    private readonly int[] copiedY = new int[CascadeCount];
    private readonly int[] windowX = new int[CascadeCount];
    private readonly int[] windowY = new int[CascadeCount];
    private readonly uint[] staticFramebuffers = new uint[CascadeCount];
    private readonly uint[] staticTextures = new uint[CascadeCount];
    private readonly float[] texelWorld = new float[CascadeCount];
    private readonly float[] radii = new float[CascadeCount];
    private readonly float[] depthPerTexel = new float[CascadeCount];
    private uint framebuffer;
    private uint depthTexture;

    /// <summary>What its depth textures take in video memory, the static copies too.</summary>
    public long Bytes
    {
        get
        {
            if (framebuffer == 0) return 0;
            var bytes = (long)Size * CascadeCount * Size * texelBytes;
            for (var c = 0; c < CascadeCount; c++)
                if (staticTextures[c] != 0) bytes += (long)(Size + 2 * Margins[c]) * (Size + 2 * Margins[c]) * texelBytes;
            return bytes;
        }
    }

    // Two where the depth is kept in sixteen bits, four where the driver chose; the map and its static
    // copies always share one format, as copying depth between them needs.
    private int texelBytes = 4;

    /// <summary>The side of one cascade in texels; the texture is twice as wide.</summary>
    public int Size { get; private set; }

    public uint DepthTexture => depthTexture;

    /// <summary>The world-to-clip matrix of cascade <paramref name="cascade"/>.</summary>
    public ref readonly Matrix4x4 LightMatrix(int cascade) => ref matrices[cascade];

    /// <summary>The world-to-clip matrix of cascade <paramref name="cascade"/>'s static square.</summary>
    public ref readonly Matrix4x4 StaticMatrix(int cascade) => ref staticMatrices[cascade];

    /// <summary>Whether cascade <paramref name="cascade"/>'s static depth must be drawn this frame (set by <see cref="Fit"/>).</summary>
    public bool NeedsStaticDraw(int cascade) => redraw[cascade];

    /// <summary>
    /// Whether cascade <paramref name="cascade"/> is drawn this frame (set by <see cref="Fit"/>); a far one
    /// that is not keeps its depth and matrices from the frame it was last drawn.
    /// </summary>
    public bool Refreshes(int cascade) => refresh[cascade];

    /// <summary>Whether the static squares can be kept at all; without them every caster is drawn every frame.</summary>
    public bool KeepsStatic { get; private set; }

    /// <summary>The casters drawn into cascade <paramref name="cascade"/>'s static depth changed.</summary>
    public void InvalidateStatic(int cascade) => caches[cascade].Invalidate();

    /// <summary>One texel's width in metres in cascade <paramref name="cascade"/>.</summary>
    public float TexelWorld(int cascade) => texelWorld[cascade];

    /// <summary>One texel's width in the cascade's depth units (0..1 over its depth range): the scale of the depth bias.</summary>
    public float DepthPerTexel(int cascade) => depthPerTexel[cascade];

    /// <summary>One texel as a fraction of one cascade.</summary>
    public float Texel => Size > 0 ? 1f / Size : 0f;

    /// <summary>
    /// A map of <paramref name="size"/> texels that decides as one with static squares would, without
    /// making any: what each frame draws can then be followed without a window.
    /// </summary>
    internal static ShadowMap Deciding(int size) => new() { Size = size, KeepsStatic = true };

    public bool Ensure(int size)
    {
        if (size == Size && framebuffer != 0) return true;
        Unload();
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = MakeDepth(size * CascadeCount, size);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer) || !Gl.CompareDepth(depthTexture))
        {
            Log.Warning("The shadow map could not be made; the sun casts no shadows");
            Unload();
            return false;
        }
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Size = size;
        KeepsStatic = Gl.HasBlit && MakeStatic(size);
        return true;
    }

    private uint MakeDepth(int width, int height)
    {
        var id = Gl.MakeDepthTexture16(width, height);
        texelBytes = id != 0 ? 2 : 4;
        return id != 0 ? id : Rlgl.LoadTextureDepth(width, height, false);
    }

    private bool MakeStatic(int size)
    {
        for (var c = 0; c < CascadeCount; c++)
        {
            var side = size + 2 * Margins[c];
            staticFramebuffers[c] = Rlgl.LoadFramebuffer();
            staticTextures[c] = MakeDepth(side, side);
            Rlgl.FramebufferAttach(staticFramebuffers[c], staticTextures[c], FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(staticFramebuffers[c]))
            {
                Log.Warning("The static shadow depth could not be made; every caster is drawn every frame");
                UnloadStatic();
                return false;
            }
            caches[c].Invalidate();
            copied[c] = false;
        }
        return true;
    }

    private void UnloadStatic()
    {
        for (var c = 0; c < CascadeCount; c++)
        {
            if (staticFramebuffers[c] != 0) Rlgl.UnloadFramebuffer(staticFramebuffers[c]);
            if (staticTextures[c] != 0) Rlgl.UnloadTexture(staticTextures[c]);
            staticFramebuffers[c] = 0;
            staticTextures[c] = 0;
            caches[c].Invalidate();
            copied[c] = false;
        }
        KeepsStatic = false;
    }

    public void Unload()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        framebuffer = 0;
        depthTexture = 0;
        Size = 0;
        UnloadStatic();
    }

    /// <summary>Fits both cascades round the camera's view, the far one up to <paramref name="distance"/> metres.</summary>
    public void Fit(Camera camera, Vector3 sunDirection, float distance)
    {
        var reach = MathF.Min(distance, camera.FarPlane);
        FitCascade(0, camera, sunDirection, MathF.Min(NearReach, reach * 0.5f));
        FitCascade(1, camera, sunDirection, reach);
    }

    private void FitCascade(int cascade, Camera camera, Vector3 sunDirection, float reach)
    {
        var t = camera.Transform;
        // The sphere round the view slice from the camera to the reach.
        var tan = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var halfHeight = tan * reach;
        var halfWidth = halfHeight * camera.Aspect;
        var cornerSquared = halfWidth * halfWidth + halfHeight * halfHeight;
        // The centre along the view axis that makes the eye and the far corners equally distant.
        var along = MathF.Min(reach, (reach * reach + cornerSquared) / (2f * reach));
        var radius = MathF.Max(along, MathF.Sqrt((reach - along) * (reach - along) + cornerSquared));
        // Steps of 2.5 % keep the size (and so the texel grid, and the static depth) steady as the view
        // widens and narrows with the car's speed.
        radius = MathF.Pow(RadiusStep, MathF.Ceiling(MathF.Log(MathF.Max(radius, 0.01f)) / MathF.Log(RadiusStep)));
        var center = t.Position + t.Forward * along;

        var sun = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var cache = caches[cascade];
        var dir = KeepsStatic ? cache.DirectionFor(sun) : sun;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Rotation.LookAlong(dir, up);
        var toLight = Quaternion.Conjugate(rotation);

        // Snap the centre to whole texels in the light's own axes.
        var texel = 2f * radius / Math.Max(Size, 1);
        var local = Vector3.Transform(center, toLight);
        var x = (int)MathF.Floor(local.X / texel);
        var y = (int)MathF.Floor(local.Y / texel);
        var margin = KeepsStatic ? cache.Margin : 0;
        redraw[cascade] = KeepsStatic && cache.NeedsRedraw(dir, radius, Size, x, y, local.Z, texel);
        // The far cascade skips frames only where its static depth is kept: without it each frame starts
        // from a cleared map.
        refresh[cascade] = cascade == 0 || !KeepsStatic || farSchedule.Refresh(redraw[cascade], redraw[0]);
        if (!refresh[cascade]) return;
        if (redraw[cascade]) cache.Drawn(dir, radius, Size, x, y, local.Z);
        // With a static square the depth range is the square's, so its depths are the cascade's too.
        var z = KeepsStatic ? cache.CenterZ : local.Z;
        var square = radius + margin * texel;
        var near = -square - CasterReach;
        var far = square;
        var lightRotation = Matrix4x4.CreateFromQuaternion(toLight);
        matrices[cascade] = lightRotation * Matrix4x4.CreateTranslation(-x * texel, -y * texel, -z) * Ortho(radius, near, far);
        if (KeepsStatic)
        {
            staticMatrices[cascade] = lightRotation * Matrix4x4.CreateTranslation(-cache.CenterX * texel, -cache.CenterY * texel, -z) * Ortho(square, near, far);
            windowX[cascade] = x - cache.CenterX + margin;
            windowY[cascade] = y - cache.CenterY + margin;
        }
        texelWorld[cascade] = texel;
        radii[cascade] = radius;
        depthPerTexel[cascade] = texel / (far - near);
    }

    private static Matrix4x4 Ortho(float halfSide, float near, float far)
    {
        var ortho = default(Matrix4x4);
        ortho.M11 = 1f / halfSide;
        ortho.M22 = 1f / halfSide;
        ortho.M33 = 2f / (far - near);
        ortho.M43 = -(far + near) / (far - near);
        ortho.M44 = 1f;
        return ortho;
    }

    /// <summary>
    /// How far, in metres, a caster may come toward the near cascade's edge (or it toward the caster) in
    /// the frames the far cascade is kept: one left out of the far cascade must stay inside the near one
    /// until the far one is drawn again.
    /// </summary>
    private const float FarLagReach = 2f;

    /// <summary>
    /// Whether a caster within <paramref name="bounds"/> only ever shadows surfaces that read the near
    /// cascade, so the far one can leave it out: it lies inside the near cascade's inner area (with room
    /// for the far cascade's filter and normal offset, and for the frames the far cascade is kept) and not
    /// beyond its depth range.
    /// </summary>
    public bool CoveredByNear(in AxisBox bounds)
    {
        if (Size == 0 || bounds.IsEmpty) return false;
        ref readonly var m = ref matrices[0];
        var c = bounds.Center;
        var e = bounds.Extents;
        var lag = KeepsStatic ? FarLagReach / radii[0] : 0f;
        var limit = 1f - 2f * (2f * Texel + BlendBand) - 4f * texelWorld[1] / radii[0] - lag;
        var x = c.X * m.M11 + c.Y * m.M21 + c.Z * m.M31 + m.M41;
        var ex = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        if (x - ex < -limit || x + ex > limit) return false;
        var y = c.X * m.M12 + c.Y * m.M22 + c.Z * m.M32 + m.M42;
        var ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        if (y - ey < -limit || y + ey > limit) return false;
        var z = c.X * m.M13 + c.Y * m.M23 + c.Z * m.M33 + m.M43;
        var ez = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        return z + ez <= 1f && z + ez >= -1f;
    }

    /// <summary>Points drawing at the map and clears it, for the passes that draw every caster into it.</summary>
    public void Begin()
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size * CascadeCount, Size);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Whether a window of <paramref name="size"/> texels at (<paramref name="x"/>, <paramref name="y"/>) lies inside a static square with <paramref name="margin"/> texels each side.</summary>
    internal static bool WindowInside(int x, int y, int size, int margin)
    {
        var side = size + 2 * margin;
        return x >= 0 && y >= 0 && x + size <= side && y + size <= side;
    }

    /// <summary>Clears cascade <paramref name="cascade"/>'s static square and points drawing at it.</summary>
    public void BeginStatic(int cascade)
    {
        Rlgl.EnableFramebuffer(staticFramebuffers[cascade]);
        var side = Size + 2 * Margins[cascade];
        Rlgl.Viewport(0, 0, side, side);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Brings cascade <paramref name="cascade"/>'s half of the map back to its window of the static square
    /// alone, and points drawing at the map. Where the half still holds the same window as last frame, only
    /// the rectangles last frame's moving casters were drawn into are copied back; otherwise the whole
    /// window is, over a cleared half if the window reaches past its square (which copies nothing there).
    /// True when only the rectangles were copied.
    /// </summary>
    public bool RestoreStatic(int cascade)
    {
        var x = windowX[cascade];
        var y = windowY[cascade];
        var left = cascade * Size;
        var drawn = footprints[cascade];
        var inside = WindowInside(x, y, Size, Margins[cascade]);
        var partial = !redraw[cascade] && inside && copied[cascade] && copiedX[cascade] == x && copiedY[cascade] == y && drawn.Partial(Size);
        if (partial)
        {
            for (var i = 0; i < drawn.Count; i++)
            {
                var r = drawn[i];
                Gl.CopyDepth(staticFramebuffers[cascade], x + r.X, y + r.Y, framebuffer, left + r.X, r.Y, r.Width, r.Height);
            }
        }
        else
        {
            if (!inside)
            {
                Rlgl.EnableFramebuffer(framebuffer);
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(left, 0, Size, Size);
                Rlgl.ClearScreenBuffers();
                // The copy must not be cut by the scissor.
                Rlgl.DisableScissorTest();
            }
            Gl.CopyDepth(staticFramebuffers[cascade], x, y, framebuffer, left, 0, Size, Size);
        }
        copied[cascade] = inside;
        copiedX[cascade] = x;
        copiedY[cascade] = y;
        drawn.Clear();
        Rlgl.EnableFramebuffer(framebuffer);
        return partial;
    }

    /// <summary>Notes a moving caster within <paramref name="bounds"/> drawn into cascade <paramref name="cascade"/> this frame, to be copied over next frame.</summary>
    public void AddMoving(int cascade, in AxisBox bounds) => footprints[cascade].Add(bounds, matrices[cascade], Size);

    /// <summary>Points drawing at cascade <paramref name="cascade"/>'s half of the texture.</summary>
    public void BeginCascade(int cascade) => Rlgl.Viewport(cascade * Size, 0, Size, Size);

    public static void End() => Rlgl.DisableFramebuffer();
}
