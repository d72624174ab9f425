using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// An on-screen indicator of a world target: icon and label at its screen point, or stuck to the edge of
/// the screen area with an arrow towards it when it is off screen or behind; the distance in metres or
/// kilometres; a fade-out near the target; and an optional enlarged preview at a fixed point.
/// </summary>
public class CameraTargetV2 : Behaviour
{
    public const float PREVIEW_TIME = 3f;
    public const float PREVIEW_FADE_TIME = 0.3f;
    public const float FADE_SPEED = 5f;

    /// <summary>Within this distance of its target an indicator fades out; the player's scan sets it to its radius.</summary>
    public static float ClosestDistance = 1.4f;

    public Transform? target;
    public UiRect? arrow;
    public float arrowAngleOffset = -90f;
    public UiImage? image;
    public UiImage? arrowImage;
    public UiText? text;
    public UiText? distance;
    public Color Color = Color.White;
    public Color TextColor = Color.White;
    public bool alwaysInScreen = true;
    public bool DisplayDistance = true;
    public float previewScale = 1.2f;
    public bool DisplayPreview;

    [NotCloned] public Vector3 direction;
    [NotCloned] public Vector3 screenPosition;
    [NotCloned] public Vector3 markerPosition;
    [NotCloned] public Vector3 scale = Vector3.One;
    [NotCloned] public Vector3 prevewScale = Vector3.One;
    [NotCloned] public float directionAngleHorizontal;
    [NotCloned] public Vector2 size;
    [NotCloned] public UiGroup? fader;
    [NotCloned] public float previewTimer = PREVIEW_TIME;
    [NotCloned] public float previewFadeTimer = PREVIEW_FADE_TIME;

    [NotCloned] private UiRect? rect;

    // The distance text is rebuilt only when the value it shows changes: whole metres, or tenths of a
    // kilometre stored as -1 - tenths; int.MinValue is the empty text.
    [NotCloned] private int shownDistance = int.MaxValue;

    public string Text
    {
        get => text != null ? text.Text : "";
        set
        {
            if (text != null) text.Text = value;
        }
    }

    public UiSprite? Image
    {
        get => image?.Sprite;
        set
        {
            if (image != null) image.Sprite = value;
        }
    }

    public UiSprite? Arrow
    {
        get => arrowImage?.Sprite;
        set
        {
            if (arrowImage != null) arrowImage.Sprite = value;
        }
    }

    public float Distance => direction.Length();

    public static Vector3 PreviewPosition => CameraTargetManager.Instance?.previewPosition is { } p && !p.IsDestroyed ? p.Transform.Position : Vector3.Zero;

    /// <summary>The area indicators are clamped to, in screen pixels.</summary>
    public static RectArea SCREEN
    {
        get
        {
            var r = CameraTargetManager.Instance?.targetRect;
            if (r == null || r.IsDestroyed) return new RectArea(0f, 0f, AppInfo.ScreenWidth, AppInfo.ScreenHeight);
            // The area's world corners are pixels on the overlay canvas; its local rectangle is canvas units.
            Span<Vector3> corners = stackalloc Vector3[4];
            r.GetCornersInWorld(corners);
            var min = new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y));
            var max = new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
            return RectArea.FromMinMax(min, max);
        }
    }

    protected override void OnWake()
    {
        rect = Get<UiRect>() ?? SceneObject.Attach<UiRect>();
        size = rect.Size;
        scale = Transform.LocalScale;
        prevewScale = scale * previewScale;
        previewTimer = PREVIEW_TIME;
        previewFadeTimer = PREVIEW_FADE_TIME;
        if (image != null) fader = image.Get<UiGroup>() ?? image.SceneObject.Attach<UiGroup>();
    }

    protected override void OnEnabled()
    {
        // Taken again from the pool, an indicator starts afresh: no preview, fully shown, white text.
        DisplayPreview = false;
        ResetPreviewTimers(false);
        if (fader != null) fader.Alpha = 1f;
        TextColor = Color.White;
        shownDistance = int.MaxValue;
        if (rect != null) Transform.LocalScale = scale;
    }

    public void ShowPreview(bool skipFadeIn = false)
    {
        if (DisplayPreview) return;
        DisplayPreview = true;
        ResetPreviewTimers(skipFadeIn);
    }

    public void ResetPreviewTimers(bool skipFadeIn)
    {
        previewTimer = PREVIEW_TIME;
        previewFadeTimer = skipFadeIn ? -1f : PREVIEW_FADE_TIME;
    }

    protected override void OnLateStep()
    {
        var camera = StaticCamera.Camera;
        var eye = StaticCamera.Transform;
        if (target == null || target.SceneObject.IsDestroyed || camera == null || eye == null) return;
        direction = target.Position - eye.Position;
        screenPosition = camera.WorldToScreen(target.Position);
        markerPosition = new Vector3(screenPosition.X, screenPosition.Y, Math.Clamp(screenPosition.Z, -5f, 5f));
        if (image != null) image.Color = Color;
        if (arrowImage != null) arrowImage.Color = Color;
        if (text != null) text.Color = TextColor;
        if (distance != null) distance.Color = TextColor;
        var d = direction.Length();
        UpdateDistanceText(d);

        var r = SCREEN;
        var dt = Engine.Time.Delta;
        var onScreen = screenPosition.Z > 0f && screenPosition.X >= r.XMin && screenPosition.X < r.XMax
            && screenPosition.Y >= r.YMin && screenPosition.Y < r.YMax;
        if (onScreen)
        {
            SetLive(arrowImage, false);
            SetLive(text, true);
            SetLive(distance, true);
            if (fader != null) fader.Alpha = MathUtil.LerpUnbounded(fader.Alpha, d > ClosestDistance ? 1f : 0f, MathUtil.Saturate(dt * FADE_SPEED));
        }
        else if (alwaysInScreen)
        {
            SetLive(arrowImage, !DisplayPreview);
            SetLive(text, DisplayPreview);
            SetLive(distance, DisplayPreview);
            var flat = new Vector3(eye.Forward.X, 0f, eye.Forward.Z);
            var to = new Vector3(direction.X, 0f, direction.Z);
            directionAngleHorizontal = SignedAngle(flat, to);
            // The margin is the indicator's size in canvas units, turned into pixels like the area.
            var margin = size * CameraTargetManager.CanvasScaleFactor;
            var x = markerPosition.X;
            var y = markerPosition.Y;
            var cx = Math.Clamp(x, r.XMin + margin.X, MathF.Max(r.XMin + margin.X, r.XMax - margin.X));
            var cy = Math.Clamp(y, r.YMin + margin.Y, MathF.Max(r.YMin + margin.Y, r.YMax - margin.Y));
            if (directionAngleHorizontal < -90f || directionAngleHorizontal > 90f)
            {
                x = r.XMax - cx;
                y = r.YMax - cy;
            }
            else
            {
                x = cx;
                y = cy;
            }
            if (screenPosition.Z < 0f) y = r.YMin + margin.Y;
            markerPosition = new Vector3(x, y, markerPosition.Z);
            if (fader != null) fader.Alpha = 1f;
        }
        else
        {
            markerPosition = new Vector3(2f * AppInfo.ScreenWidth, 2f * AppInfo.ScreenHeight, markerPosition.Z);
            if (fader != null) fader.Alpha = 1f;
        }
        if (arrow != null) arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (arrowAngleOffset - directionAngleHorizontal) * MathUtil.DegToRad);

        if (!DisplayPreview)
        {
            Transform.Position = markerPosition;
            Transform.LocalScale = scale;
        }
        else StepPreview(dt);
    }

    private void StepPreview(float dt)
    {
        var p = PreviewPosition;
        var m = markerPosition;
        if (fader != null) fader.Alpha = 1f;
        if (previewFadeTimer >= 0f && previewTimer > 0f)
        {
            var k = previewFadeTimer / PREVIEW_FADE_TIME;
            Transform.Position = Vector3.Lerp(p, m, MathUtil.Saturate(k));
            Transform.LocalScale = Vector3.Lerp(prevewScale, scale, MathUtil.Saturate(k));
            previewFadeTimer -= dt;
        }
        else if (previewTimer > 0f && previewFadeTimer < 0f)
        {
            Transform.Position = p;
            Transform.LocalScale = prevewScale;
            previewTimer -= dt;
            if (previewTimer <= 0f) previewFadeTimer = PREVIEW_FADE_TIME;
        }
        if (previewFadeTimer > 0f && previewTimer <= 0f)
        {
            var k = previewFadeTimer / PREVIEW_FADE_TIME;
            Transform.Position = Vector3.Lerp(m, p, MathUtil.Saturate(k));
            Transform.LocalScale = Vector3.Lerp(scale, prevewScale, MathUtil.Saturate(k));
            previewFadeTimer -= dt;
        }
        // Ends once both timers reach zero or less: a frame landing exactly on 0 no longer holds it there.
        if (previewTimer <= 0f && previewFadeTimer <= 0f)
        {
            DisplayPreview = false;
            Transform.LocalScale = scale;
            ResetPreviewTimers(false);
        }
    }

    private void UpdateDistanceText(float d)
    {
        if (distance == null) return;
        int key;
        if (!DisplayDistance || DisplayPreview) key = int.MinValue;
        else if (d <= 200f) key = (int)d;
        else key = -1 - (int)MathF.Round(d / 100f);
        if (key == shownDistance) return;
        shownDistance = key;
        distance.Text = key == int.MinValue ? ""
            : key >= 0 ? key.ToString(CultureInfo.InvariantCulture) + "m"
            : (d / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + "km";
    }

    private static void SetLive(Component? c, bool live)
    {
        if (c != null && c.SceneObject.LiveSelf != live) c.SceneObject.SetLive(live);
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about the world's up axis (positive clockwise seen from above).</summary>
    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        var a = MathF.Atan2(from.X, from.Z);
        var b = MathF.Atan2(to.X, to.Z);
        var deg = (b - a) * MathUtil.RadToDeg;
        while (deg > 180f) deg -= 360f;
        while (deg < -180f) deg += 360f;
        return deg;
    }
}
