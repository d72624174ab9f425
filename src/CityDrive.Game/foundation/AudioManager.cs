using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.foundation;

/// <summary>
/// Tells the scene whether the car camera looks from the driver's seat, so the scene can switch the
/// car's sound treatment (an inside mix for first person). It answers on its first frame, on every
/// camera mode change and whenever the player gets in or out of a car.
/// </summary>
public sealed class AudioManager : Behaviour
{
    /// <summary>Raised with true when the camera is in first-person mode.</summary>
    public SceneEvent<bool> onPlayerInCar = new();

    /// <summary>The car camera: the one on this object, else the first whose mode changes.</summary>
    [NotCloned] public VehicleCamera? carCamera;

    protected override void OnWake() => carCamera ??= Get<VehicleCamera>();

    protected override void OnEnabled()
    {
        VehicleCamera.onCameraModeChanged += OnCameraModeChanged;
        GlobalEvents.onPlayerInCarStateChanged += OnPlayerInCarStateChanged;
    }

    protected override void OnDisabled()
    {
        VehicleCamera.onCameraModeChanged -= OnCameraModeChanged;
        GlobalEvents.onPlayerInCarStateChanged -= OnPlayerInCarStateChanged;
    }

    protected override void OnFirstFrame()
    {
        if (Known != null) onPlayerInCar.Invoke(Known.IsFirstPerson);
    }

    private void OnCameraModeChanged(VehicleCamera camera, VehicleCamera.CameraMode mode)
    {
        carCamera ??= camera;
        onPlayerInCar.Invoke(mode == VehicleCamera.CameraMode.FIRST_PERSON);
    }

    // Whether and which car is not used: the answer is the camera's mode.
    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit car)
    {
        if (Known != null) onPlayerInCar.Invoke(Known.IsFirstPerson);
    }

    private VehicleCamera? Known => carCamera is { IsDestroyed: false } c ? c : null;
}
