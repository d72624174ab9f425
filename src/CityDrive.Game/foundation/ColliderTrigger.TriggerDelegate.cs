using CityDrive.Platform.Physics;

namespace CityDrive.Game.foundation;

public partial class ColliderTrigger
{
    /// <summary>A handler of a trigger zone's events: the collider that entered, stayed or left.</summary>
    public delegate void TriggerDelegate(Collider c);
}
