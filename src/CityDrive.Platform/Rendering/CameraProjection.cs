using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A camera's view and projection as they stand, worked out once to place many points on its screen in a
/// frame (the flares of every street lamp); <see cref="Camera.WorldToScreen"/> goes through it too, so a
/// point lands on the same pixel either way.
/// </summary>
public readonly struct CameraProjection
{
    public CameraProjection(Camera camera)
    {
        var t = camera.Transform;
        Eye = t.Position;
        View = camera.ViewMatrix;
        Pixels = camera.ViewportPixels;
        Projection = camera.ProjectionMatrix(camera.Aspect);
        NearPlane = camera.NearPlane;
        FarPlane = camera.FarPlane;
    }

    public Vector3 Eye { get; }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    /// <summary>The viewport in pixels of the surface, from its bottom-left corner.</summary>
    public RectangleF Pixels { get; }

    public float NearPlane { get; }

    public float FarPlane { get; }

    /// <summary>A world point as a fraction of the viewport (see <see cref="Camera.WorldToViewport"/>).</summary>
    public Vector3 ToViewport(Vector3 point)
    {
        var view = Vector3.Transform(point, View);
        var clip = Vector4.Transform(new Vector4(view, 1f), Projection);
        // Behind the camera w is negative; dividing by |w| keeps x and y on the side they lie on.
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : MathF.Abs(clip.W);
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>A world point in pixels of the surface (see <see cref="Camera.WorldToScreen"/>).</summary>
    public Vector3 ToScreen(Vector3 point)
    {
        var v = ToViewport(point);
        var r = Pixels;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }
}
