using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A camera as the flares are placed for it in one culling step: its matrices, viewport and planes
/// worked out once for all of them, with the same arithmetic as <see cref="Camera.WorldToScreen"/>.
/// </summary>
internal readonly struct FlareView
{
    public readonly Vector3 Eye;
    public readonly float NearPlane;
    public readonly float FarPlane;
    private readonly Matrix4x4 view;
    private readonly Matrix4x4 projection;
    private readonly RectangleF viewport;

    /// <summary>The camera's view volume: what it <see cref="Shows"/> lies inside it (at any distance, as the far plane is not tested).</summary>
    public readonly Frustum Frustum;

    public FlareView(Camera camera)
    {
        Eye = camera.Transform.Position;
        NearPlane = camera.NearPlane;
        FarPlane = camera.FarPlane;
        view = camera.ViewMatrix;
        projection = camera.ProjectionMatrix(camera.Aspect);
        viewport = camera.ViewportPixels;
        Frustum = Frustum.FromMatrix(view * projection);
    }

    /// <summary>A world point in pixels of the camera's surface, as <see cref="Camera.WorldToScreen"/> gives it.</summary>
    public Vector3 ToScreen(Vector3 point)
    {
        var v = Vector3.Transform(point, view);
        var clip = Vector4.Transform(new Vector4(v, 1f), projection);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : MathF.Abs(clip.W);
        var r = viewport;
        return new Vector3(r.X + (clip.X / w * 0.5f + 0.5f) * r.Width, r.Y + (clip.Y / w * 0.5f + 0.5f) * r.Height, v.Z);
    }

    /// <summary>Whether a screen point lies in front of the camera and on its viewport.</summary>
    public bool Shows(Vector3 screen) => screen.Z > NearPlane && viewport.Contains(screen.X, screen.Y);
}
