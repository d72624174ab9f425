using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>Where the scene's day and night controller goes, with the height of the water (below it the camera is under water).</summary>
public sealed class CityEnvironmentMarker : Component
{
    public float waterLevel;
}
