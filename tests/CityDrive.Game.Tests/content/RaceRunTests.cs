using System.Numerics;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.scenes;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.Tests.online;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// The races in the game scene as a player meets them: launch, menu, the game scene, the player's car
/// set down in a race's start zone, the enter dialog's start, the countdown, the race and its end. The
/// player's race car is carried through the route's waypoints in order (the way round is not what is
/// tried here); the opponents drive on their own. The game's random source is seeded.
/// </summary>
public sealed class RaceRunTests : GameSceneRunTest
{
    private const long Seed = 20261219;

    private readonly List<(AudioClip Clip, float Volume)> sounds = new();

    public RaceRunTests()
    {
        GlobalAudioSystem.GuiSoundRequested += OnSound;
    }

    public override void Dispose()
    {
        GlobalAudioSystem.GuiSoundRequested -= OnSound;
        base.Dispose();
    }

    private void OnSound(AudioClip clip, float volume) => sounds.Add((clip, volume));


    /// <summary>No passing traffic; launch, menu, game scene, in the car.</summary>
    private GameController StartGameInCar() => StartGameInCar(NoTrafficSave, Seed);

    private static T Race<T>(string id) where T : BaseRaceV2 =>
        MissionManager.Instance!.missions.OfType<T>().Single(m => m.missionID == id);

    /// <summary>From the start zone through the enter dialog to the grid: the race car is made and the player sits in it.</summary>
    private static void Enter(GameController game, BaseRaceV2 race)
    {
        var start = race.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true).Single(t => t.type == MissionTrigger.Type.START);
        Place(game.CurrentCar!, start.Transform);
        var ui = race.raceUI!;
        RunUntil(() => ui.enterDialog!.IsShown && ui.enterUI!.IsShown, 3, race.missionID + "'s enter dialog");
        Button(ui, MissionDisplays.StartButtonName).onClick.Invoke();
        RunUntil(() => race.Started && race.RacePlayerCar != null, 5, race.missionID + "'s start");
    }

    /// <summary>
    /// The grid and the count: the countdown camera films the held cars from its shots in turn, the
    /// display counts 3-2-1 with a sound each and a start sound, then the car camera is back and the
    /// cars are let go.
    /// </summary>
    private void Countdown(GameController game, BaseRaceV2 race)
    {
        var own = race.OriginPlayerCar!;
        var car = race.RacePlayerCar!;
        Assert.False(own.gameObject.LiveSelf);
        Assert.Same(car.gameObject, game.CurrentCar!.gameObject);
        Assert.True(game.IsPlayerInCar);
        Assert.Equal(race.racersCount, race.AllRaceCars.Count);
        var camera = race.countdownCamera!;
        Assert.True(camera.SceneObject.IsLive);
        Assert.False(game.carCamera!.SceneObject.LiveSelf);
        Assert.Same(car.transform, camera.Target);
        Assert.False(car.controller!.canControl);
        var opponents = race.AllRaceCars.Where(c => c != car.raceCar).ToArray();
        Assert.All(opponents, o => Assert.True(o.Get<RaceCarController>()!.NeutralGear));
        var grid = opponents.Select(o => o.Transform.Position).ToArray();

        var counts = new List<string>();
        var shots = new HashSet<int>();
        var text = race.raceUI!.countdownText!;
        sounds.Clear();
        var config = GlobalAudioSystemConfig.Instance!;
        for (var frame = 0; frame < 60 * 14 && !car.controller.canControl; frame++)
        {
            Frames();
            if (camera.SceneObject.IsLive) shots.Add(camera.current);
            if (race.raceUI.countdownUI!.IsShown && text.Text.Length > 0 && (counts.Count == 0 || counts[^1] != text.Text)) counts.Add(text.Text);
            // Held: nothing rolls off the grid before the release.
            if (!car.controller.canControl)
                for (var i = 0; i < opponents.Length; i++)
                    Assert.True(Vector3.Distance(grid[i], opponents[i].Transform.Position) < 0.5f, "an opponent left the grid before the release");
        }
        Assert.True(car.controller.canControl, "the player's car was never released");
        Assert.Equal(new[] { "3", "2", "1" }, counts.Take(3));
        Assert.True(shots.Count >= 2, "the countdown camera kept one shot: " + string.Join(",", shots));
        Assert.Equal(3, sounds.Count(s => s.Clip == config.countdownClip));
        Assert.Single(sounds, s => s.Clip == config.raceStartClip);
        Assert.True(game.carCamera.SceneObject.LiveSelf);
        Assert.False(camera.SceneObject.LiveSelf);
        Assert.All(opponents, o => Assert.False(o.Get<RaceCarController>()!.NeutralGear));
    }

    /// <summary>Sets the race car down at rest on each waypoint in turn (as the development jump does) until <paramref name="done"/>, <paramref name="pause"/> frames apart.</summary>
    private static void Drive(BaseRaceV2 race, Func<bool> done, int pause = 20)
    {
        var car = race.RacePlayerCar!;
        var progress = car.raceCar!;
        var route = race.waypoints!;
        for (var step = 0; step < route.Count * (race.laps + 2) && !done(); step++)
        {
            var target = progress.CurrentWaypoint;
            var at = route.Get(target);
            var body = car.rigidbody!;
            body.Position = at.Position + new Vector3(0f, 0.3f, 0f);
            body.Rotation = at.Rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            FrameRunner.RunUntil(() => progress.CurrentWaypoint != target || done(), 30);
            Frames(pause);
        }
        Assert.True(done(), race.missionID + ": the route ran out before the end");
    }

    /// <summary>Leaving through the panel's exit: the race cars go and the player sits in the own car where the race car stood.</summary>
    private static void ExitThrough(GameController game, BaseRaceV2 race, GUIGroup panel)
    {
        var own = race.OriginPlayerCar!;
        var car = race.RacePlayerCar!;
        var pose = (car.transform.Position, car.transform.Rotation);
        var opponents = race.AllRaceCars.Where(c => c != car.raceCar).Select(c => c.SceneObject).ToArray();
        Button(panel, MissionDisplays.CloseButtonName).onClick.Invoke();
        Frames(3);
        Assert.False(panel.IsShown && panel.SceneObject.IsLive);
        Assert.True(car.gameObject.IsDestroyed);
        Assert.All(opponents, o => Assert.True(o.IsDestroyed));
        Assert.True(own.gameObject.LiveSelf);
        Assert.Same(own.gameObject, game.CurrentCar!.gameObject);
        Assert.True(game.IsPlayerInCar);
        Assert.True(Vector3.Distance(pose.Position, own.transform.Position) < 1f, $"the own car is back at {own.transform.Position}, the race car stood at {pose.Position}");
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, pose.Rotation), own.transform.Forward) > 0.98f);
        Assert.True(game.carCamera!.SceneObject.LiveSelf);
        Assert.False(race.countdownCamera!.SceneObject.LiveSelf);
        Assert.Null(race.RacePlayerCar);
    }

    [Theory]
    [InlineData(RaceMissionsBuilder.CircuitId)]
    [InlineData(RaceMissionsBuilder.NightId)]
    public void A_circuit_from_its_zone_counts_down_races_the_AI_and_finishes_first_with_the_reward_the_record_and_the_own_car_back(string id)
    {
        var game = StartGameInCar();
        var race = Race<RaceMission>(id);
        Enter(game, race);
        Assert.Equal(4, race.racersCount);
        if (race.applyDayTime)
            Assert.All(race.AllRaceCars.Where(c => c != race.RacePlayerCar!.raceCar), o => Assert.True(o.Get<RaceCarController>()!.headLightsOn));
        Countdown(game, race);

        // The opponents drive off by themselves and come along the route.
        var opponents = race.AllRaceCars.Where(c => c != race.RacePlayerCar!.raceCar).ToArray();
        var grid = opponents.Select(o => o.Transform.Position).ToArray();
        // Progress is counted from the grid, which lies behind waypoint 0.
        var start = opponents.Select(o => o.TotalPassedDistance).ToArray();
        Seconds(8);
        for (var i = 0; i < opponents.Length; i++)
        {
            Assert.True(Vector3.Distance(grid[i], opponents[i].Transform.Position) > 20f, opponents[i].Name + " has not got going");
            Assert.True(opponents[i].TotalPassedDistance - start[i] > 20f, opponents[i].Name + " made no progress on the route");
        }

        var money = PlayerMoney.Money;
        Drive(race, () => race.Finished);
        Assert.Equal(Mission.MissionResult.SUCCESS, race.Result);
        Assert.Equal(0, race.PlayerPosition);
        Assert.Equal(money + 2 * race.reward, PlayerMoney.Money);
        Assert.True(race.BestRaceTime > 0f);
        Assert.Equal(race.BestRaceTime, GameData.GetFloat(id + "_best_time", 0f));
        Assert.True(race.IsCompleted);
        Assert.Contains(id + "_best_time", File.ReadAllText(Path.Combine(Folder, "preferences.json")));

        // The finish: the race car filmed standing, the finish panel with its exit.
        var car = race.RacePlayerCar!;
        Seconds(3);
        Assert.True(race.countdownCamera!.SceneObject.IsLive);
        StandsStill(car, opponents);
        var ui = race.raceUI!;
        Assert.True(ui.finishUI!.IsShown);
        Assert.False(ui.failUI!.IsShown);
        ExitThrough(game, race, ui.finishUI);
        Assert.Empty(network.Requests);
    }

    [Fact]
    public void A_restart_during_the_circuit_takes_the_cars_away_and_starts_again_from_the_grid_with_new_ones()
    {
        var game = StartGameInCar();
        var race = Race<RaceMission>(RaceMissionsBuilder.CircuitId);
        Enter(game, race);
        Countdown(game, race);
        Seconds(3);
        var first = race.AllRaceCars.Select(c => c.SceneObject).ToArray();
        var own = race.OriginPlayerCar!;
        var ui = race.raceUI!;
        Assert.True(ui.restartButton!.SceneObject.IsLive);
        var money = PlayerMoney.Money;
        Button(ui, RaceDisplays.RestartButtonName).onClick.Invoke();
        RunUntil(() => race.Started && race.RacePlayerCar != null && race.AllRaceCars.Count == race.racersCount, 3, "the restarted run");
        Assert.All(first, o => Assert.True(o.IsDestroyed));
        Assert.Equal(money, PlayerMoney.Money);
        Assert.Same(own.gameObject, race.OriginPlayerCar!.gameObject);
        Assert.False(own.gameObject.LiveSelf);
        var slot = race.spawn!.Get()[race.PlayerSpawnNumber];
        Assert.True(Vector3.Distance(slot.Position, race.RacePlayerCar!.transform.Position) < 1.5f, "the new race car is not on its grid place");
        Assert.False(ui.finishUI!.IsShown || ui.failUI!.IsShown);
        Countdown(game, race);
    }

    [Fact]
    public void The_drag_race_holds_the_line_shifts_by_hand_and_pays_the_winner()
    {
        var game = StartGameInCar();
        var race = Race<DragRaceMission>(RaceMissionsBuilder.DragId);
        Enter(game, race);
        var car = race.RacePlayerCar!;
        Assert.Equal(2, race.AllRaceCars.Count);
        Assert.True(car.controller!.steeringLocked);
        Assert.False(car.controller.automaticGear);
        Countdown(game, race);
        var opponent = race.AllRaceCars.Single(c => c != car.raceCar);
        var start = opponent.Transform.Position;
        Seconds(4);
        var stick = ((DragRaceUI)race.raceUI!).gearBoxUI!;
        Assert.True(stick.SceneObject.IsLive, "no gear stick after the release");
        Assert.False(race.raceUI.restartButton!.SceneObject.IsLive, "a restart is offered in a race without one");
        Assert.True(Vector3.Distance(start, opponent.Transform.Position) > 15f, "the drag opponent has not got going");

        var money = PlayerMoney.Money;
        Drive(race, () => race.Finished);
        Assert.Equal(Mission.MissionResult.SUCCESS, race.Result);
        Assert.Equal(money + 2 * race.reward, PlayerMoney.Money);
        Assert.True(race.BestRaceTime > 0f);
        Seconds(3);
        StandsStill(car);
        Assert.True(race.raceUI!.finishUI!.IsShown);
        Assert.False(((DragRaceUI)race.raceUI).gameUI!.SceneObject.LiveSelf, "the gear stick stays after the drag race");
        ExitThrough(game, race, race.raceUI.finishUI);
    }

    [Fact]
    public void The_time_trial_wins_time_at_its_waypoints_records_the_time_driven_and_runs_out_when_the_car_stands()
    {
        var game = StartGameInCar();
        var race = Race<TimeTrialRaceMission>(RaceMissionsBuilder.TimeTrialId);
        Enter(game, race);
        Assert.Single(race.AllRaceCars);
        Countdown(game, race);

        // A run through: each waypoint adds its share, the first lap ends it with the time driven.
        var clock = race.MissionTimer;
        Assert.InRange(clock, 19f, 20f);
        // The clock also runs down meanwhile: what the waypoints added is what it shows over what ran.
        var driven = race.TimeTrialTimer;
        Drive(race, () => race.RacePlayerCar!.raceCar!.CurrentWaypoint >= 3, pause: 30);
        var added = race.MissionTimer - clock + (race.TimeTrialTimer - driven);
        Assert.True(added > 0.2f, $"the waypoints added {added:0.00} s");
        var money = PlayerMoney.Money;
        Drive(race, () => race.Finished);
        Assert.Equal(Mission.MissionResult.SUCCESS, race.Result);
        Assert.Equal(money + 2 * race.reward, PlayerMoney.Money);
        Assert.Equal(race.TimeTrialTimer, race.BestRaceTime, 3);
        Assert.True(race.BestRaceTime > 2f);
        Assert.True(race.raceUI!.finishUI!.IsShown);
        ExitThrough(game, race, race.raceUI.finishUI);

        // Again, standing on the grid after the release: the clock runs out and the trial fails.
        AdvanceClock(race.lockAfterComplete * 60 + 1);
        Frames(5);
        Assert.True(race.Available);
        Enter(game, race);
        Countdown(game, race);
        money = PlayerMoney.Money;
        var best = race.BestRaceTime;
        RunUntil(() => race.Finished, 25, "the time-out");
        Assert.Equal(Mission.MissionResult.FAILURE, race.Result);
        Assert.Equal(money, PlayerMoney.Money);
        Assert.Equal(best, race.BestRaceTime);
        Frames(30);
        Assert.True(race.raceUI.failUI!.IsShown);
        Assert.Equal("0", race.raceUI.finalReward!.Text);
        ExitThrough(game, race, race.raceUI.failUI);
    }

    /// <summary>
    /// After the finish's stop the race car stays where it came to rest, in neutral or drive, never
    /// creeping back. The opponents race on through the line it stands on: a push from one that runs
    /// into it is not the race car's own creep.
    /// </summary>
    private static void StandsStill(CarManagerV2.Car car, RaceCarV2[]? opponents = null)
    {
        var at = car.transform.Position;
        var nearest = float.MaxValue;
        for (var k = 0; k < 20; k++)
        {
            Seconds(0.1);
            if (opponents != null)
                foreach (var o in opponents) nearest = MathF.Min(nearest, Vector3.Distance(o.Transform.Position, car.transform.Position));
        }
        if (nearest < OpponentTouch) return;
        var moved = Vector3.Distance(at, car.transform.Position);
        Assert.True(moved < 0.2f, $"the race car crept {moved} m in 2 s after the finish (gear {car.controller!.currentGear}, speed {car.rigidbody!.Velocity.Length()} m/s)");
    }

    // Centres of two cars nose to tail or side by side are closer than this.
    private const float OpponentTouch = 5.5f;

    private static void AdvanceClock(double seconds) => SystemClock.Advance(TimeSpan.FromSeconds(seconds));
}
