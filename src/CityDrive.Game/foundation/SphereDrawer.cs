using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>An editor marker (a sphere and the forward ray); nothing in the game.</summary>
public class SphereDrawer : Component
{
}
