/*
 * Runs the chase itself: suspects are spawned, prepared, ranked and watched until the run is won
 * or lost. Arrival at the mission place fills opponentCars first, then starts the clock, places
 * the finish marker and announces PLAYING. After that, control comes back through events hooked up
 * in OnOpponentCreated: the wreck of the last driving suspect ends in SUCCESS, a suspect going
 * past lap 0 in FAILURE. A routine meanwhile re-sorts opponentCars, so an index there does not
 * keep matching its aiCars entry. Both endings test Running, so a late event cannot finish the run
 * twice.
 */
using System.Collections;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.missions;

public partial class PursuitMission
{
    /// <summary>
    /// The three handlers are built on first use and shared by all suspects; each is bound to this
    /// mission, so a copy of the mission has to build its own.
    /// </summary>
    [NotCloned] private Action<RaceCarV2, int>? waypointHandler;
    [NotCloned] private Action<RaceCarController>? destroyedHandler;
    [NotCloned] private Action<Collision, RaceCarController>? collisionHandler;
    [NotCloned] private WaitSeconds? leaderboardWait;

    /// <summary>The police car is at the mission place: the suspects appear and flee, the clock runs.</summary>
    protected override void OnPlayeReachMissionPlace()
    {
        var audio = GlobalAudioSystemConfig.Instance;
        if (audio != null) GlobalAudioSystem.PlayGuiSound(audio.checkpointPassedClip, GlobalAudioSystemConfig.VOLUME_CHECKPOINT);
        // Old targets go before the suspects' targets are added; each new one is keyed by the
        // car's transform, which RaceCar_onDestroyed uses to take it off again.
        ClearTargets();
        CreateOpponents();
        for (var i = 0; i < opponentCars.Count; i++)
            AddTarget(opponentCars[i].transform, suspectTargetTextId, true, true, suspectTargetSprite, true);
        // The clock counts from here. A clock already ticking since the start is stopped first: a
        // second routine beside it would tick and expire on its own.
        if (IsTimerActive) StopMissionTimer();
        StartMissionTimer();
        RefreshWaypoints();
        Display?.OnOpponentsCreated();
        if (tutorial != null && !tutorial.IsDestroyed && !tutorial.IsViewed) tutorial.Show();
        if (policeBlinker != null && !policeBlinker.IsDestroyed) policeBlinker.SoundActive = true;
        // The chase is the running game: the display refreshes its progress from now on.
        OnMissionStageChanged(Stage.PLAYING);
    }

    /// <summary>One suspect per entry of <see cref="aiCars"/>, on the spawn point of its index.</summary>
    protected virtual void CreateOpponents()
    {
        for (var n = 0; n < aiCars.Count; n++)
        {
            var config = aiCars[n];
            var car = OnCreateOpponent(config, n);
            // A suspect that could not be made is skipped, not fatal: opponentCars may end up
            // shorter than aiCars, and the spawn point of that index stays empty.
            if (car == null) continue;
            // Whichever way the progress component is found, AttachRaceCar ties it to the car;
            // OnOpponentCreated relies on raceCar being set and reads playerConfig for the name
            // tag, so both come before that call.
            var progress = car.raceCar ?? car.gameObject.Get<RaceCarV2>() ?? car.gameObject.Attach<RaceCarV2>();
            car.AttachRaceCar(progress);
            progress.playerConfig = OnCreateOpponentConfig(car);
            OnOpponentCreated(car, config);
            opponentCars.Add(car);
        }
        StartRoutine(LeaderboardRoutine());
    }

    protected virtual CarManagerV2.Car? OnCreateOpponent(AIConfig config, int index)
    {
        var state = CarSettings.FindCarById(config.car);
        if (state?.aiModel == null)
        {
            Platform.Core.Log.Error("Pursuit {0}: the suspect car {1} has no AI model in the catalogue", missionID, config.car);
            return null;
        }
        // A missing spawn object gives an empty array, so even index 0 fails the check below. With
        // 2 places and 3 suspects, index 2 is refused and the third suspect is left out.
        var places = aiSpawn != null && !aiSpawn.IsDestroyed ? aiSpawn.Get() : [];
        if (index >= places.Length)
        {
            Platform.Core.Log.Error("Pursuit {0}: no spawn point {1} for a suspect", missionID, index);
            return null;
        }
        var place = places[index];
        var model = state.InstantiateAIModel(place.Position, place.Rotation, Transform);
        return new CarManagerV2.Car(model);
    }

    protected virtual RaceCarV2.PlayerConfig OnCreateOpponentConfig(CarManagerV2.Car car) =>
        new() { networkView = car.networkView, nickname = BaseRaceV2.RANDOM_AI_NAME };

    /// <summary>Makes a catalogue AI car a suspect: on the route, hittable, tuned at random, tagged.</summary>
    protected virtual void OnOpponentCreated(CarManagerV2.Car opponent, AIConfig config)
    {
        Platform.Core.Log.Info("OnOpponentCreated " + opponent.gameObject.Name);
        if (opponent.behaviour != null)
        {
            opponent.behaviour.dynamicChasisType = false;
            opponent.behaviour.Chasis = CarBehaviour.ChasisType.COMBINED;
        }
        var progress = opponent.raceCar!;
        progress.type = RaceCarV2.Type.WAYPOINTS;
        progress.waypoints = waypoints;
        // Reset follows the route assignment and precedes the waypoint subscription, so on a newly
        // made car a waypoint change raised by Reset would not reach this mission.
        progress.Reset();
        var driver = opponent.aiController;
        if (driver != null)
        {
            // This is the full health that PursuitAI divides by: with 1000 here and 250 left, the
            // bar on the tag is filled to 0.25.
            driver.health = config.health;
            driver.hittable = true;
            collisionHandler ??= RaceCar_onCollision;
            destroyedHandler ??= RaceCar_onDestroyed;
            // Removing before adding leaves one subscription even when the same car is prepared
            // again; a doubled one would handle each event twice.
            driver.onCollision -= collisionHandler;
            driver.onCollision += collisionHandler;
            driver.onDestroyed -= destroyedHandler;
            driver.onDestroyed += destroyedHandler;
        }
        waypointHandler ??= OnOpponentWaypointChanged;
        progress.onWaypointChanged -= waypointHandler;
        progress.onWaypointChanged += waypointHandler;
        if (driver != null)
        {
            driver.UseSimpleNavigation = simpleAiNavigation;
            // NIGHT alone is not enough: the lights stay off when the mission does not apply its
            // time of day.
            driver.headLightsOn = applyDayTime && dayTime == DayTime.NIGHT;
        }
        var tuning = opponent.tuningController;
        if (tuning != null)
        {
            tuning.Initialize();
            tuning.ApplyState((tuning.config ?? new TuningConfig()).GenerateRandomState(config.tear));
        }
        var tag = opponent.gameObject.GetBelow<Profile>(includeInactive: true)?.GetHolder(true);
        if (tag != null)
        {
            if (tag.nicknameText != null) tag.nicknameText.Text = progress.playerConfig.nickname;
            if (tag.avatarImage != null) tag.avatarImage.Sprite = NetworkUtility.Instance?.imagePlaceholder;
        }
        driver?.Refresh();
        if (opponent.gameObject.Get<PursuitAI>() == null) opponent.gameObject.Attach<PursuitAI>();
    }

    private void RaceCar_onCollision(Collision collision, RaceCarController car)
    {
    }

    /// <summary>A suspect is wrecked: the chase is won when it was the last one still driving.</summary>
    protected virtual void RaceCar_onDestroyed(RaceCarController car)
    {
        lastDestroyedOpponent = car;
        RemoveTarget(car.Transform);
        Display?.OnOpponentDestroyed();
        var allDestroyed = true;
        // The wrecked car is in this list too, so its IsCarDestroyed must already be true when the
        // event is raised, or the last wreck would count itself as still driving. A suspect
        // without a controller does not hold up the win.
        for (var i = 0; i < opponentCars.Count; i++)
        {
            var driver = opponentCars[i].aiController;
            if (driver != null && !driver.IsDestroyed && !driver.IsCarDestroyed)
            {
                allDestroyed = false;
                break;
            }
        }
        // A wreck after the run has its result (lost, cancelled, or reset since) decides nothing.
        if (!allDestroyed || !Running) PlayDestroyedClip();
        else FinishMission(MissionResult.SUCCESS);
    }

    /// <summary>A suspect passed a waypoint: wrapping round to the first one means it got away.</summary>
    protected virtual void OnOpponentWaypointChanged(RaceCarV2 car, int waypoint)
    {
        // One suspect on a later lap loses the chase, however many others are wrecked. On lap 0,
        // or after the run, only the finish marker is brought up to date.
        if (car.CurrentLap == 0 || !Running) RefreshWaypoints();
        else FinishMission(MissionResult.FAILURE);
    }

    /// <summary>One exchange pass over every ordered pair: the list ends leader first.</summary>
    public virtual void OnUpdateLeaderboard()
    {
        for (var i = 0; i < opponentCars.Count; i++)
        {
            // The inner loop starts at 0, not i + 1, and this direction of exchange depends on it.
            // Distances 1, 2, 3 stay put for i = 0, become 2, 1, 3 for i = 1, then 3, 1, 2 and 3,
            // 2, 1 for i = 2.
            for (var j = 0; j < opponentCars.Count; j++)
            {
                if (j == i) continue;
                // Read anew for each pair, because an exchange has put another car at i.
                var a = opponentCars[i];
                var b = opponentCars[j];
                if (a.raceCar == null || b.raceCar == null) continue;
                if (IsCarHigherInLeaderboard(a.raceCar, b.raceCar))
                {
                    opponentCars[i] = b;
                    opponentCars[j] = a;
                }
            }
        }
    }

    /// <summary>Finished before unfinished, then the longer way along the route.</summary>
    public virtual bool IsCarHigherInLeaderboard(RaceCarV2 car1, RaceCarV2 car2)
    {
        if (car1.Finished != car2.Finished) return car1.Finished;
        // Strictly greater, so neither of two level cars is higher and a tie causes no exchange.
        return car1.TotalPassedDistance > car2.TotalPassedDistance;
    }

    /// <summary>The finish marker at the route's end while the chase runs; back to the pool after it.</summary>
    public virtual void RefreshWaypoints()
    {
        // Forgetting a destroyed marker lets the next branch place a new one; otherwise a marker
        // is placed only once, so repeated calls during the chase are harmless.
        if (finishWaypoint != null && finishWaypoint.IsDestroyed) finishWaypoint = null;
        var route = waypoints;
        if (Running && finishWaypoint == null && waypointPrefab != null && route != null && !route.IsDestroyed && route.Count > 0)
        {
            var at = route.Get(route.Count - 1).Position;
            var marker = PrefabPool.Instantiate(waypointPrefab, at, Quaternion.Identity, Transform);
            var gate = marker.Get<RaceWaypoint>();
            if (gate == null)
            {
                Platform.Core.Log.Error("Pursuit {0}: the finish marker template has no RaceWaypoint", missionID);
                PrefabPool.Destroy(waypointPrefab, marker);
                // finishWaypoint is still null here, so the next refresh during the chase tries
                // again and logs again.
                return;
            }
            if (gate.image != null) gate.image.Enabled = false;
            if (gate.finish != null) gate.finish.Enabled = true;
            gate.triggerModel?.SetLive(false);
            var map = marker.GetBelow<MapProjectable>(includeInactive: true);
            if (map != null) map.markerScale = FINISH_MARKER_SCALE;
            finishWaypoint = gate;
        }
        else if (Finished && finishWaypoint != null)
        {
            // The pool takes a marker back by its template; without the template the object is
            // destroyed outright.
            if (waypointPrefab != null) PrefabPool.Destroy(waypointPrefab, finishWaypoint.SceneObject);
            else finishWaypoint.SceneObject.Destroy();
            finishWaypoint = null;
        }
    }

    private IEnumerator LeaderboardRoutine()
    {
        // Giving way first lets OnPlayeReachMissionPlace finish its start before Running is
        // tested; a false result there would end the ranking for good.
        yield return null;
        leaderboardWait ??= new WaitSeconds(LEADERBOARD_UPDATE_TIME);
        while (Running)
        {
            OnUpdateLeaderboard();
            yield return leaderboardWait;
        }
    }

    private void PlayDestroyedClip() => GlobalAudioSystem.PlayGuiSound(destroyedClip, 1f);
}
