/*
 * Turns the city's site markers into working garages and showrooms and hands them to a single car
 * manager. Build starts with the purchase panel, because the delivery map it creates is needed for
 * the markers of everything built afterwards. It then sorts the sites by kind, builds them, adds
 * the garage displays and finally links manager and panel. Without a Sites object the manager is
 * still returned, with empty arrays.
 */
using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Game.content.city;

namespace CityDrive.Game.content.ownership;

/// <summary>
/// Puts ownership into the game scene: the purchase panel, the garages on the garage sites (the one nearer
/// the player's spawn is the free starter with three places, the other four places for 20000), the
/// showrooms in their halls, the garage display on both screens and the one car manager.
/// </summary>
public static class OwnershipContent
{
    public const int StarterPlaces = 3;
    /// <summary>
    /// Together with SecondPrice this applies to every garage except the starter, however many
    /// sites there are.
    /// </summary>
    public const int SecondPlaces = 4;
    public const int SecondPrice = 20000;

    /// <summary>
    /// One row per showroom in order of site id, starting over when the rows run out: a third
    /// showroom would offer the first row again.
    /// </summary>
    public static readonly string[][] ShowroomCars =
    [
        ["car_saloon", "car_estate", "car_2107"],
        ["car_van", "car_coupe", "car_police"],
    ];

    public static CarManagerV2 Build(CityBuilder city, InteractiveMap cityMap, InteractiveMap[] minimaps, Transform walkingCanvas, Transform drivingCanvas)
    {
        var panel = OwnershipPanels.PurchasePanel(city, out var delivery);
        // The panel's canvas comes back already live, so the card that reports a purchase has to
        // be closed here.
        panel.bought?.SceneObject.SetLive(false);
        var maps = new OwnershipMaps(cityMap, delivery, minimaps);
        var sites = city.Root.Transform.FindChild("Sites");
        var garages = new List<Garage>();
        var rooms = new List<CarShowRoom>();
        if (sites != null)
        {
            var spawn = city.Plan.PlayerSpawn.Position;
            var garageSites = new List<CitySiteMarker>();
            var showroomSites = new List<CitySiteMarker>();
            foreach (var marker in sites.SceneObject.GetAllBelow<CitySiteMarker>(includeInactive: true))
            {
                if (marker.kind == CitySiteTable.Garage) garageSites.Add(marker);
                else if (marker.kind == CitySiteTable.Showroom) showroomSites.Add(marker);
            }
            // Ordinal order by id makes the manager's arrays independent of scene order and
            // language settings.
            garageSites.Sort((a, b) => string.CompareOrdinal(a.id, b.id));
            // Squared distance is enough to find the nearest. OrderBy is stable, so of two equally
            // near sites the one with the lower id becomes the starter.
            var starter = garageSites.Count == 0 ? null
                : garageSites.OrderBy(m => Vector3.DistanceSquared(m.Transform.Position, spawn)).First();
            foreach (var site in garageSites)
            {
                var first = site == starter;
                garages.Add(GarageBuilder.Build(site.SceneObject, site.id!, first ? StarterPlaces : SecondPlaces, first ? 0 : SecondPrice, maps));
            }
            showroomSites.Sort((a, b) => string.CompareOrdinal(a.id, b.id));
            for (var i = 0; i < showroomSites.Count; i++)
            {
                // Null means the plan has no building in the showroom style. Each site is matched
                // on its own, so it should stand nearest to the hall it belongs to.
                var hall = FindHall(city, showroomSites[i].Transform.Position);
                if (hall == null) continue;
                rooms.Add(ShowroomBuilder.Build(showroomSites[i].SceneObject, hall, showroomSites[i].id!, ShowroomCars[i % ShowroomCars.Length], maps));
            }
        }
        OwnershipPanels.GarageDisplay(walkingCanvas);
        OwnershipPanels.GarageDisplay(drivingCanvas);
        var o = new SceneObject("Car Manager");
        // Kept off until both arrays are filled and the panel knows its manager.
        o.SetLive(false);
        var manager = o.Attach<CarManagerV2>();
        manager.garages = garages.ToArray();
        manager.showRooms = rooms.ToArray();
        panel.carManager = manager;
        o.SetLive(true);
        return manager;
    }

    private static CityBuilding? FindHall(CityBuilder city, Vector3 near)
    {
        CityBuilding? best = null;
        var bestDistance = float.MaxValue;
        foreach (var block in city.Plan.Blocks)
            foreach (var b in block.Buildings)
            {
                if (b.Style != CityBuildingStyle.Showroom) continue;
                // Plan coordinates are flat: a building's Y corresponds to the world's Z, and
                // height is ignored.
                var d = Vector2.DistanceSquared(b.Center, new Vector2(near.X, near.Z));
                if (d < bestDistance) (best, bestDistance) = (b, d);
            }
        return best;
    }
}
