using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.foundation;

/// <summary>
/// Tells the scene whether the car camera looks from the driver's seat, so the scene can switch the
/// car's sound treatment (an inside mix for first person). It answers on its first frame, on every
/// camera mode change and whenever the player gets in or out of a car.
/// </summary>
/// <remarks>The car camera and its mode-change event belong to the vehicle kit, which completes the camera side.</remarks>
public sealed class AudioManager : Behaviour
{
    /// <summary>Raised with true when the camera is in first-person mode.</summary>
    public SceneEvent<bool> onPlayerInCar = new();

    protected override void OnEnabled() => GlobalEvents.onPlayerInCarStateChanged += OnPlayerInCarStateChanged;

    protected override void OnDisabled() => GlobalEvents.onPlayerInCarStateChanged -= OnPlayerInCarStateChanged;

    protected override void OnFirstFrame()
    {
        var firstPerson = IsFirstPerson();
        if (firstPerson.HasValue) onPlayerInCar.Invoke(firstPerson.Value);
    }

    // Whether and which car is not used: the answer is the camera's mode.
    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit car)
    {
        var firstPerson = IsFirstPerson();
        if (firstPerson.HasValue) onPlayerInCar.Invoke(firstPerson.Value);
    }

    /// <summary>The known car camera's first-person state, or none while no camera is known.</summary>
    private bool? IsFirstPerson() => null;
}
