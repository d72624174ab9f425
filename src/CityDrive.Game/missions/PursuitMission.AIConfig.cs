namespace CityDrive.Game.missions;

public partial class PursuitMission
{
    /// <summary>One suspect: the catalogue car, the tier of its random tuning and its full health.</summary>
    public sealed class AIConfig
    {
        public string car = "";
        public int tear;
        public int health = 1000;
    }
}
