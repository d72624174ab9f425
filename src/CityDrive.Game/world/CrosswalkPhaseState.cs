namespace CityDrive.Game.world;

/// <summary>What a junction phase lets through.</summary>
public enum CrosswalkPhaseState
{
    GREEN = 0,
    YELLOW = 1,
    RED = 2,
}
