using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>The AI driver of a race opponent; the races fill it in.</summary>
public class RaceCarController : Behaviour
{
}
