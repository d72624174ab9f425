/*
 * Subscribes to the static speed-camera event while enabled and rewrites the text when the passing
 * car's speed equals the camera's recorded maximum.
 */
using System.Globalization;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using LocalizationWizard;

namespace CityDrive.Game.content.ui;

/// <summary>Writes a camera's new best speed into the record popup's text ("{0}" in its format), once per pass.</summary>
public sealed class CameraRecordText : Behaviour
{
    public UiText? text;
    public string formatId = "";

    [NotCloned] private SpeedCameraTrigger.TriggeredDelegate? handler;

    protected override void OnEnabled() => SpeedCameraTrigger.onTriggered += handler ??= OnTriggered;

    protected override void OnDisabled()
    {
        if (handler != null) SpeedCameraTrigger.onTriggered -= handler;
    }

    private void OnTriggered(SpeedCameraTrigger camera, VehicleController car)
    {
        // Exact equality means this pass set or matched the record; a slower pass leaves the old
        // text standing. The cast below drops the fraction, so 87.9 shows as 87.
        if (text == null || camera.MaxReachedSpeed != car.speed) return;
        var format = TextLocalization.Localize(formatId);
        var speed = ((int)camera.MaxReachedSpeed).ToString(CultureInfo.InvariantCulture);
        text.Text = format.Replace("{0}", speed, StringComparison.Ordinal);
    }
}
