using CityDrive.Game.world;

namespace CityDrive.Game.content.cars;

/// <summary>How one traffic look drives: its weight, wheel torques, top speed and the distances it brakes over.</summary>
public sealed record TrafficTuning(string Design, float mass, float engineTorque, float brakeTorque, float maxSpeed, float acceleration,
    TrafficCarV2.DriveType drive, float crosswalkStopDistance, float obstacleDistance);
