/*
 * Builds a complete driving display in a fresh engine, so that tests can press keys or touch the
 * screen and read the resulting inputs. The constructor sets the vehicle settings, creates the
 * controls under a display that is still off, hands them to ZRT_MobileButtons and DrivingKeys, and
 * only then switches the display on. Pedals, steering and boost are read as values from Buttons,
 * while toggles, hold buttons, camera and radio leave a line of text in Raised. Tests advance time
 * with Frames and must dispose the fixture, since it changes shared settings.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>
/// A driving display's controls at the reference resolution: pedals, arrows, wheel, handbrake and
/// boost on a canvas, the touch controls over them, the key bindings, and the light, indicator and
/// hazard toggles, the horn, look-back and camera buttons with a record of what they raised.
/// Buttons ramp to full in 1 s (60 frames), so a value can be held part way.
/// </summary>
internal sealed class DrivingControlsFixture : IDisposable
{
    public const double Frame = 1.0 / 60;

    public readonly UiCanvas Canvas;
    public readonly SceneObject Display;
    public readonly ZRT_MobileButtons Buttons;
    public readonly DrivingKeys Keys;
    public readonly VehicleButtonInput Gas, Brake, Left, Right, Handbrake, Nos;
    public readonly VehicleSteeringWheelInput Wheel;
    public readonly UiToggle Lights, LeftIndicator, RightIndicator, Hazard;
    public readonly HoldButton Horn, LookBack;
    public readonly UiButton Camera;
    /// <summary>
    /// Entries stay in the order they were raised: a name with "on" or "off" for toggles, with
    /// "held" or "let go" for hold buttons, and the bare name for the camera and the radio.
    /// </summary>
    public readonly List<string> Raised = new();

    public DrivingControlsFixture(VehicleSettings.ControlType type = VehicleSettings.ControlType.ARROWS, bool handbrake = true, bool nos = true)
    {
        TestEngine.Reset();
        VehicleSettings.Reload();
        // Set after the reload, which would otherwise overwrite it, and before the display goes
        // live with this control type.
        VehicleSettings.controlType = type;
        VehicleSettings.buttonSensitivity = 1f;
        AppInfo.SetScreenSize(1920, 1080);
        Canvas = new SceneObject("Canvas").Attach<UiCanvas>();
        Display = new SceneObject("Driving display");
        Display.Transform.SetParent(Canvas.Transform, false);
        Display.Attach<UiRect>().Stretch();
        // Off while the controls are made and wired, so that the components on it first go live
        // with their references filled in.
        Display.SetLive(false);

        Left = ButtonAt("Left", 100f, 100f);
        Right = ButtonAt("Right", 300f, 100f);
        Brake = ButtonAt("Brake", 1500f, 100f);
        Gas = ButtonAt("Gas", 1750f, 100f);
        // Null when left out, although the field's type does not show it, so a test may use
        // Handbrake or Nos only if it asked for them.
        Handbrake = handbrake ? ButtonAt("Handbrake", 1500f, 400f) : null!;
        Nos = nos ? ButtonAt("Boost", 1750f, 400f) : null!;
        Wheel = Rect("Wheel", 200f, 300f, 240f).SceneObject.Attach<VehicleSteeringWheelInput>();

        Buttons = Display.Attach<ZRT_MobileButtons>();
        Buttons.gasButton = Gas;
        Buttons.brakeButton = Brake;
        Buttons.leftButton = Left;
        Buttons.rightButton = Right;
        Buttons.steeringWheel = Wheel;
        Buttons.handbrakeButton = handbrake ? Handbrake : null;
        Buttons.NOSButton = nos ? Nos : null;

        Lights = Toggle("Lights");
        LeftIndicator = Toggle("Left indicator");
        RightIndicator = Toggle("Right indicator");
        Hazard = Toggle("Hazard");
        Horn = Hold("Horn");
        LookBack = Hold("Look back");
        Camera = Rect("Camera", 900f, 900f, 80f).SceneObject.Attach<UiButton>();
        Camera.onClick.Subscribe(() => Raised.Add("Camera"));

        Keys = Display.Attach<DrivingKeys>();
        Keys.mobileButtons = Buttons;
        Keys.lightsToggle = Lights;
        Keys.leftToggle = LeftIndicator;
        Keys.rightToggle = RightIndicator;
        Keys.emergencyToggle = Hazard;
        Keys.hornButton = Horn;
        Keys.lookBackButton = LookBack;
        Keys.cameraButton = Camera;
        // The radio has no control on this display, so its key is recorded from the event of
        // DrivingKeys itself.
        Keys.onRadio.Subscribe(() => Raised.Add("Radio"));

        Display.SetLive(true);
    }

    /// <summary>The centre of a control on the screen (pixels, y up), where a finger presses it.</summary>
    public static Vector2 ScreenPoint(Component control)
    {
        // Brings the layout up to date first, so that a control just built or moved gives its
        // current place.
        Engine.Interface.Refresh();
        return Engine.Interface.ScreenPointOf(control.Get<UiRect>()!);
    }

    public static void Frames(int n) => Engine.Loop.RunFrames(n, Frame);

    private UiRect Rect(string name, float x, float y, float size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Display.Transform, false);
        var rect = o.Attach<UiRect>();
        // Both anchors sit in the lower left corner, so x and y are offsets from there and do not
        // depend on the display's size.
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.SizeOffset = new Vector2(size, size);
        rect.AnchorOffset = new Vector2(x, y);
        o.Attach<UiImage>();
        return rect;
    }

    private VehicleButtonInput ButtonAt(string name, float x, float y)
    {
        var button = Rect(name, x, y, 120f).SceneObject.Attach<VehicleButtonInput>();
        button.riseTime = 1f;
        button.fallTime = 1f;
        return button;
    }

    private UiToggle Toggle(string name)
    {
        var toggle = Rect(name, 900f, 600f + Raised.Count, 60f).SceneObject.Attach<UiToggle>();
        toggle.onValueChanged.Subscribe(on => Raised.Add(name + (on ? " on" : " off")));
        return toggle;
    }

    private HoldButton Hold(string name)
    {
        var button = Rect(name, 700f, 800f, 80f).SceneObject.Attach<HoldButton>();
        button.onHeldChanged.Subscribe(on => Raised.Add(name + (on ? " held" : " let go")));
        return button;
    }

    public void Dispose()
    {
        // A key still held, or the control type chosen here, is shared state that would otherwise
        // reach the next test.
        Engine.Keyboard.ReleaseAll();
        VehicleSettings.Reload();
    }
}
