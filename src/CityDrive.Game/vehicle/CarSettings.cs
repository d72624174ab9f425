using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>The car catalogue, the configuration asset "Cars": every car the game knows, in catalogue order.</summary>
public class CarSettings
{
    public const string RESOURCE_NAME = "Cars";

    private static CarSettings? instance;
    private static CarSettings? missing;
    private static bool missingReported;

    /// <summary>
    /// The entries in catalogue order (menu list, spawn order, searches). An empty entry of the asset
    /// stays, as a null slot: car i parks at spawn point i, so the cars after it keep their points, and
    /// whoever walks the list passes the slot by.
    /// </summary>
    public List<CarState> cars = new();

    /// <summary>
    /// The catalogue, loaded on first use and kept for the process. While the asset is missing (or is no
    /// catalogue) each use tries again and gets an empty catalogue meanwhile: a game without cars is
    /// broken, but every caller may count on a catalogue, so it is reported once rather than crashing them.
    /// </summary>
    public static CarSettings Instance
    {
        get
        {
            if (instance != null) return instance;
            var loaded = Assets.Load<CarSettings>(RESOURCE_NAME);
            if (loaded != null)
            {
                loaded.cars ??= new List<CarState>();
                return instance = loaded;
            }
            if (!missingReported)
            {
                missingReported = true;
                Log.Error("The car catalogue \"{0}\" is missing or unreadable: there are no cars", RESOURCE_NAME);
            }
            return missing ??= new CarSettings();
        }
    }

    /// <summary>The first entry whose id equals <paramref name="id"/> exactly; none for no id or no match.</summary>
    public static CarState? FindCarById(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        var list = Instance.cars;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } car && string.Equals(car.id, id, StringComparison.Ordinal)) return car;
        return null;
    }

    /// <summary>The index of the car's tier whose weight is closest to <paramref name="targetWeight"/>; the lowest on a tie, 0 without tiers.</summary>
    public static int FindCloserCarTear(CarState car, int targetWeight)
    {
        ArgumentNullException.ThrowIfNull(car);
        var weights = car.tuningTearsWeights;
        var best = 0;
        var bestDifference = long.MaxValue;
        if (weights == null) return best;
        for (var i = 0; i < weights.Count; i++)
        {
            var difference = Math.Abs((long)weights[i] - targetWeight);
            if (difference < bestDifference)
            {
                bestDifference = difference;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Every catalogue car with a tier strictly closer than <paramref name="maxSpread"/> to the target, with that tier.</summary>
    public static Dictionary<CarState, int> FindCarsByCloserWeight(int targetWeight, int maxSpread) =>
        Collect(null, targetWeight, maxSpread);

    /// <summary>The same, among the cars whose id is in <paramref name="cars"/>.</summary>
    public static Dictionary<CarState, int> FindCarsByCloserWeight(ICollection<string> cars, int targetWeight, int maxSpread)
    {
        ArgumentNullException.ThrowIfNull(cars);
        return Collect(cars, targetWeight, maxSpread);
    }

    /// <summary>Uses <paramref name="catalogue"/> as the catalogue (none: load the asset again) and reports a missing one afresh (tests).</summary>
    internal static void SetInstanceForTests(CarSettings? catalogue)
    {
        instance = catalogue;
        missing = null;
        missingReported = false;
    }

    private static Dictionary<CarState, int> Collect(ICollection<string>? ids, int targetWeight, int maxSpread)
    {
        var result = new Dictionary<CarState, int>();
        foreach (var car in Instance.cars)
        {
            if (car == null) continue;
            if (ids != null && (car.id == null || !ids.Contains(car.id))) continue;
            var weights = car.tuningTearsWeights;
            var tier = FindCloserCarTear(car, targetWeight);
            if (weights == null || tier >= weights.Count) continue;
            if (Math.Abs((long)targetWeight - weights[tier]) < maxSpread) result[car] = tier;
        }
        return result;
    }
}
