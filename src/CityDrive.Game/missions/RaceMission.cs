namespace CityDrive.Game.missions;

/// <summary>The circuit race: the race framework as it stands.</summary>
public class RaceMission : BaseRaceV2
{
    protected override void OnMissionReset() { }
    protected override void OnMissionDisable() { }
}
