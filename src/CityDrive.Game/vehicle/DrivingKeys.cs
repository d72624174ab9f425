using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The desktop's hands on the driving display: keys and a gamepad press the same on-screen controls a
/// finger would, each its own hold, so gas, steering, handbrake and boost can all be held at once.
/// W/↑ gas, S/↓ brake (and reverse), A/D or ←/→ steer (the arrows, the on-screen wheel or the tilt,
/// whichever the player chose), Space handbrake, Shift boost, H horn, B look back, C camera, L lights,
/// Z/X indicators, V hazard lights, R the radio. Lives on the driving display, so it only acts while
/// the player drives.
/// </summary>
public sealed class DrivingKeys : Behaviour
{
    /// <summary>Trigger travel that counts as a press.</summary>
    public const float TriggerPress = 0.2f;

    /// <summary>Stick travel that counts as a press of an arrow.</summary>
    public const float StickPress = 0.5f;

    public ZRT_MobileButtons? mobileButtons;

    /// <summary>The display whose current car's radio R switches.</summary>
    public CarCanvas? carCanvas;
    public UiToggle? lightsToggle;
    public UiToggle? leftToggle;
    public UiToggle? rightToggle;
    public UiToggle? emergencyToggle;
    public HoldButton? hornButton;
    public HoldButton? lookBackButton;
    public UiButton? cameraButton;

    /// <summary>Raised when R (or the left shoulder) asks for the radio, after the current car's radio was switched.</summary>
    public SceneEvent onRadio = new();

    protected override void OnFrame()
    {
        var keys = Engine.Keyboard;
        var pad = Engine.Input.Gamepad;
        var padOn = pad.Connected;
        Engine.Input.Tilt.Emulated = VehicleSettings.controlType == VehicleSettings.ControlType.ACCELEROMETER;

        // Typing into a field (a chat line) is not driving.
        if (Engine.Interface.Selected is UiTextField { IsFocused: true })
        {
            ReleaseAll();
            return;
        }

        var stick = padOn ? pad.LeftStick.X : 0f;
        var steerLeft = keys.IsHeld(Key.A) || keys.IsHeld(Key.Left) || stick <= -StickPress;
        var steerRight = keys.IsHeld(Key.D) || keys.IsHeld(Key.Right) || stick >= StickPress;

        if (mobileButtons != null)
        {
            Hold(mobileButtons.gasButton, keys.IsHeld(Key.W) || keys.IsHeld(Key.Up) || padOn && pad.RightTrigger >= TriggerPress);
            Hold(mobileButtons.brakeButton, keys.IsHeld(Key.S) || keys.IsHeld(Key.Down) || padOn && pad.LeftTrigger >= TriggerPress);
            Hold(mobileButtons.leftButton, steerLeft);
            Hold(mobileButtons.rightButton, steerRight);
            Hold(mobileButtons.handbrakeButton, keys.IsHeld(Key.Space) || padOn && pad.IsHeld(GamepadButton.South));
            Hold(mobileButtons.NOSButton, keys.IsHeld(Key.LeftShift) || keys.IsHeld(Key.RightShift) || padOn && pad.IsHeld(GamepadButton.West));
            var wheel = mobileButtons.steeringWheel;
            if (wheel != null && !wheel.IsDestroyed)
                wheel.KeyInput = stick != 0f ? stick : (steerRight ? 1f : 0f) - (steerLeft ? 1f : 0f);
        }

        Hold(hornButton, keys.IsHeld(Key.H) || padOn && pad.IsHeld(GamepadButton.RightShoulder));
        Hold(lookBackButton, keys.IsHeld(Key.B) || padOn && pad.IsHeld(GamepadButton.East));

        // Switches act once per press, and not while the game stands paused under its menu.
        if (GamePause.Paused) return;
        if (keys.WentDown(Key.C) || padOn && pad.WentDown(GamepadButton.North)) Press(cameraButton);
        if (keys.WentDown(Key.L) || padOn && pad.WentDown(GamepadButton.DpadUp)) Press(lightsToggle);
        if (keys.WentDown(Key.Z) || padOn && pad.WentDown(GamepadButton.DpadLeft)) Press(leftToggle);
        if (keys.WentDown(Key.X) || padOn && pad.WentDown(GamepadButton.DpadRight)) Press(rightToggle);
        if (keys.WentDown(Key.V) || padOn && pad.WentDown(GamepadButton.DpadDown)) Press(emergencyToggle);
        if (keys.WentDown(Key.R) || padOn && pad.WentDown(GamepadButton.LeftShoulder))
        {
            // The cabin's radio thumb, when it is shown, is tapped as a finger would; else the radio directly.
            if (!InteractionKeys.TapRadioThumb(carCanvas?.CurrentCar?.gameObject)) ToggleRadio();
        }
    }

    /// <summary>Switches the current car's radio on or off, as a tap on it would.</summary>
    public void ToggleRadio()
    {
        var car = carCanvas?.CurrentCar?.gameObject;
        var radio = car != null && !car.IsDestroyed ? car.GetBelow<MusicPlayer>(includeInactive: true) : null;
        if (radio != null && radio.IsRunning) radio.Interact();
        onRadio.Invoke();
    }

    protected override void OnDisabled()
    {
        ReleaseAll();
        Engine.Input.Tilt.Emulated = false;
    }

    private void ReleaseAll()
    {
        if (mobileButtons != null)
        {
            Hold(mobileButtons.gasButton, false);
            Hold(mobileButtons.brakeButton, false);
            Hold(mobileButtons.leftButton, false);
            Hold(mobileButtons.rightButton, false);
            Hold(mobileButtons.handbrakeButton, false);
            Hold(mobileButtons.NOSButton, false);
            if (mobileButtons.steeringWheel is { IsDestroyed: false } wheel) wheel.KeyInput = 0f;
        }
        Hold(hornButton, false);
        Hold(lookBackButton, false);
    }

    private static void Hold(VehicleButtonInput? button, bool held)
    {
        if (button != null && !button.IsDestroyed && button.KeyHeld != held) button.KeyHeld = held;
    }

    private static void Hold(HoldButton? button, bool held)
    {
        if (button != null && !button.IsDestroyed && button.KeyHeld != held) button.KeyHeld = held;
    }

    /// <summary>A tap on a shown, usable control: a toggle flips, a button clicks.</summary>
    private static void Press(UiSelectable? control)
    {
        if (control == null || control.IsDestroyed || !control.IsRunning || !control.IsInteractable()) return;
        control.Submit();
    }
}
