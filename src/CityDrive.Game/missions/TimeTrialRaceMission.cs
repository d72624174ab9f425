namespace CityDrive.Game.missions;

/// <summary>The race against the clock: time won at every waypoint, success at the first lap.</summary>
public class TimeTrialRaceMission : RaceMission
{
    public float timePer100m = 5f;

    public float TimeTrialTimer { get; set; }
}
