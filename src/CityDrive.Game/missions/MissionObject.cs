using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>
/// Marks an object as belonging to missions: owned by one (shown only while it runs, or only while it
/// does not) or scene-wide (hidden while a mission of its kinds runs).
/// </summary>
public partial class MissionObject : Behaviour
{
    /// <summary>Scene-wide, managed by the mission manager.</summary>
    public bool any;

    /// <summary>The owning mission; when not set, the one on the object or above it.</summary>
    public Mission? owner;

    /// <summary>Bits of the mission types a scene-wide object is hidden for (bit 0 MAIN, bit 1 SIDE).</summary>
    public int missionMask = -1;

    public MissionObjectType type = MissionObjectType.ENABLE_OWNED;

    /// <summary>A scene-wide object that stays during online missions.</summary>
    public bool supportOnline;

    /// <summary>A scene-wide object that follows the mission's living-city switch.</summary>
    public bool isTrafficLike;

    protected override void OnWake()
    {
        if (owner == null) owner = GetAbove<Mission>();
        owner?.AttachObject(this);
    }

    // An object destroyed with its owner still alive (a race's spawned car) leaves the owner's list,
    // so the owner never switches a destroyed object.
    protected override void OnDestroyed()
    {
        if (owner != null && !owner.IsDestroyed) owner.DetachObject(this);
    }
}
