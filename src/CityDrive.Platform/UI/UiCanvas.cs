using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.UI;

/// <summary>
/// The root of a tree of interface elements. Overlay and camera canvases cover the screen and are
/// drawn after the 3D scene in <see cref="SortingOrder"/>; world canvases are objects of the world.
/// Children draw in hierarchy order, each over the ones before it.
/// </summary>
/// <remarks>
/// With <see cref="CanvasScaleMode.FollowScreen"/> a screen-covering canvas keeps
/// <see cref="DesignSize"/> canvas units across the screen, blending the width and height
/// ratios by <see cref="WidthHeightBalance"/> on a log scale; <see cref="ScaleFactor"/> is the pixels
/// per canvas unit.
/// </remarks>
public sealed class UiCanvas : Behaviour
{
    private CanvasMode mode = CanvasMode.Overlay;
    [NotCloned] private UiRect? rect;
    [NotCloned] private Vector2 appliedScreen;
    [NotCloned] private float appliedScale;
    [NotCloned] private int appliedVersion = -1;
    [NotCloned] internal int RegistrationOrder;

    // The pose and rectangle the object had before a screen mode took them over, so that turning the
    // canvas into a world canvas gives them back: a canvas added to an active object is enabled (and
    // laid out over the screen) before its mode can be set.
    [NotCloned] private bool screenPosed;
    [NotCloned] private Vector3 ownPosition;
    [NotCloned] private Quaternion ownRotation;
    [NotCloned] private Vector3 ownScale;
    [NotCloned] private Vector2 ownAnchorFrom;
    [NotCloned] private Vector2 ownAnchorTo;
    [NotCloned] private Vector2 ownPivot;
    [NotCloned] private Vector2 ownSize;

    public CanvasMode Mode
    {
        get => mode;
        set
        {
            if (mode != value) Engine.Interface?.NoteHitsChanged();
            mode = value;
            appliedVersion = -1;
            if (value == CanvasMode.World) RestoreOwnPose();
        }
    }

    /// <summary>Higher orders draw over lower ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The camera of a camera canvas; for world canvases the camera pointer events are taken through (none: the first camera).</summary>
    public Camera? Camera { get; set; }

    /// <summary>How far in front of its camera a camera canvas stands.</summary>
    public float CameraDistance { get; set; } = 100f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.FollowScreen;

    public Vector2 DesignSize { get; set; } = UiScreen.DesignSize;

    /// <summary>0 scales with the width, 1 with the height, in between a log-scale blend.</summary>
    public float WidthHeightBalance { get; set; } = 0.5f;

    public float ConstantScale { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit (1 for world canvases).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's own rectangle (added when missing).</summary>
    public UiRect Rect => rect ??= Get<UiRect>() ?? SceneObject.Attach<UiRect>();

    /// <summary>Whether this canvas lies under another canvas (then it draws as part of that one).</summary>
    public bool IsNested
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.SceneObject.Get<UiCanvas>() is { IsDestroyed: false }) return true;
            return false;
        }
    }

    /// <summary>The camera pointer events on this canvas are seen through: none for overlays.</summary>
    public Camera? EventCamera => mode switch
    {
        CanvasMode.Overlay => null,
        CanvasMode.Camera => Camera,
        _ => Camera ?? FirstCamera(),
    };

    protected override void OnWake()
    {
        Rect.CanvasRoot = this;
    }

    protected override void OnEnabled()
    {
        Rect.CanvasRoot = this;
        appliedVersion = -1;
        Engine.Interface.Register(this);
        ApplyScreen();
    }

    protected override void OnDisabled() => Engine.Interface.Unregister(this);

    /// <summary>Sizes and places a screen-covering canvas for the current screen and camera.</summary>
    internal void ApplyScreen()
    {
        if (mode == CanvasMode.World || IsDestroyed)
        {
            ScaleFactor = 1f;
            return;
        }
        var screen = UiScreen.Size;
        var scale = ScaleMode == CanvasScaleMode.FollowScreen
            ? UiScreen.ScaleFor(screen, DesignSize, WidthHeightBalance)
            : MathF.Max(ConstantScale, 1e-4f);
        var camera = mode == CanvasMode.Camera ? Camera : null;
        if (camera == null && screen == appliedScreen && scale == appliedScale && appliedVersion == 0) return;
        appliedScreen = screen;
        appliedScale = scale;
        appliedVersion = 0;
        ScaleFactor = scale;

        var r = Rect;
        if (!screenPosed) KeepOwnPose(r);
        r.CanvasRoot = null; // no recursion while sizing
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeOffset = screen / scale;
        r.CanvasRoot = this;

        var t = Transform;
        if (camera == null)
        {
            SetWorldPose(t, new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f), Quaternion.Identity, scale);
            return;
        }
        // A camera canvas fills the view at its distance: one pixel covers the frustum height there
        // divided by the screen height.
        var ct = camera.Transform;
        var distance = Math.Clamp(CameraDistance, camera.NearPlane + 0.01f, camera.FarPlane - 0.01f);
        var height = 2f * distance * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var worldPerPixel = height / MathF.Max(screen.Y, 1f);
        SetWorldPose(t, ct.Position + ct.Forward * distance, ct.Rotation, scale * worldPerPixel);
    }

    private void KeepOwnPose(UiRect r)
    {
        screenPosed = true;
        var t = Transform;
        ownPosition = t.LocalPosition;
        ownRotation = t.LocalRotation;
        ownScale = t.LocalScale;
        ownAnchorFrom = r.AnchorFrom;
        ownAnchorTo = r.AnchorTo;
        ownPivot = r.Pivot;
        ownSize = r.SizeOffset;
    }

    private void RestoreOwnPose()
    {
        if (!screenPosed || IsDestroyed) return;
        screenPosed = false;
        ScaleFactor = 1f;
        var r = Rect;
        r.CanvasRoot = null;
        r.SetAnchors(ownAnchorFrom, ownAnchorTo);
        r.Pivot = ownPivot;
        r.SizeOffset = ownSize;
        r.CanvasRoot = this;
        // Last, so the rectangle's anchor bookkeeping cannot shift it.
        var t = Transform;
        t.LocalPosition = ownPosition;
        t.LocalRotation = ownRotation;
        t.LocalScale = ownScale;
    }

    private static void SetWorldPose(Transform t, Vector3 position, Quaternion rotation, float scale)
    {
        if (t.Position != position) t.Position = position;
        if (t.Rotation != rotation) t.Rotation = rotation;
        var parentScale = t.Parent?.WorldScale ?? Vector3.One;
        var local = new Vector3(Div(scale, parentScale.X), Div(scale, parentScale.Y), Div(scale, parentScale.Z));
        if (t.LocalScale != local) t.LocalScale = local;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static Camera? FirstCamera()
    {
        var cameras = Engine.Rendering.CamerasInOrder;
        if (cameras.Count > 0) return cameras[0];
        var all = Engine.Rendering.Cameras;
        return all.Count > 0 ? all[0] : null;
    }
}
