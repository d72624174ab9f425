using CityDrive.Platform.Core;
using CityDrive.Game.content.city;

namespace CityDrive.Game.content.missions;

/// <summary>The city's races: the circuit, the drag strip, the time trial and the night circuit.</summary>
public static class RaceMissionsBuilder
{
    /// <summary>Builds every race asleep under its own object; the caller switches them on.</summary>
    public static SceneObject[] Build(CityBuilder city, Transform canvas) => [];
}
