using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A perspective view of the world from its object's pose, looking along the object's forward (+z)
/// axis with +x to the right and +y up. Every enabled camera draws, in order of rising <see cref="Depth"/>,
/// into its <see cref="OutputTexture"/> or, without one, into its <see cref="Viewport"/> of the screen.
/// </summary>
/// <remarks>
/// Screen points are in pixels from the bottom-left corner of the screen (or of the target texture),
/// x to the right and y up; the z of a screen point is its distance in front of the camera along the
/// view axis, in world units, negative behind it. The projection maps view depth from the near plane
/// to the far plane onto −1 to 1 with w = view z, which is the clip space OpenGL expects: the renderer
/// turns the left-handed view into OpenGL's right-handed one by flipping z once, in
/// <see cref="ProjectionMatrix"/>'s product with <see cref="ViewMatrix"/>, and nowhere else.
/// </remarks>
public sealed class Camera : Behaviour
{
    public const int LayerCount = 32;

    [NotCloned] private RenderWorld? world;
    private float fieldOfView = 60f;
    private float nearPlane = 0.3f;
    private float farPlane = 1000f;
    private RectangleF viewport = new(0f, 0f, 1f, 1f);
    private float[] layerCullDistances = new float[LayerCount];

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

    public CameraClear Clear { get; set; } = CameraClear.Skybox;

    /// <summary>The colour cleared to by <see cref="CameraClear.SolidColor"/>, and by <see cref="CameraClear.Skybox"/> without a sky material.</summary>
    public Color ClearColor { get; set; } = new(0.53f, 0.72f, 0.90f);

    /// <summary>Draw order: lower depths draw first.</summary>
    public float Depth { get; set; }

    /// <summary>The layers this camera draws, one bit per layer.</summary>
    public int VisibleLayers { get; set; } = -1;

    /// <summary>Where it draws, as fractions of the screen or target from the bottom-left corner (all of it by default).</summary>
    public RectangleF Viewport
    {
        get => viewport;
        set
        {
            var x = Math.Clamp(value.X, 0f, 1f);
            var y = Math.Clamp(value.Y, 0f, 1f);
            viewport = new RectangleF(x, y, Math.Clamp(value.Width, 0f, 1f - x), Math.Clamp(value.Height, 0f, 1f - y));
        }
    }

    /// <summary>The picture it draws into instead of the screen, or none.</summary>
    public OffscreenTexture? OutputTexture { get; set; }

    /// <summary>
    /// The farthest distance at which each layer's renderers are drawn, one value per layer; 0 means the
    /// far plane. Reading gives a copy; assigning copies the values in (missing entries read as 0).
    /// </summary>
    public float[] LayerViewDistances
    {
        get => (float[])layerCullDistances.Clone();
        set
        {
            var copy = new float[LayerCount];
            if (value != null) Array.Copy(value, copy, Math.Min(value.Length, LayerCount));
            layerCullDistances = copy;
        }
    }

    /// <summary>The distance beyond which renderers of <paramref name="layer"/> are not drawn.</summary>
    public float CullDistanceOf(int layer)
    {
        var d = layerCullDistances[layer & 31];
        return d > 0f ? MathF.Min(d, farPlane) : farPlane;
    }

    /// <summary>Width of what it draws into: the target texture, else the screen.</summary>
    public int SurfaceWidth => OutputTexture?.Width ?? AppInfo.ScreenWidth;

    public int SurfaceHeight => OutputTexture?.Height ?? AppInfo.ScreenHeight;

    /// <summary>The viewport in pixels of the surface, from its bottom-left corner.</summary>
    public RectangleF ViewportPixels
    {
        get
        {
            float w = SurfaceWidth, h = SurfaceHeight;
            return new RectangleF(viewport.X * w, viewport.Y * h, viewport.Width * w, viewport.Height * h);
        }
    }

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var r = ViewportPixels;
            return r.Height <= 0f ? 1f : MathF.Max(r.Width, 1f) / r.Height;
        }
    }

    /// <summary>Whether the camera draws objects of <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (VisibleLayers & (1 << (layer & 31))) != 0;

    /// <summary>World to view space: the camera at the origin looking along +z (scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>View to clip space for a viewport of the given aspect (see the remarks for the depth range).</summary>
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

    /// <summary>World to clip space for the current viewport.</summary>
    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix(Aspect);

    /// <summary>A world point in pixels of the surface (see the remarks for the coordinates).</summary>
    public Vector3 WorldToScreen(Vector3 point)
    {
        var v = WorldToViewport(point);
        var r = ViewportPixels;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>A world point as a fraction of the viewport: 0 to 1 from its bottom-left corner; z as for screen points.</summary>
    public Vector3 WorldToViewport(Vector3 point)
    {
        var view = Vector3.Transform(point, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(Aspect));
        // Behind the camera w is negative; dividing by |w| keeps x and y on the side they lie on.
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : MathF.Abs(clip.W);
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>The ray from the camera's position through a point of the surface, in pixels.</summary>
    public Ray RayFromScreen(Vector2 screenPoint)
    {
        var t = Transform;
        return new Ray(t.Position, t.DirectionToWorld(ViewDirection(screenPoint)));
    }

    /// <summary>The world point at a screen point whose z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screenPoint)
    {
        var dir = ViewDirection(new Vector2(screenPoint.X, screenPoint.Y));
        // The direction has view z = 1, so scaling by the depth lands on that view plane.
        return Transform.Position + Transform.DirectionToWorld(dir * screenPoint.Z);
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

    /// <summary>The view-space direction (z = 1) through a screen point.</summary>
    private Vector3 ViewDirection(Vector2 screenPoint)
    {
        var r = ViewportPixels;
        var width = MathF.Max(r.Width, 1f);
        var height = MathF.Max(r.Height, 1f);
        var ndcX = (screenPoint.X - r.X) / width * 2f - 1f;
        var ndcY = (screenPoint.Y - r.Y) / height * 2f - 1f;
        var tan = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        return new Vector3(ndcX * tan * (width / height), ndcY * tan, 1f);
    }
}
