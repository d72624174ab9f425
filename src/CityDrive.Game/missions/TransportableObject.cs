using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>
/// Something the walking player carries to the car for a delivery: using it stows its model in the
/// trunk of the run's car through its mission.
/// </summary>
public class TransportableObject : InteractiveObject
{
    /// <summary>The part that goes into the trunk; when not set, the object's first child.</summary>
    public Transform? model;

    /// <summary>The delivery this object belongs to; when not set, the one on the object or above it.</summary>
    public ObjectTransportationMission? mission;

    protected override void OnWake()
    {
        base.OnWake();
        mission ??= GetAbove<ObjectTransportationMission>();
        if (model == null && Transform.ChildCount > 0) model = Transform.GetChild(0);
    }

    public override bool IsAvailable() => true;

    public override void Interact()
    {
        base.Interact();
        if (mission == null)
        {
            Log.Error("No mission attached to the transportable object!");
            return;
        }
        mission.OnObjectCaptured(this);
    }
}
