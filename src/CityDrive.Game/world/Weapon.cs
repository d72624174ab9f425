using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>A hand weapon the walking player can hold.</summary>
public class Weapon : Behaviour
{
}
