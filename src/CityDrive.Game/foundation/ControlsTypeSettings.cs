using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.foundation;

/// <summary>
/// The steering option: one toggle per control type (tilt, arrows, wheel, in that order), stored under
/// "car_control_type" and handed to the vehicle kit.
/// </summary>
public sealed class ControlsTypeSettings : SettingsBehaviour
{
    public const string PREFS_TAG = "car_control_type";
    public const int ACCELEROMETER = 0;
    public const int ARROWS = 1;
    public const int STEERING_WHEEL = 2;

    public UiToggle[] toggles = Array.Empty<UiToggle>();

    // The listeners this component adds, so that closing removes those and nobody else's.
    [NotCloned] private Action<bool>[]? listeners;

    /// <summary>The stored control type (arrows when none is stored).</summary>
    public static int CurrentControlType
    {
        get => Preferences.Current.GetInt(PREFS_TAG, ARROWS);
        set => Preferences.Current.SetInt(PREFS_TAG, value);
    }

    /// <summary>Stores the type and sets the vehicle kit's control type; an unknown type is stored and nothing more.</summary>
    public void SetControlType(int type)
    {
        CurrentControlType = type;
        switch (type)
        {
            case ACCELEROMETER:
                VehicleSettings.controlType = VehicleSettings.ControlType.ACCELEROMETER;
                break;
            case ARROWS:
                VehicleSettings.controlType = VehicleSettings.ControlType.ARROWS;
                break;
            case STEERING_WHEEL:
                VehicleSettings.controlType = VehicleSettings.ControlType.STEERING_WHEEL;
                break;
        }
    }

    public override void ApplySettings() => SetControlType(CurrentControlType);

    protected override void OnWake()
    {
        toggles = SceneObject.GetAllBelow<UiToggle>(includeInactive: true);
        listeners = new Action<bool>[toggles.Length];
        for (var i = 0; i < toggles.Length; i++)
        {
            var type = i;
            listeners[i] = on =>
            {
                if (on) SetControlType(type);
            };
        }
    }

    protected override void OnEnabled()
    {
        if (toggles.Length > 0) toggles[Math.Clamp(CurrentControlType, 0, toggles.Length - 1)].IsOn = true;
        SetControlType(CurrentControlType);
        if (listeners == null) return;
        for (var i = 0; i < toggles.Length; i++) toggles[i].onValueChanged.Subscribe(listeners[i]);
    }

    protected override void OnDisabled()
    {
        if (listeners == null) return;
        for (var i = 0; i < toggles.Length; i++) toggles[i].onValueChanged.Unsubscribe(listeners[i]);
    }
}
