namespace CityDrive.Platform.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    Include,
    Ignore,
}
