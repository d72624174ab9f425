using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>A car's radio.</summary>
public class MusicPlayer : Behaviour
{
}
