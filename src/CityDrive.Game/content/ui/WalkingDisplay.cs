using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// The walking display as the scene holds it: the canvas with its <see cref="FPSCanvas"/>, a look area
/// over the whole screen behind everything, the joystick at the lower left (its touch area is the
/// lower-left part of the screen; the base and stick jump under the finger), a crosshair, the pause
/// button at the top right and the get-in button at the right (hidden until something shows it).
/// </summary>
public sealed class WalkingDisplay
{
    public const string CanvasName = "FPS Canvas";

    /// <summary>Diameter of the joystick's base and of its stick, canvas units.</summary>
    public const float BaseSize = 230f;
    public const float StickSize = 112f;

    /// <summary>Where the base rests: its centre from the lower-left corner of the screen.</summary>
    public static readonly Vector2 RestPosition = new(260f, 250f);

    private WalkingDisplay(FPSCanvas canvas, VirtualJoistickV2 joystick, PointerDragArea lookArea, UiButton pauseButton, UiButton carEnterButton)
    {
        Canvas = canvas;
        Joystick = joystick;
        LookArea = lookArea;
        PauseButton = pauseButton;
        CarEnterButton = carEnterButton;
    }

    public FPSCanvas Canvas { get; }

    public VirtualJoistickV2 Joystick { get; }

    public PointerDragArea LookArea { get; }

    /// <summary>The pause button: the scene binds its click and gives it the back key.</summary>
    public UiButton PauseButton { get; }

    public UiButton CarEnterButton { get; }

    /// <summary>The weapon block: fire button, ammo, crosshair and weapon menu.</summary>
    public WeaponUI? Weapons { get; private init; }

    /// <summary>
    /// Builds the walking display at the scene root; <paramref name="fpsInput"/> is the walking player's
    /// input (none: the first one in the scene, found when the canvas wakes).
    /// </summary>
    public static WalkingDisplay Build(FPSInputController? fpsInput = null, int sortingOrder = 0)
    {
        var canvas = UiKit.Canvas(CanvasName, sortingOrder);
        // Built asleep: the canvas and the joystick wake once their fields are set, as a scene's objects do.
        canvas.SceneObject.SetLive(false);
        var root = canvas.Transform;
        var fpsCanvas = canvas.SceneObject.Attach<FPSCanvas>();
        fpsCanvas.fpsInput = fpsInput;

        var look = UiKit.Image(root, "Look Area", null, Color.Clear, hit: true);
        look.Rect.Fill();
        var lookArea = look.SceneObject.Attach<PointerDragArea>();
        lookArea.onDrag.AddTarget(fpsCanvas, nameof(FPSCanvas.OnDrag));

        Crosshair(root);
        var joystick = BuildJoystick(root);
        joystick.onMove.AddTarget(fpsCanvas, nameof(FPSCanvas.OnMove));
        var weaponBlock = content.weapons.WeaponBlock.Build(root);
        var pause = PauseButtonAt(root);
        var enter = CarButton(root);
        InteractionSwitch.Build(root, Vector2.One, new Vector2(-150f, -32f), 96f);
        fpsCanvas.carEnterButton = enter;
        canvas.SceneObject.SetLive(true);
        return new WalkingDisplay(fpsCanvas, joystick, lookArea, pause, enter) { Weapons = weaponBlock };
    }

    private static void Crosshair(Transform root)
    {
        UiKit.Image(root, "Crosshair Shadow", UiSprites.Circle, new Color(0f, 0f, 0f, 0.35f)).Rect.Centered(14f, 14f);
        UiKit.Image(root, "Crosshair", UiSprites.Circle, new Color(1f, 1f, 1f, 0.85f)).Rect.Centered(8f, 8f);
    }

    private static VirtualJoistickV2 BuildJoystick(Transform root)
    {
        // The touch area: the lower left of the screen, so a thumb finds the stick wherever it lands there.
        var area = UiKit.Image(root, "Joystick", null, Color.Clear, hit: true);
        area.Rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        area.Rect.Pivot = Vector2.Zero;
        area.Rect.SizeOffset = new Vector2(820f, 640f);
        area.Rect.AnchorOffset = Vector2.Zero;

        var stickBase = Place(UiKit.Element("Base", area.Transform), BaseSize);
        UiKit.Image(stickBase.Transform, "Shadow", UiSprites.Circle, new Color(0f, 0f, 0f, 0.22f)).Rect.Fill(-10f, -14f, -10f, -6f);
        UiKit.Image(stickBase.Transform, "Fill", UiSprites.Circle, new Color(0.05f, 0.07f, 0.11f, 0.62f)).Rect.Fill();
        UiKit.Image(stickBase.Transform, "Rim", UiSprites.Ring, new Color(1f, 1f, 1f, 0.16f)).Rect.Fill();
        UiKit.Image(stickBase.Transform, "Inner Rim", UiSprites.Ring, new Color(1f, 1f, 1f, 0.07f)).Rect.Fill(46f, 46f, 46f, 46f);
        for (var i = 0; i < 4; i++)
        {
            // Chevrons pointing out, up first, then anticlockwise.
            var angle = i * 90f;
            var dir = new Vector2(-MathF.Sin(angle * MathUtil.DegToRad), MathF.Cos(angle * MathUtil.DegToRad));
            var chevron = UiKit.Image(stickBase.Transform, "Chevron", UiSprites.ArrowDown, new Color(1f, 1f, 1f, 0.55f));
            chevron.Rect.Centered(34f, 34f, dir.X * 86f, dir.Y * 86f);
            chevron.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (angle + 180f) * MathUtil.DegToRad);
        }

        var stick = Place(UiKit.Element("Stick", area.Transform), StickSize);
        UiKit.Image(stick.Transform, "Shadow", UiSprites.Circle, new Color(0f, 0f, 0f, 0.35f)).Rect.Fill(-6f, -12f, -6f, 0f);
        UiKit.Image(stick.Transform, "Knob", UiSprites.Circle, UiStyle.Accent).Rect.Fill();
        UiKit.Image(stick.Transform, "Face", UiSprites.Circle, UiStyle.AccentLight).Rect.Fill(14f, 14f, 14f, 14f);
        UiKit.Image(stick.Transform, "Grip", UiSprites.Ring, new Color(1f, 1f, 1f, 0.55f)).Rect.Fill(30f, 30f, 30f, 30f);

        var joystick = area.SceneObject.Attach<VirtualJoistickV2>();
        joystick.MovementRange = 50f;
        joystick.MoveBase = true;
        joystick.SnapsToFinger = true;
        joystick.JoystickMoveAxis = VirtualJoistickV2.ControlMovementDirection.Both;
        joystick.JoystickBase = stickBase;
        joystick.Stick = stick;
        return joystick;
    }

    // Base and stick share the parent and the anchor setting, so equal anchored positions are one place.
    private static UiRect Place(UiRect rect, float size)
    {
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = new Vector2(0.5f);
        rect.SizeOffset = new Vector2(size);
        rect.AnchorOffset = RestPosition;
        return rect;
    }

    private static UiButton PauseButtonAt(Transform root)
    {
        var button = RoundButton(root, "PauseButton", UiSprites.Rounded, new Color(0.10f, 0.13f, 0.19f, 0.72f), out var rect);
        rect.SetAnchors(Vector2.One, Vector2.One);
        rect.Pivot = Vector2.One;
        rect.SizeOffset = new Vector2(96f, 96f);
        rect.AnchorOffset = new Vector2(-36f, -32f);
        UiKit.Image(button.Transform, "Border", UiSprites.Outline, UiStyle.PanelBorder).Rect.Fill();
        UiKit.Image(button.Transform, "Bar Left", UiSprites.RoundedSmall, UiStyle.Text).Rect.Centered(13f, 40f, -11f);
        UiKit.Image(button.Transform, "Bar Right", UiSprites.RoundedSmall, UiStyle.Text).Rect.Centered(13f, 40f, 11f);
        return button;
    }

    private static UiButton CarButton(Transform root)
    {
        var button = RoundButton(root, "CarEnterButton", UiSprites.Circle, UiStyle.Accent, out var rect);
        rect.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        rect.Pivot = new Vector2(0.5f);
        rect.SizeOffset = new Vector2(176f, 176f);
        rect.AnchorOffset = new Vector2(-250f, 300f);
        var ink = UiStyle.TextOnAccent;
        // A small car seen from the side: cabin, body, two wheels.
        UiKit.Image(button.Transform, "Cabin", UiSprites.RoundedSmall, ink).Rect.Centered(54f, 30f, -2f, 18f);
        UiKit.Image(button.Transform, "Window", UiSprites.RoundedSmall, UiStyle.AccentLight).Rect.Centered(40f, 16f, -2f, 19f);
        UiKit.Image(button.Transform, "Body", UiSprites.RoundedSmall, ink).Rect.Centered(96f, 30f, 0f, -4f);
        foreach (var x in (ReadOnlySpan<float>)[-28f, 28f])
        {
            UiKit.Image(button.Transform, "Wheel", UiSprites.Circle, ink).Rect.Centered(28f, 28f, x, -22f);
            UiKit.Image(button.Transform, "Hub", UiSprites.Circle, UiStyle.AccentLight).Rect.Centered(10f, 10f, x, -22f);
        }
        var key = UiKit.Image(button.Transform, "Key", UiSprites.RoundedSmall, new Color(0.10f, 0.13f, 0.19f, 0.85f));
        key.Rect.Centered(40f, 40f, 0f, -66f);
        UiKit.Label(key.Transform, "Label", "E", UiStyle.SmallSize, UiStyle.Text, UiAlign.Center, bold: true).Rect.Fill();
        return button;
    }

    private static UiButton RoundButton(Transform root, string name, UiSprite sprite, Color color, out UiRect rect)
    {
        var background = UiKit.Image(root, name, sprite, color, hit: true);
        rect = background.Rect;
        var button = background.SceneObject.Attach<UiButton>();
        button.TintTarget = background;
        button.Colors = UiStyle.Controls;
        var press = background.SceneObject.Attach<ButtonPressAnimation>();
        press.button = background.Rect;
        press.pressedScale = new Vector3(0.94f, 0.94f, 1f);
        return button;
    }
}
