using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.world;

/// <summary>The settings slider of how many pedestrians and traffic cars the city keeps.</summary>
public sealed class TrafficSettings : SettingsBehaviour
{
    public const int MIN_DENCITY = 0;
    public const int MAX_DENCITY = 20;
    public const int DEFAULT_DENCITY = 5;
    public const string PREFS_TAG = "traffic_dencity";

    public UiSlider? slider;

    [NotCloned] private Action<float>? changed;

    /// <summary>The stored density, 0..1 (0.25 when none is stored); written into the save store only.</summary>
    public static float TrafficDencity
    {
        get => GameData.GetFloat(PREFS_TAG, (float)DEFAULT_DENCITY / MAX_DENCITY);
        set => GameData.SetFloat(PREFS_TAG, value);
    }

    /// <summary>How many of each kind: 20 × the density, cut toward zero.</summary>
    public static int Count => (int)(MAX_DENCITY * MathUtil.Saturate(TrafficDencity));

    public override void ApplySettings() => ApplyCount();

    private static void ApplyCount()
    {
        var c = CityLifeController.Instance;
        if (c == null) return;
        c.citizenMaxCount = Count;
        c.trafficMaxCount = Count;
    }

    protected override void OnWake()
    {
        slider ??= GetBelow<UiSlider>(includeInactive: true);
        if (slider == null) return;
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.IntegersOnly = true;
        slider.NormalizedValue = TrafficDencity;
        changed = OnSliderValueChanged;
        slider.onValueChanged.Subscribe(changed);
    }

    protected override void OnDestroyed()
    {
        if (slider != null && changed != null) slider.onValueChanged.Unsubscribe(changed);
    }

    private void OnSliderValueChanged(float value)
    {
        _ = value;
        if (slider == null) return;
        TrafficDencity = slider.NormalizedValue;
        ApplyCount();
    }
}
