using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>The base of every mission and race.</summary>
public abstract partial class Mission : Behaviour
{
}
