using System.Numerics;

namespace CityDrive.Game.content.missions;

/// <summary>
/// A stretch towards or into a bend where the AI slows to <see cref="Speed"/> km/h: a box <see cref="Length"/>
/// long and <see cref="Width"/> wide along <see cref="Yaw"/>, from route distance <see cref="From"/>
/// to <see cref="To"/>.
/// </summary>
public readonly record struct RaceBrakeZone(Vector3 Center, float Yaw, float Length, float Width, float Speed, float From, float To);
