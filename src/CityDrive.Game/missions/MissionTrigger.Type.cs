namespace CityDrive.Game.missions;

public partial class MissionTrigger
{
    /// <summary>What a zone does: offers its mission or ends it.</summary>
    public enum Type
    {
        START = 0,
        FINISH = 1,
    }
}
