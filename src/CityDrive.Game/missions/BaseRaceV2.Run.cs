using System.Collections;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.missions;

public abstract partial class BaseRaceV2
{
    [NotCloned] private Action<RaceCarV2, int>? playerWaypointHandler;
    [NotCloned] private Action<RaceCarV2, int>? opponentWaypointHandler;
    [NotCloned] private CoroutineUtility.BoolDelegate? runningTest;
    [NotCloned] private CoroutineUtility.VoidDelegate? leaderboardStep;
    [NotCloned] private CoroutineUtility.VoidDelegate? countDownStart;

    // Where the race car stood when the race ended: the own car comes back there even when the race
    // car is gone by the time the player leaves.
    [NotCloned] private Vector3 finishPosition;
    [NotCloned] private Quaternion finishRotation = Quaternion.Identity;
    [NotCloned] private bool finishPoseKnown;

    private Action<RaceCarV2, int> PlayerWaypointHandler => playerWaypointHandler ??= OnPlayerWaypointChanged;
    private Action<RaceCarV2, int> OpponentWaypointHandler => opponentWaypointHandler ??= OnOpponentWaypointChanged;

    private SceneObject? CarCameraObject => gameController?.carCamera?.SceneObject;

    protected override void OnFrame()
    {
        base.OnFrame();
        // The pose is kept while the race runs: in a room the race car is a room object, and a lost
        // connection takes it away before the race hears of the loss.
        var car = RacePlayerCar;
        if (!Running || car == null || car.gameObject.IsDestroyed) return;
        finishPosition = car.transform.Position;
        finishRotation = car.transform.Rotation;
        finishPoseKnown = true;
    }

    /// <summary>Every car is on the grid: the countdown camera films the race car, the count starts 4 s later.</summary>
    public virtual void OnRaceReady()
    {
        if (!Running) return;
        SetCarCamera(false);
        if (countdownCamera != null && RacePlayerCar != null) countdownCamera.Target = RacePlayerCar.transform;
        OnMissionStageChanged(Stage.COUNTDOWN);
        CoroutineUtility.Do(this, countDownStart ??= StartCountDown, COUNTDOWN_DELAY);
    }

    protected override void OnStartCountDown()
    {
        base.OnStartCountDown();
        StopListeningCarSpawns();
        raceUI?.OnStartCountDown();
        RefreshRaceWaypoints();
    }

    protected override void OnUpdateCountDown(int time)
    {
        raceUI?.OnUpdateCountDown(time);
        var config = GlobalAudioSystemConfig.Instance;
        if (config != null)
        {
            if (time <= 0) GlobalAudioSystem.PlayGuiSound(config.raceStartClip, GlobalAudioSystemConfig.VOLUME_START);
            else GlobalAudioSystem.PlayGuiSound(config.countdownClip, GlobalAudioSystemConfig.VOLUME_COUNTDOWN);
        }
        // The last count is seen from the car itself.
        if (time == 1 || time <= 0) SetCarCamera(true);
    }

    protected override void OnCountDownFinished()
    {
        base.OnCountDownFinished();
        runningTest ??= () => Running;
        leaderboardStep ??= OnUpdateLeaderboard;
        CoroutineUtility.DoRepeating(this, LEADERBOARD_UPDATE_TIME, runningTest, leaderboardStep);
        raceUI?.OnCountDownFinished();
        HoldCars(false);
        StartMissionTimer();
    }

    // ---- laps and checkpoints ---------------------------------------------------------------------

    protected virtual void OnOpponentWaypointChanged(RaceCarV2 car, int waypoint)
    {
        car.Finished = car.CurrentLap >= laps;
    }

    protected virtual void OnPlayerWaypointChanged(RaceCarV2 car, int waypoint)
    {
        car.Finished = car.CurrentLap >= laps;
        // Passes after the end (a time-out, a cancel) change nothing: the run has its result.
        if (!Running) return;
        if (car.CurrentLap != LapPassed)
        {
            LapPassed = car.CurrentLap;
            OnLapChanged();
        }
        else
        {
            var config = GlobalAudioSystemConfig.Instance;
            if (config != null) GlobalAudioSystem.PlayGuiSound(config.checkpointPassedClip, GlobalAudioSystemConfig.VOLUME_CHECKPOINT);
        }
        RefreshRaceWaypoints();
        if (logs) Log("Waypoint changed " + car.CurrentWaypoint);
    }

    /// <summary>A lap is complete: it competes for the best lap, then the race ends or the next lap starts.</summary>
    protected virtual void OnLapChanged()
    {
        if (!Running) return;
        var best = OnUpdateBestRaceTime(MissionTimer, BestRaceTime);
        if (best != BestRaceTime)
        {
            BestRaceTime = best;
            raceUI?.ShowNerRecordPopup();
            raceUI?.OnUpdateBestTime(best);
        }
        MissionTimer = 0f;
        if (logs) Log("Lap changed " + LapPassed);
        if (LapPassed > laps)
        {
            FinishMission(PlayerPosition >= maxPositionToWin ? MissionResult.FAILURE : MissionResult.SUCCESS);
            return;
        }
        if (LapPassed == laps) raceUI?.ShowLastLapPopup();
        var config = GlobalAudioSystemConfig.Instance;
        if (config != null) GlobalAudioSystem.PlayGuiSound(config.lapPassedClip, 1f);
    }

    /// <summary>The gate ahead and the one after it; both go back to the pool once the race is over.</summary>
    public virtual void RefreshRaceWaypoints()
    {
        var route = waypoints;
        var car = RacePlayerCar?.raceCar;
        if (Finished)
        {
            ReturnMarker(ref currentRaceWaypoint);
            ReturnMarker(ref nextRaceWaypoint);
            return;
        }
        if (!Started || car == null || waypointPrefab == null || route == null || route.Count == 0) return;
        var count = route.Count;
        var index = ((car.CurrentWaypoint % count) + count) % count;
        var lastLap = car.CurrentLap == laps;

        currentRaceWaypoint ??= TakeMarker();
        if (currentRaceWaypoint == null) return;
        var finish = lastLap && index + 1 == count;
        PlaceMarker(currentRaceWaypoint, route.Get(index), finish, true, WAYPOINT_MARKER_SCALE);

        if (finish)
        {
            ReturnMarker(ref nextRaceWaypoint);
            return;
        }
        var next = TakeMarker();
        ReturnMarker(ref nextRaceWaypoint);
        nextRaceWaypoint = next;
        if (next == null) return;
        PlaceMarker(next, route.Get((index + 1) % count), lastLap && index + 2 == count, false, WAYPOINT_MARKER_SCALE / 2f);
    }

    private RaceWaypoint? TakeMarker()
    {
        var marker = PrefabPool.Instantiate(waypointPrefab!, Vector3.Zero, Quaternion.Identity, Transform);
        var gate = marker.Get<RaceWaypoint>();
        if (gate == null) Platform.Core.Log.Error("Race {0}: the checkpoint template has no RaceWaypoint", missionID);
        return gate;
    }

    private void ReturnMarker(ref RaceWaypoint? marker)
    {
        if (marker != null && !marker.IsDestroyed && waypointPrefab != null) PrefabPool.Destroy(waypointPrefab, marker.SceneObject);
        marker = null;
    }

    private static void PlaceMarker(RaceWaypoint marker, Transform at, bool finish, bool trigger, float scale)
    {
        marker.Transform.Position = at.Position;
        if (marker.finish != null) marker.finish.Enabled = finish;
        if (marker.image != null) marker.image.Enabled = !finish;
        marker.triggerModel?.SetLive(trigger);
        var map = marker.SceneObject.GetBelow<MapProjectable>(includeInactive: true);
        if (map != null) map.markerScale = scale;
    }

    // ---- leaderboard ------------------------------------------------------------------------------

    /// <summary>One exchange pass over every ordered pair: the list ends leader first.</summary>
    public virtual void OnUpdateLeaderboard()
    {
        for (var i = 0; i < AllRaceCars.Count; i++)
        {
            for (var j = 0; j < AllRaceCars.Count; j++)
            {
                if (j == i) continue;
                var a = AllRaceCars[i];
                var b = AllRaceCars[j];
                if (a == null || b == null) continue;
                if (IsCarHigherInLeaderboard(a, b))
                {
                    AllRaceCars[i] = b;
                    AllRaceCars[j] = a;
                }
            }
        }
    }

    // ---- end, leaving, restart --------------------------------------------------------------------

    protected override void OnMissionEnd(MissionResult result)
    {
        base.OnMissionEnd(result);
        RefreshRaceWaypoints();
        var car = RacePlayerCar;
        if (car != null && !car.gameObject.IsDestroyed)
        {
            // Without a race car there is nothing to film: the car camera stays.
            finishPosition = car.transform.Position;
            finishRotation = car.transform.Rotation;
            finishPoseKnown = true;
            SetCarCamera(false);
            if (countdownCamera != null) countdownCamera.Target = car.transform;
            if (car.controller != null) CarBehaviour.StopCar(car.controller, 1f, null);
        }
        StopListeningCarSpawns();
    }

    protected override void OnMissionStageChanged(Stage stage)
    {
        base.OnMissionStageChanged(stage);
        // A cancelled race shows no panel with an exit: the player is taken out once the finish is
        // complete (its end event and save), on a host that a disabled race cannot stop.
        if (stage == Stage.FINISHED && Result == MissionResult.CANCEL && RacePlayerCar != null)
            InterfaceTimerHost.Instance.StartRoutine(ExitAfterCancel(runNumber));
    }

    private IEnumerator ExitAfterCancel(int run)
    {
        yield return Wait.EndOfFrame;
        if (IsDestroyed || run != runNumber || Running || RacePlayerCar == null) yield break;
        ExitRace();
    }

    /// <summary>Takes every race car away and puts the player back into the own car where the race car stood.</summary>
    protected virtual void OnExitRace()
    {
        if (gameMode == GameMode.MULTIPLAYER) Disconnect();
        if (RacePlayerCar == null && AllRaceCars.Count == 0) return;
        DestroyOpponents();
        SetCarCamera(true);
        DestroyPlayerCar();
    }

    protected virtual void DestroyOpponents()
    {
        for (var i = 0; i < AllRaceCars.Count; i++)
        {
            var car = AllRaceCars[i];
            if (car == null || car.IsDestroyed || IsDrivenHere(car)) continue;
            car.onWaypointChanged -= OpponentWaypointHandler;
            car.SceneObject.Destroy();
        }
        AllRaceCars.Clear();
    }

    private void DestroyPlayerCar()
    {
        var race = RacePlayerCar;
        if (race == null) return;
        var alive = !race.gameObject.IsDestroyed;
        var position = alive ? race.transform.Position : finishPosition;
        var rotation = alive ? race.transform.Rotation : finishRotation;
        var own = OriginPlayerCar;
        if (own != null && !own.gameObject.IsDestroyed && (alive || finishPoseKnown))
        {
            own.transform.SetPose(position, rotation);
            if (own.rigidbody != null)
            {
                own.rigidbody.Velocity = Vector3.Zero;
                own.rigidbody.AngularVelocity = Vector3.Zero;
            }
            own.gameObject.SetLive(true);
            if (own.enterExit != null) GlobalEvents.OnPlayerInCarStateChanged(true, own.enterExit);
        }
        else if (own != null && !own.gameObject.IsDestroyed)
        {
            own.gameObject.SetLive(true);
            if (own.enterExit != null) GlobalEvents.OnPlayerInCarStateChanged(true, own.enterExit);
        }
        else if (alive && race.enterExit != null)
        {
            // No own car to return to: the player gets out before the race car goes.
            GlobalEvents.OnPlayerInCarStateChanged(false, race.enterExit);
        }
        if (race.raceCar != null) race.raceCar.onWaypointChanged -= PlayerWaypointHandler;
        OnDestroyPlayerCar(race);
        RacePlayerCar = null;
        OriginPlayerCar = null;
        finishPoseKnown = false;
    }

    protected virtual void OnDestroyPlayerCar(CarManagerV2.Car playerCar)
    {
        if (!playerCar.gameObject.IsDestroyed) playerCar.gameObject.Destroy();
    }

    protected override void OnRestart()
    {
        base.OnRestart();
        OnExitRace();
        raceUI?.OnMissionRestart();
    }

    // The car camera and the countdown camera take turns.
    private void SetCarCamera(bool carCamera)
    {
        var rig = CarCameraObject;
        if (rig != null && !rig.IsDestroyed) rig.SetLive(carCamera);
        if (countdownCamera != null && !countdownCamera.IsDestroyed) countdownCamera.SceneObject.SetLive(!carCamera);
    }
}
