using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.garage;

/// <summary>
/// One stand of a showroom: stepping onto it opens the purchase panel for its car, stepping off closes it.
/// It answers the walking player alone, so the player is on foot whenever the panel opens.
/// </summary>
public class ShowRoomPlace : ColliderTrigger
{
    public LayerMask mask;
    public Transform? carSpawnPlace;
    [NotCloned] public CarShowRoom? showRoom;

    [NotCloned] private readonly ZoneOccupants occupants = new(keepResting: false);

    public CarState? Car { get; set; }

    public SceneObject? InstantiatedCar { get; set; }

    protected override void OnWake()
    {
        base.OnWake();
        showRoom ??= GetAbove<CarShowRoom>();
    }

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (!Utilities.IsMaskContainsLayer(mask, c.SceneObject.Layer) || !occupants.Enter(c, out _)) return;
        // Arriving on a stand in the same step as in the hall, the cars may not be on their stands yet.
        if (Car == null && showRoom != null && showRoom.cachedCars == null) showRoom.ShowCars();
        var panel = CarManagementV2UI.Instance;
        // A stand whose id the catalogue does not know has no car to sell.
        if (panel == null || panel.IsDestroyed || CarManagerV2.BuyingInProgress || Car == null) return;
        CarManagerV2.ActiveShowRoom = showRoom;
        CarManagerV2.BuingCar = Car;
        panel.Show(this);
    }

    protected override void OnTriggerExited(Collider c)
    {
        base.OnTriggerExited(c);
        if (!Utilities.IsMaskContainsLayer(mask, c.SceneObject.Layer) || !occupants.Exit(c, out _)) return;
        var panel = CarManagementV2UI.Instance;
        if (panel != null && !panel.IsDestroyed) panel.Hide();
    }
}
