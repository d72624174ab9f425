using System.Numerics;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.ui;

/// <summary>
/// The screen behind the driving or walking controls: dragging it swings the car camera round the car
/// (held where it is while the finger stays down) or, on foot, turns the walking player's view.
/// </summary>
public sealed class DriveLookArea : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IDragReceiver
{
    public VehicleCamera? carCamera;
    public FirstPersonController? player;

    /// <summary>Look units per pixel of drag on foot.</summary>
    public float walkingLook = 0.1f;

    public void OnPointerDown(PointerData data)
    {
        if (carCamera != null) carCamera.cameraMoving = true;
    }

    public void OnPointerUp(PointerData data)
    {
        if (carCamera != null) carCamera.cameraMoving = false;
    }

    public void OnDrag(PointerData data)
    {
        if (carCamera != null) carCamera.OnDrag(data);
        else player?.Aim(data.Delta * walkingLook);
    }

    protected override void OnDisabled()
    {
        if (carCamera != null) carCamera.cameraMoving = false;
    }
}
