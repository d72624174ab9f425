using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>The car catalogue, the configuration asset "Cars".</summary>
public class CarSettings
{
    public const string RESOURCE_NAME = "Cars";

    private static CarSettings? instance;

    /// <summary>The entries in catalogue order.</summary>
    public List<CarState> cars = new();

    /// <summary>The catalogue, loaded on first use (and on every use while it is still missing).</summary>
    public static CarSettings? Instance => instance ??= Assets.Load<CarSettings>(RESOURCE_NAME);

    /// <summary>The first entry whose id equals <paramref name="id"/> exactly; none for no id or no match.</summary>
    public static CarState? FindCarById(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        var catalogue = Instance;
        if (catalogue == null) return null;
        foreach (var car in catalogue.cars)
            if (car != null && string.Equals(car.id, id, StringComparison.Ordinal)) return car;
        return null;
    }
}
