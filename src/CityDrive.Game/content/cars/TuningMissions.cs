namespace CityDrive.Game.content.cars;

/// <summary>The missions whose completion opens tuning options; the missions work adds its own ids here.</summary>
public static class TuningMissions
{
    public static readonly string[] Ids = ["mission_taxi"];
}
