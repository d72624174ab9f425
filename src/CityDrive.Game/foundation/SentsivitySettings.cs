using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.foundation;

/// <summary>
/// The sensitivity option: one slider from 1 to 100 for the walking aim and the car's tilt and button
/// steering alike, stored as 0..1 under "global_sensivity".
/// </summary>
public sealed class SentsivitySettings : SettingsBehaviour
{
    public const string PREFS_TAG = "global_sensivity";
    public const float FPS_SENS_MIN = 0.3f;
    public const float FPS_SENS_MAX = 1.3f;
    public const float CAR_SENS_MIN = 0.4f;
    public const float CAR_SENS_MAX = 1.6f;
    public const float SENS_DEF = 0.5f;

    public UiSlider? slider;

    [NotCloned] private Action<float>? changed;

    /// <summary>The stored sensitivity, 0..1 (0.5 when none is stored).</summary>
    public static float Sensivity
    {
        get => Preferences.Current.GetFloat(PREFS_TAG, SENS_DEF);
        set => Preferences.Current.SetFloat(PREFS_TAG, value);
    }

    /// <summary>The walking aim sensitivity: 0.3 to 1.3.</summary>
    public static float FPSSensivity => MathUtil.Lerp(FPS_SENS_MIN, FPS_SENS_MAX, Sensivity);

    /// <summary>The car's tilt and button sensitivity: 0.4 to 1.6.</summary>
    public static float CarSensivity => MathUtil.Lerp(CAR_SENS_MIN, CAR_SENS_MAX, Sensivity);

    /// <summary>Stores the slider's position (1 is 0, 100 is 1) and applies it.</summary>
    public void OnSliderValueChanged(float value)
    {
        Sensivity = (value - 1f) / 99f;
        Apply();
    }

    public override void ApplySettings() => Apply();

    protected override void OnWake()
    {
        slider ??= GetBelow<UiSlider>(includeInactive: true);
        if (slider == null) return;
        slider.MinValue = 1f;
        slider.MaxValue = 100f;
        slider.IntegersOnly = true;
        slider.NormalizedValue = Sensivity;
        changed = OnSliderValueChanged;
        slider.onValueChanged.Subscribe(changed);
    }

    protected override void OnDestroyed()
    {
        if (slider != null && changed != null) slider.onValueChanged.Unsubscribe(changed);
    }

    private static void Apply()
    {
        VehicleSettings.walkingAimSensitivity = FPSSensivity;
        VehicleSettings.gyroSensitivity = CarSensivity;
        VehicleSettings.buttonSensitivity = CarSensivity;
    }
}
