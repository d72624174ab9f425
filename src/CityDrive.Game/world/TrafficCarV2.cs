using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>A car of the city's traffic.</summary>
public partial class TrafficCarV2 : Behaviour
{
    /// <summary>Raised for every collision any traffic car enters.</summary>
    public static event Action<TrafficCarV2, Collision>? onCollision;

    /// <summary>Tells every listener of <see cref="onCollision"/> about a collision of <paramref name="car"/>.</summary>
    internal static void RaiseCollision(TrafficCarV2 car, Collision collision) => onCollision?.Invoke(car, collision);
}
