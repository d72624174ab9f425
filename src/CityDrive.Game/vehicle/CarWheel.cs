using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>Marks a wheel object, whose rim the tuning code swaps.</summary>
public class CarWheel : Component
{
}
