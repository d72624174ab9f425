using System.Numerics;

namespace CityDrive.Game.content.missions;

/// <summary>A place on a race's grid: where a car stands and where it faces (degrees about y).</summary>
public readonly record struct RaceSlot(Vector3 Position, float Yaw);
