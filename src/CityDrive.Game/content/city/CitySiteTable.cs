using System.Globalization;

namespace CityDrive.Game.content.city;

/// <summary>
/// The fixed table of sites: each kind and how many of it the city holds. A site's id is its kind and
/// ordinal ("speed_camera_02"), given by this table and never by the order the generator finds places
/// in, because several ids are save keys (speed camera records, pickups, collection members).
/// </summary>
public static class CitySiteTable
{
    public const string GasStation = "gas_station";
    public const string PoliceCheckpoint = "police_checkpoint";
    public const string SpeedCamera = "speed_camera";
    public const string Garage = "garage";
    public const string Showroom = "showroom";
    public const string Pickup = "pickup";
    public const string PickupCollection = "pickup_collection";
    public const string WaterEdge = "water_edge";
    public const string MissionStart = "mission_start";
    public const string TaxiStand = "taxi_stand";
    public const string TaxiStop = "taxi_stop";
    public const string DragStrip = "drag_strip";
    public const string Circuit = "circuit";
    public const string Depot = "depot";
    public const string Shop = "shop";
    public const string Harbour = "harbour";
    public const string Market = "market";
    public const string Yard = "yard";
    public const string Warehouse = "warehouse";
    public const string LoadingBay = "loading_bay";
    public const string CarSpawn = "car_spawn";
    public const string PlayerSpawn = "player_spawn";

    /// <summary>Members of each pickup collection, as children "member_01" and on, in this order.</summary>
    public const int CollectionMembers = 8;

    /// <summary>Every kind with its count, in the order sites are listed.</summary>
    public static IReadOnlyList<(string Kind, int Count)> Kinds { get; } = new[]
    {
        (GasStation, 3),
        (PoliceCheckpoint, 2),
        (SpeedCamera, 4),
        (Garage, 2),
        (Showroom, 2),
        (Pickup, 12),
        (PickupCollection, 1),
        (WaterEdge, 4),
        (MissionStart, 12),
        (TaxiStand, 1),
        (TaxiStop, 8),
        (DragStrip, 1),
        (Circuit, 1),
        (Depot, 1),
        (Shop, 1),
        (Harbour, 1),
        (Market, 1),
        (Yard, 1),
        (Warehouse, 1),
        (LoadingBay, 3),
        (CarSpawn, 12),
        (PlayerSpawn, 1),
    };

    public static string Id(string kind, int ordinal) => kind + "_" + ordinal.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Every site id of the table, in table order.</summary>
    public static IEnumerable<string> AllIds()
    {
        foreach (var (kind, count) in Kinds)
            for (var i = 1; i <= count; i++)
                yield return Id(kind, i);
    }

    public static int CountOf(string kind)
    {
        foreach (var (k, count) in Kinds)
            if (k == kind) return count;
        return 0;
    }
}
