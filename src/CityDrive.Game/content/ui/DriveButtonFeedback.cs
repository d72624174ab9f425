using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.ui;

/// <summary>
/// How a held driving control shows it is held, by a finger or a key: the face darkens towards
/// <see cref="pressedColor"/> and the control sinks to <see cref="pressedScale"/>, on real time.
/// </summary>
public sealed class DriveButtonFeedback : Behaviour
{
    public UiImage? face;
    public Color idleColor = Color.White;
    public Color pressedColor = Color.White;
    public float pressedScale = 0.93f;
    public float speed = 18f;

    [NotCloned] private VehicleButtonInput? pedal;
    [NotCloned] private HoldButton? hold;
    [NotCloned] private VehicleSteeringWheelInput? wheel;
    [NotCloned] private float amount;

    protected override void OnWake()
    {
        pedal = Get<VehicleButtonInput>();
        hold = Get<HoldButton>();
        wheel = Get<VehicleSteeringWheelInput>();
    }

    protected override void OnEnabled()
    {
        amount = 0f;
        Show();
    }

    protected override void OnInterfaceStep()
    {
        var held = pedal != null ? pedal.IsPressed : hold != null ? hold.IsHeld : wheel != null && (wheel.IsPressed || wheel.KeyInput != 0f);
        var target = held ? 1f : 0f;
        if (amount == target) return;
        amount = MathUtil.StepToward(amount, target, Engine.Time.UnscaledDelta * speed);
        Show();
    }

    private void Show()
    {
        if (face != null) face.Color = Color.Lerp(idleColor, pressedColor, amount);
        var s = MathUtil.LerpUnbounded(1f, pressedScale, amount);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
