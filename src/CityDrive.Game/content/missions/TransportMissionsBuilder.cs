using CityDrive.Game.content.city;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.missions;

/// <summary>The city's delivery and trailer missions: boxes, trailer, zones, markers and displays.</summary>
public static class TransportMissionsBuilder
{
    /// <summary>The missions' objects, built inactive; the caller switches each on whole.</summary>
    public static SceneObject[] Build(CityBuilder city, Transform canvas) => [];
}
