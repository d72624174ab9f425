namespace CityDrive.Game.online.cars;

/// <summary>The role of a car's audio source for the network copy: which replicator shapes it.</summary>
public enum AudioType
{
    EngineHigh = 0,
    EngineLow = 1,
    EngineIdle = 2,
    Horn = 3,
    Brake = 4,
}
