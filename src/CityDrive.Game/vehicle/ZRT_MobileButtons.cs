using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The on-screen driving controls: pedals, arrows, handbrake, boost, the steering wheel and the tilt,
/// each read into one input value every frame for the driving display to hand to the car. Lays the
/// controls out for the chosen steering and for drag races, where there is nothing to steer.
/// </summary>
public sealed class ZRT_MobileButtons : Behaviour
{
    private const float MaxBoost = 2.5f;

    public VehicleSettings? ZRTSettingsInstance;

    public VehicleButtonInput? gasButton;
    public VehicleButtonInput? brakeButton;
    public VehicleButtonInput? leftButton;
    public VehicleButtonInput? rightButton;
    public VehicleSteeringWheelInput? steeringWheel;
    public VehicleButtonInput? handbrakeButton;
    public VehicleButtonInput? NOSButton;
    public SceneObject? gearButton;

    /// <summary>Hidden copies that keep where the brake and handbrake buttons were designed to be.</summary>
    [NotCloned] public Transform? originBrakeButton;
    [NotCloned] public Transform? originHandbrakeButton;

    public float gasInput { get; set; }

    public float brakeInput { get; set; }

    public float leftInput { get; set; }

    public float rightInput { get; set; }

    public float steeringWheelInput { get; set; }

    public float handbrakeInput { get; set; }

    public float NOSInput { get; set; } = 1f;

    public float gyroInput { get; set; }

    /// <summary>The drag-race layout (no steering). Setting it stores the flag only: call <see cref="RefreshControllersUI"/> after.</summary>
    public bool DragMode { get; set; }

    /// <summary>The vehicle kit's shared settings, fetched on first use.</summary>
    public VehicleSettings ZRTSettings => ZRTSettingsInstance ??= VehicleSettings.Instance;

    /// <summary>The button's value, 0 for a missing one.</summary>
    public float GetInput(VehicleButtonInput? button) => button != null && !button.IsDestroyed ? button.Value : 0f;

    protected override void OnWake()
    {
        DragMode = false;
        originBrakeButton = KeepOrigin(brakeButton);
        originHandbrakeButton = KeepOrigin(handbrakeButton);
    }

    protected override void OnEnabled() => RefreshControllersUI();

    protected override void OnFrame()
    {
        gasInput = GetInput(gasButton);
        brakeInput = GetInput(brakeButton);
        leftInput = GetInput(leftButton);
        rightInput = GetInput(rightButton);
        if (steeringWheel != null && !steeringWheel.IsDestroyed) steeringWheelInput = steeringWheel.Value;
        gyroInput = VehicleSettings.controlType == VehicleSettings.ControlType.ACCELEROMETER
            ? Engine.Input.Tilt.Acceleration.X * VehicleSettings.gyroSensitivity
            : 0f;
        handbrakeInput = GetInput(handbrakeButton);
        NOSInput = MathUtil.Clamp(GetInput(NOSButton) * MaxBoost, 1f, MaxBoost);
    }

    /// <summary>Lays the controls out for <see cref="DragMode"/> and the chosen steering. Gas and boost never move.</summary>
    public void RefreshControllersUI()
    {
        _ = ZRTSettings;
        if (DragMode)
        {
            ToDesignedPlaces();
            SetShown(steeringWheel, false);
            SetShown(leftButton, false);
            SetShown(rightButton, false);
            return;
        }
        switch (VehicleSettings.controlType)
        {
            case VehicleSettings.ControlType.ARROWS:
                ToDesignedPlaces();
                SetShown(steeringWheel, false);
                SetShown(leftButton, true);
                SetShown(rightButton, true);
                break;
            case VehicleSettings.ControlType.STEERING_WHEEL:
                ToDesignedPlaces();
                SetShown(steeringWheel, true);
                SetShown(leftButton, false);
                SetShown(rightButton, false);
                break;
            case VehicleSettings.ControlType.ACCELEROMETER:
                // The thumbs that held the arrows take the brake and the handbrake.
                Place(brakeButton, leftButton?.Transform);
                Place(handbrakeButton, rightButton?.Transform);
                SetShown(steeringWheel, false);
                SetShown(leftButton, false);
                SetShown(rightButton, false);
                break;
        }
    }

    private void ToDesignedPlaces()
    {
        Place(brakeButton, originBrakeButton);
        Place(handbrakeButton, originHandbrakeButton);
    }

    private static Transform? KeepOrigin(VehicleButtonInput? button)
    {
        if (button == null || button.IsDestroyed) return null;
        var t = button.Transform;
        var copy = SceneObject.Clone(button.SceneObject, t.Position, t.Rotation, t.Parent);
        copy.Name = button.SceneObject.Name + " (designed place)";
        copy.SetLive(false);
        return copy.Transform;
    }

    private static void Place(VehicleButtonInput? button, Transform? at)
    {
        if (button == null || button.IsDestroyed || at == null || at.SceneObject.IsDestroyed) return;
        button.Transform.Position = WorldPosition(at);
    }

    // A rectangle keeps its place against its anchors as the screen changes size; bring it up to date
    // before its world position is read (a hidden one is not laid out).
    private static System.Numerics.Vector3 WorldPosition(Transform t)
    {
        var rect = t.SceneObject.Get<UiRect>();
        if (rect != null) _ = rect.AnchorOffset;
        return t.Position;
    }

    private static void SetShown(Behaviour? control, bool shown)
    {
        if (control == null || control.IsDestroyed) return;
        control.SceneObject.SetLive(shown);
    }
}
