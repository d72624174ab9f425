using CityDrive.Game.missions;

namespace CityDrive.Game.Tests.missions;

/// <summary>A mission kind that does nothing of its own: tests give it only what they watch.</summary>
public class BareMission : Mission
{
    protected override void OnMissionStart() { }
    protected override void OnMissionEnd(MissionResult result) { }
    protected override void OnMissionReset() { }
    protected override void OnMissionDisable() { }
    public override int GetReward() => 0;
    public override int GetFinalReward() => 0;
    public override void SetReward(int reward) { }
}
