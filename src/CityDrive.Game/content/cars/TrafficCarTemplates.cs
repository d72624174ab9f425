using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.cars;

/// <summary>
/// Makes the traffic's templates once per run, hatchback to small truck, from the catalogue's designs,
/// and registers them under "Traffic/{design}", the names the "CityLifeSettings" asset lists.
/// </summary>
public static class TrafficCarTemplates
{
    public const string PathPrefix = "Traffic/";

    /// <summary>
    /// Each look's driving: light cars pull harder for their weight, the truck is slow; the torque
    /// follows the brake within a second or so, so a braking car is not still pushed on. Each brakes for a
    /// closed line from twice its stop distance and fully from it, far enough out to halt from its top speed.
    /// </summary>
    public static readonly TrafficTuning[] Looks =
    [
        new(CarDesigns.Hatchback, 1050f, 900f, 2600f, 60f, 1.8f, TrafficCarV2.DriveType.FWD, 17f, 9f),
        new(CarDesigns.Saloon, 1350f, 1100f, 3200f, 65f, 1.7f, TrafficCarV2.DriveType.FWD, 18f, 9f),
        new(CarDesigns.Estate, 1450f, 1150f, 3400f, 62f, 1.6f, TrafficCarV2.DriveType.RWD, 18f, 9f),
        new(CarDesigns.Classic, 1200f, 950f, 2800f, 55f, 1.5f, TrafficCarV2.DriveType.RWD, 16f, 9f),
        new(CarDesigns.Pickup, 1900f, 1500f, 4400f, 58f, 1.5f, TrafficCarV2.DriveType.AWD, 18f, 10f),
        new(CarDesigns.Van, 2300f, 1700f, 5200f, 50f, 1.4f, TrafficCarV2.DriveType.RWD, 17f, 10f),
    ];

    private static readonly object Gate = new();
    private static SceneObject[]? made;

    public static string PathOf(string design) => PathPrefix + design;

    public static IReadOnlyList<SceneObject> All
    {
        get
        {
            lock (Gate) return made ??= Make();
        }
    }

    public static void Register()
    {
        var all = All;
        for (var i = 0; i < all.Count; i++) ContentRegistry.Register(PathOf(Looks[i].Design), all[i]);
    }

    private static SceneObject[] Make()
    {
        var list = new SceneObject[Looks.Length];
        for (var i = 0; i < Looks.Length; i++)
        {
            var design = CarDesigns.Find(Looks[i].Design) ?? throw new InvalidOperationException("no car design " + Looks[i].Design);
            list[i] = new CarModelBuilder(design).BuildTrafficModel(Looks[i]);
        }
        return list;
    }
}
