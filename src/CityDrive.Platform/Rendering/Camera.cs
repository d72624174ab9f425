using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A perspective view of the world from its object's pose, looking along the object's forward (+z)
/// axis with +x to the right and +y up. Enabled cameras draw in order of rising <see cref="Depth"/>,
/// each over the screen.
/// </summary>
/// <remarks>
/// Screen points are in pixels from the top-left corner of the drawing area (<see cref="AppInfo.ScreenWidth"/>
/// by <see cref="AppInfo.ScreenHeight"/>), x to the right and y
/// down; the z of a screen point is its distance in front of the camera along the view axis (negative
/// behind it). The projection maps view depth from the near plane to the far plane onto −1 to 1 with
/// w = view z, which is how this left-handed view meets a clip space whose depth grows into the screen:
/// the z flip that a right-handed view would need happens here, once, and nowhere else.
/// </remarks>
public sealed class Camera : Behaviour
{
    [NotCloned] private RenderWorld? world;
    private float fieldOfView = 60f;
    private float nearPlane = 0.3f;
    private float farPlane = 1000f;

    /// <summary>The vertical field of view in degrees, from 1 to 179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Distance of the near clipping plane, above 0.</summary>
    public float NearPlane
    {
        get => nearPlane;
        set
        {
            nearPlane = MathF.Max(value, 0.001f);
            if (farPlane <= nearPlane) farPlane = nearPlane + 0.01f;
        }
    }

    /// <summary>Distance of the far clipping plane, beyond the near plane.</summary>
    public float FarPlane
    {
        get => farPlane;
        set => farPlane = MathF.Max(value, nearPlane + 0.01f);
    }

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>The colour the screen is cleared to when <see cref="Clear"/> is <see cref="CameraClear.Sky"/>.</summary>
    public Color ClearColor { get; set; } = new(0.53f, 0.72f, 0.90f);

    /// <summary>Draw order: lower depths draw first.</summary>
    public float Depth { get; set; }

    /// <summary>The layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width over height of the current screen.</summary>
    public float Aspect => AspectOf(AppInfo.ScreenWidth, AppInfo.ScreenHeight);

    /// <summary>Whether the camera draws objects of <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>World to view space: the camera at the origin looking along +z (scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>View to clip space for a screen of the given aspect (see the remarks for the depth range).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var f = 1f / MathF.Tan(fieldOfView * (MathF.PI / 360f));
        var n = nearPlane;
        var fa = farPlane;
        var m = default(Matrix4x4);
        m.M11 = f / MathF.Max(aspect, 1e-6f);
        m.M22 = f;
        m.M33 = (fa + n) / (fa - n);
        m.M34 = 1f;
        m.M43 = -2f * fa * n / (fa - n);
        return m;
    }

    /// <summary>World to clip space for the current screen.</summary>
    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix(Aspect);

    /// <summary>A world point on the current screen (see the remarks for the coordinates).</summary>
    public Vector3 WorldToScreen(Vector3 point) => WorldToScreen(point, AppInfo.ScreenWidth, AppInfo.ScreenHeight);

    /// <summary>A world point on a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public Vector3 WorldToScreen(Vector3 point, int width, int height)
    {
        var v = WorldToViewport(point, AspectOf(width, height));
        return new Vector3(v.X * width, v.Y * height, v.Z);
    }

    /// <summary>A world point as a fraction of the current screen: 0 to 1 from the top-left corner; z as for screen points.</summary>
    public Vector3 WorldToViewport(Vector3 point) => WorldToViewport(point, Aspect);

    /// <summary>The ray from the camera through a point of the current screen.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        ScreenPointToRay(screenPoint, AppInfo.ScreenWidth, AppInfo.ScreenHeight);

    /// <summary>The ray from the camera's position through a point of a screen of the given size.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, int width, int height)
    {
        var t = Transform;
        return new Ray(t.Position, t.TransformDirection(ViewDirection(screenPoint, width, height)));
    }

    /// <summary>The world point at a screen point whose z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screenPoint)
    {
        var dir = ViewDirection(new Vector2(screenPoint.X, screenPoint.Y), AppInfo.ScreenWidth, AppInfo.ScreenHeight);
        // The direction has view z = 1, so scaling by the depth lands on that view plane.
        return Transform.Position + Transform.TransformDirection(dir * screenPoint.Z);
    }

    protected override void OnEnabled()
    {
        world = Engine.Rendering;
        world.Add(this);
    }

    protected override void OnDisabled()
    {
        world?.Remove(this);
        world = null;
    }

    private Vector3 WorldToViewport(Vector3 point, float aspect)
    {
        var view = Vector3.Transform(point, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(aspect));
        // Behind the camera w is negative; dividing by |w| keeps x and y on the side they lie on.
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : MathF.Abs(clip.W);
        var x = clip.X / w;
        var y = clip.Y / w;
        return new Vector3(x * 0.5f + 0.5f, 0.5f - y * 0.5f, view.Z);
    }

    /// <summary>The view-space direction (z = 1) through a screen point.</summary>
    private Vector3 ViewDirection(Vector2 screenPoint, int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        var ndcX = screenPoint.X / width * 2f - 1f;
        var ndcY = 1f - screenPoint.Y / height * 2f;
        var tan = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        return new Vector3(ndcX * tan * AspectOf(width, height), ndcY * tan, 1f);
    }

    private static float AspectOf(int width, int height) => height <= 0 ? 1f : (float)Math.Max(width, 1) / height;
}
