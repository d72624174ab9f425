/*
 * Shows the result of a measured pass when SpeedCameraTrigger raises its static event, heard only
 * while this is enabled. The handler compares the car's speed with the camera's needed speed to
 * pick the result group. Above it, a routine reveals the stars over time.
 */
using System.Collections;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.world;

/// <summary>
/// The scene's speed-camera popup: the measured speed, completed or failed, and the stars revealed one
/// by one. Showing one result hides the other, so a pass never shows both.
/// </summary>
public class SpeedCameraUI : Behaviour
{
    public const float STARS_DELAY_TIME = 0.5f;

    public GUIGroup? main;
    public GUIGroup? completed;
    public GUIGroup? failed;
    public UiText? currentSpeedText;
    public string localizedSpeedFormat = "";
    public List<UiToggle> stars = new();

    [NotCloned] private SpeedCameraTrigger.TriggeredDelegate? handler;
    [NotCloned] private WaitSeconds? starWait;

    protected override void OnWake()
    {
        main?.SceneObject.SetLive(false);
        completed?.SceneObject.SetLive(false);
        failed?.SceneObject.SetLive(false);
    }

    protected override void OnEnabled() => SpeedCameraTrigger.onTriggered += handler ??= OnTriggered;

    /// <summary>
    /// The event is static: a handler left on it would keep this object referenced and called.
    /// </summary>
    protected override void OnDisabled()
    {
        if (handler != null) SpeedCameraTrigger.onTriggered -= handler;
    }

    private void OnTriggered(SpeedCameraTrigger camera, VehicleController car)
    {
        main?.Show();
        var speed = car.speed;
        if (currentSpeedText != null) currentSpeedText.Text = SpeedCameraTrigger.FormatSpeed(localizedSpeedFormat, speed);
        if (speed > camera.neededSpeed)
        {
            failed?.Hide();
            completed?.Show();
            // Runs from 0 at the needed speed to 1 at twice it: 150 against 100 gives 0.5.
            var d = SpeedCameraTrigger.InverseLerp(camera.neededSpeed, 2f * camera.neededSpeed, speed);
            // A reveal still running would set the same toggles as the new one.
            StopAllRoutines();
            StartRoutine(ShowStars(d));
        }
        else
        {
            completed?.Hide();
            failed?.Show();
        }
    }

    public IEnumerator ShowStars(float dot)
    {
        yield return null;
        var n = stars.Count;
        for (var i = 0; i < n; i++)
        {
            if (stars[i] == null) continue;
            stars[i].Interactable = false;
            stars[i].SetOnQuietly(false);
        }
        for (var i = 0; i < n; i++)
        {
            // Star i needs i / (n - 1): of five stars, 0.5 lights the first three. A lone star
            // needs 0.
            if (stars[i] != null) stars[i].SetOnQuietly(SpeedCameraTrigger.InverseLerp(0f, n - 1, i) <= dot);
            // An empty slot takes its wait too.
            yield return starWait ??= new WaitSeconds(STARS_DELAY_TIME);
        }
    }
}
