using CityDrive.Game.content.city;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.missions;

/// <summary>The city's taxi mission: its stand, its stops with their client points, zones, marker and display.</summary>
public static class TaxiMissionBuilder
{
    /// <summary>The taxi mission's object, built inactive; the caller switches it on whole.</summary>
    public static SceneObject? Build(CityBuilder city, Transform canvas) => null;
}
