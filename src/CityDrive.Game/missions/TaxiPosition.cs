using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>
/// One taxi stop: the point on the road where the stop's zone is placed, and the pavement points where
/// clients appear (at a pick-up, one per point in order, the last never used) or walk to (after a ride).
/// </summary>
public class TaxiPosition : Behaviour
{
    /// <summary>The stop's point, where the pick-up or drop-off zone is placed.</summary>
    public Transform? trigger;

    /// <summary>The stop's client points along the pavement.</summary>
    public Transform[] clients = [];

    /// <summary>Where the stop's zone goes: its point, or the stop itself without one.</summary>
    public Transform Point => trigger != null && !trigger.SceneObject.IsDestroyed ? trigger : Transform;
}
