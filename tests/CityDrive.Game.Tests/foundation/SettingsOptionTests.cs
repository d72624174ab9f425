/*
 * Covers the option components that keep a player's choice in Preferences and pass it on to the
 * static VehicleSettings: control type, sensitivity and plain toggles. The tests build small
 * screens in code, switch them on so that the components read the stored value, then act as the
 * player through a slider value or a toggle. They check both ends, the stored preference and the
 * vehicle setting, because the two can differ until the player picks something. The fixture base
 * resets both before each test.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.foundation;

public sealed class SettingsOptionTests : SettingsTest
{
    [Fact]
    public void AFirstLaunchHasTheDefaultsEverywhere()
    {
        Assert.Equal(ControlsTypeSettings.ARROWS, ControlsTypeSettings.CurrentControlType);
        Assert.Equal(0.5f, SentsivitySettings.Sensivity);
        Assert.Equal(0.8f, SentsivitySettings.FPSSensivity, 5);
        Assert.Equal(1.0f, SentsivitySettings.CarSensivity, 5);

        var on = new SceneObject("on").Attach<SettingsToggle>();
        on.prefsTag = "music";
        on.enabledByDefault = true;
        var off = new SceneObject("off").Attach<SettingsToggle>();
        off.prefsTag = "hints";
        Assert.True(on.Enabled);
        Assert.False(off.Enabled);
        // Reading Enabled gave the default without storing it, so an untouched option still counts
        // as unset.
        Assert.False(Preferences.Current.HasKey("music"));
    }

    /// <summary>
    /// The slider runs from 1 to 100 and is stored as (slider - 1) / 99, so 50.5 gives 49.5 / 99 =
    /// 0.5. Walking sensitivity is 0.3 + stored, here 0.8. Car sensitivity is 0.4 + 1.2 * stored,
    /// here 1.0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.3f, 0.4f)]
    [InlineData(50.5f, 0.5f, 0.8f, 1.0f)]
    [InlineData(100f, 1f, 1.3f, 1.6f)]
    public void TheSliderStoresItsPositionAndSetsWalkingAndCarSensitivity(float slider, float stored, float walking, float car)
    {
        var root = new SceneObject("sensitivity");
        // The root stays off until slider and settings are both attached, so the settings
        // component finds its slider when it goes live.
        root.SetLive(false);
        var control = root.Attach<UiSlider>();
        root.Attach<SentsivitySettings>();
        root.SetLive(true);
        Assert.Equal(1f, control.MinValue);
        Assert.Equal(100f, control.MaxValue);
        // The stored 0.5 lies at 50.5, between two whole steps. Step 50 reads back as 49 / 99,
        // about 0.495, and step 51 as 50 / 99, about 0.505, so both fit the range.
        Assert.InRange(control.NormalizedValue, 0.49f, 0.51f); // the stored 0.5, on whole slider steps

        // Calls the handler directly, so 50.5 reaches it without being rounded to a slider step.
        control.Get<SentsivitySettings>()!.OnSliderValueChanged(slider);
        Assert.Equal(stored, Preferences.Current.GetFloat(SentsivitySettings.PREFS_TAG), 5);
        Assert.Equal(walking, VehicleSettings.walkingAimSensitivity, 5);
        Assert.Equal(car, VehicleSettings.gyroSensitivity, 5);
        Assert.Equal(car, VehicleSettings.buttonSensitivity, 5);
    }

    [Theory]
    [InlineData(ControlsTypeSettings.ACCELEROMETER, VehicleSettings.ControlType.ACCELEROMETER)]
    [InlineData(ControlsTypeSettings.ARROWS, VehicleSettings.ControlType.ARROWS)]
    [InlineData(ControlsTypeSettings.STEERING_WHEEL, VehicleSettings.ControlType.STEERING_WHEEL)]
    public void EachStoredControlTypeSelectsTheVehicleKitsOwn(int type, VehicleSettings.ControlType expected)
    {
        // A value outside the expected ones, so the assert cannot pass on a setting left over from
        // before.
        VehicleSettings.controlType = (VehicleSettings.ControlType)99;
        new SceneObject("controls").Attach<ControlsTypeSettings>().SetControlType(type);
        Assert.Equal(expected, VehicleSettings.controlType);
        Assert.Equal(type, ControlsTypeSettings.CurrentControlType);
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void AStoredTypeOutsideTheToggleRangeIsStoredAndSelectsTheNearestEndWithoutApplying(int stored, int selected)
    {
        // With three toggles the valid indices are 0 to 2, so 7 selects toggle 2 and -3 selects
        // toggle 0. Selecting a toggle to show the state must not run the player's path, or 7
        // would be overwritten with 2 and the vehicle setting would change.
        Preferences.Current.SetInt(ControlsTypeSettings.PREFS_TAG, stored);
        VehicleSettings.controlType = VehicleSettings.ControlType.STEERING_WHEEL;
        var (root, toggles) = ToggleRow("controls", 3);
        root.Attach<ControlsTypeSettings>();
        root.SetLive(true);

        Assert.Equal(selected, OnIndex(toggles));
        Assert.Equal(stored, ControlsTypeSettings.CurrentControlType);
        Assert.Equal(VehicleSettings.ControlType.STEERING_WHEEL, VehicleSettings.controlType);

        toggles[1].IsOn = true; // the player picks the arrows
        Assert.Equal(ControlsTypeSettings.ARROWS, ControlsTypeSettings.CurrentControlType);
        Assert.Equal(VehicleSettings.ControlType.ARROWS, VehicleSettings.controlType);
    }

    [Fact]
    public void ClosingTheControlChoiceRemovesOnlyItsOwnListeners()
    {
        var (root, toggles) = ToggleRow("controls", 3);
        root.Attach<ControlsTypeSettings>();
        var heard = 0;
        foreach (var t in toggles) t.onValueChanged.Subscribe(_ => heard++);
        root.SetLive(true);
        root.SetLive(false);
        // Switching the screen on may already have raised toggle changes, so the count restarts to
        // cover just the click below.
        heard = 0;

        toggles[2].IsOn = true;
        Assert.True(heard >= 1, "another component's listeners went with the screen");
        // Still the first-launch default: the closed screen no longer listens, so the click on
        // toggle 2 stores nothing.
        Assert.Equal(ControlsTypeSettings.ARROWS, ControlsTypeSettings.CurrentControlType);
    }
}
