using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// The sun's depth picture for shadows: a square depth texture seen along the sun's direction, fitted
/// round the part of the camera's view within the quality level's shadow distance. The fit moves in
/// whole texels so that shadow edges do not crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap
{
    /// <summary>How far toward the sun beyond the fitted area casters still count, in metres.</summary>
    private const float CasterReach = 60f;

    private uint framebuffer;
    private uint depthTexture;

    public int Size { get; private set; }

    public uint DepthTexture => depthTexture;

    public Matrix4x4 LightMatrix { get; private set; } = Matrix4x4.Identity;

    /// <summary>One texel as a fraction of the map.</summary>
    public float Texel => Size > 0 ? 1f / Size : 0f;

    /// <summary>One texel's width in the map's depth units (0..1 over its depth range): the scale of the depth bias.</summary>
    public float DepthPerTexel { get; private set; }

    public bool Ensure(int size)
    {
        if (size == Size && framebuffer != 0) return true;
        Unload();
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Log.Warning("The shadow map could not be made; the sun casts no shadows");
            Unload();
            return false;
        }
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Size = size;
        return true;
    }

    public void Unload()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        framebuffer = 0;
        depthTexture = 0;
        Size = 0;
    }

    /// <summary>Fits the map round the camera's view up to <paramref name="distance"/> metres.</summary>
    public void Fit(Camera camera, Vector3 sunDirection, float distance)
    {
        var t = camera.Transform;
        var reach = MathF.Min(distance, camera.FarPlane);
        // The sphere round the view slice from the camera to the reach.
        var tan = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var halfHeight = tan * reach;
        var halfWidth = halfHeight * camera.Aspect;
        var corner = MathF.Sqrt(halfWidth * halfWidth + halfHeight * halfHeight);
        // The centre along the view axis that makes the eye and the far corners equally distant.
        var along = MathF.Min(reach, (reach * reach + corner * corner) / (2f * reach));
        var radius = MathF.Sqrt(along * along + 0f);
        radius = MathF.Max(radius, MathF.Sqrt((reach - along) * (reach - along) + corner * corner));
        var center = t.Position + t.Forward * along;

        var dir = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Rotation.LookAlong(dir, up);
        var toLight = Quaternion.Conjugate(rotation);

        // Snap the centre to whole texels in the light's own axes.
        var texelWorld = 2f * radius / Math.Max(Size, 1);
        var local = Vector3.Transform(center, toLight);
        local.X = MathF.Floor(local.X / texelWorld) * texelWorld;
        local.Y = MathF.Floor(local.Y / texelWorld) * texelWorld;
        var view = Matrix4x4.CreateFromQuaternion(toLight) * Matrix4x4.CreateTranslation(-local);

        var near = -radius - CasterReach;
        var far = radius;
        var ortho = default(Matrix4x4);
        ortho.M11 = 1f / radius;
        ortho.M22 = 1f / radius;
        ortho.M33 = 2f / (far - near);
        ortho.M43 = -(far + near) / (far - near);
        ortho.M44 = 1f;
        LightMatrix = view * ortho;
        DepthPerTexel = texelWorld / (far - near);
    }

    public void Begin()
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    public static void End() => Rlgl.DisableFramebuffer();
}
