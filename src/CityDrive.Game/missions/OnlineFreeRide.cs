namespace CityDrive.Game.missions;

/// <summary>The online free ride: the city driven with the other players of a room.</summary>
public class OnlineFreeRide : Mission
{
    protected override void OnMissionStart()
    {
    }

    protected override void OnMissionEnd(MissionResult result)
    {
    }

    protected override void OnMissionReset()
    {
    }

    protected override void OnMissionDisable()
    {
    }

    public override int GetReward() => 0;

    public override int GetFinalReward() => 0;

    public override void SetReward(int reward)
    {
    }
}
