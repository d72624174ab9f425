namespace CityDrive.Game.missions;

public partial class MissionObject
{
    /// <summary>When an owned object is shown.</summary>
    public enum MissionObjectType
    {
        /// <summary>Only while the owner runs.</summary>
        ENABLE_OWNED = 0,
        /// <summary>Only while the owner does not run.</summary>
        DISABLE_OWNED = 1,
    }
}
