using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

/// <summary>
/// Whether the player is in a zone: the walking player, or the car the player sits in. Parked and empty
/// cars never count, and getting into or out of a car inside (the camera hand-over included) is neither
/// leaving nor entering: presence is re-read only when someone comes or goes.
/// </summary>
public sealed class PlayerPresence
{
    private readonly ZoneOccupants occupants = new();
    private readonly List<SceneObject> stale = new();
    private SceneObject? playerCar;

    public bool IsInside { get; private set; }

    /// <summary>Takes the car the player sits in now from the scene controller.</summary>
    public void ReadPlayerCar()
    {
        var controller = GameController.Instance;
        playerCar = controller is { IsDestroyed: false, IsPlayerInCar: true } ? controller.CurrentCar?.gameObject : null;
    }

    /// <summary>The in-car event: which car, if any, the player is now.</summary>
    public void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit? car)
    {
        if (!inCar) playerCar = null;
        else if (car != null && !car.IsDestroyed) playerCar = car.GetAbove<CarStateHolder>()?.SceneObject ?? car.SceneObject;
    }

    /// <summary>A collider of the zone's layers came in; true when presence changed.</summary>
    public bool Enter(Collider c)
    {
        occupants.Enter(c, out _);
        return Update();
    }

    /// <summary>A collider of the zone's layers left; true when presence changed.</summary>
    public bool Exit(Collider c)
    {
        occupants.Exit(c, out _);
        return Update();
    }

    public void Clear()
    {
        occupants.Clear();
        IsInside = false;
    }

    private bool Update()
    {
        occupants.DropDestroyed();
        var inside = false;
        stale.Clear();
        foreach (var o in occupants.Objects)
        {
            if (o.Get<CarStateHolder>() != null)
            {
                if (o == playerCar && o.IsLive) inside = true;
            }
            else if (playerCar == null) inside = true;
            else if (!o.IsLive) stale.Add(o);
        }
        // A walking figure switched off while its player drives is no longer here once the car is gone.
        for (var i = 0; i < stale.Count; i++) occupants.Remove(stale[i]);
        stale.Clear();
        if (inside == IsInside) return false;
        IsInside = inside;
        return true;
    }
}
