using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>The race against the clock: time won at every waypoint, success at the first lap.</summary>
public class TimeTrialRaceMission : RaceMission
{
    public float timePer100m = 5f;

    /// <summary>Seconds driven since the release: the time that competes for the record.</summary>
    public float TimeTrialTimer { get; set; }

    protected override void OnMissionReset() => TimeTrialTimer = 0f;

    protected override void OnFrame()
    {
        base.OnFrame();
        // The record is the real time of the frames driven, not the clock's ticks (which last at
        // least their interval, and longer at a low frame rate).
        if (Running && IsTimerActive) TimeTrialTimer += Engine.Time.Delta;
    }

    protected override void OnPlayerWaypointChanged(RaceCarV2 car, int waypoint)
    {
        base.OnPlayerWaypointChanged(car, waypoint);
        if (!Running) return;
        var route = waypoints;
        if (route == null || route.Count == 0) return;
        var count = route.Count;
        var index = ((waypoint % count) + count) % count;
        var previous = index <= 0 ? count - 1 : index - 1;
        var segment = System.Numerics.Vector3.Distance(route.Get(index).Position, route.Get(previous).Position);
        var extra = segment / 100f * timePer100m;
        (raceUI as TimeTrialRaceUI)?.OnTimeAdded(extra);
        MissionTimer += extra;
    }

    /// <summary>The first completed lap ends the trial, with its total time as the record to beat.</summary>
    protected override void OnLapChanged()
    {
        if (!Running) return;
        var best = OnUpdateBestRaceTime(TimeTrialTimer, BestRaceTime);
        if (best != BestRaceTime)
        {
            BestRaceTime = best;
            raceUI?.ShowNerRecordPopup();
        }
        FinishMission(MissionResult.SUCCESS);
    }
}
