using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>A car's progress in a race (waypoints and laps); the races fill it in.</summary>
public class RaceCarV2 : Behaviour
{
}
