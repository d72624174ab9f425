using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.services;
using CityDrive.Game.Tests.online;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;
using CityDrive.Game.@interface;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// The police pursuit in the game scene from the start zone to the wreck, headless on the fixed clock
/// with the random source seeded: the own car is set down in the start zone and at the mission place
/// (the way there is not what is tried here); the chase itself is driven, the development ram driver
/// steering the police car at the suspect and ramming it until it is wrecked.
/// </summary>
public sealed class PursuitRunTests : GameSceneRunTest
{
    private const long Seed = 20261219;

    private readonly ITestOutputHelper output;

    public PursuitRunTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void A_pursuit_from_the_start_zone_to_the_wreck_and_back_into_the_own_car()
    {
        var game = StartGameInCar();
        var own = game.CurrentCar!;
        var pursuit = MissionManager.Instance!.missions.OfType<PursuitMission>().Single();
        var ui = Assert.IsType<PursuitMissionUI>(pursuit.ui);
        var start = pursuit.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true).Single();

        // The start zone's offer, then the start.
        Place(own, start.Transform);
        RunUntil(() => ui.enterDialog!.IsShown && ui.enterUI!.IsShown, 2, "the pursuit's enter dialog");
        var money = PlayerMoney.Money;
        Button(ui, MissionDisplays.StartButtonName).onClick.Invoke();
        RunUntil(() => pursuit.Started, 4, "the pursuit's start");

        // The intro: two cycles of the countdown camera on the police car, which takes no input.
        var police = pursuit.RacePlayerCar!;
        Assert.Same(police.gameObject, game.CurrentCar!.gameObject);
        Assert.False(own.gameObject.IsLive);
        Assert.True(pursuit.countDownCamera!.SceneObject.IsLive);
        Assert.False(police.controller!.canControl);
        Assert.True(pursuit.policeBlinker is { IsActive: true });
        var intro = 2f * pursuit.countDownCamera.cycleTime;
        Seconds(intro - 0.1f);
        Assert.True(pursuit.countDownCamera.SceneObject.IsLive);
        RunUntil(() => police.controller.canControl, 0.3, "the end of the intro");
        Assert.False(pursuit.countDownCamera.SceneObject.IsLive);
        Assert.True(game.carCamera!.SceneObject.IsLive);

        // The mission place: the suspect appears ahead with its tag and full health bar, and flees.
        Place(police, pursuit.missionPlace!);
        RunUntil(() => pursuit.opponentCars.Count == 1, 1, "the suspect");
        var suspect = pursuit.opponentCars[0];
        var driver = suspect.aiController!;
        Assert.Equal(1000, driver.CurrentHealth);
        var tag = suspect.gameObject.Get<Profile>()!.holder!;
        Assert.True(tag.healthBar!.IsLive);
        Assert.True(ui.progressUI!.IsShown);
        Assert.Equal(Mission.Stage.PLAYING, pursuit.CurrentStage);
        Assert.True(pursuit.policeBlinker is { SoundActive: true });
        // The first chase's hint, which holds the game while it is read.
        var hint = Assert.IsType<SimpleTutorialUI>(pursuit.tutorial);
        Assert.Equal(GameSceneGuidance.PursuitHintId, hint.id);
        Frames(30);
        Assert.True(hint.SceneObject.IsLive);
        // The tutorial notes step aside while it is up: none of their buttons lies under it.
        var notes = SceneObject.FindFirst<TutorialNotesYield>()!.canvas!;
        Assert.False(notes.Enabled);
        Button(hint, HintPanelBuilder.CloseButtonName).onClick.Invoke();
        Frames(2);
        Seconds(5);
        Assert.True(Vector3.Distance(suspect.transform.Position, pursuit.aiSpawn!.Get()[0].Position) > 10f, "the suspect does not flee");
        Assert.Matches(@"^\d+%$", ui.raceProgressText!.Text);

        // The chase: steered at the suspect, rammed until wrecked.
        var chaser = new SceneObject("Ram Driver").Attach<DebugPursuitKey>();
        chaser.ramming = true;
        var hits = 0;
        var rams = 0;
        driver.onCollision += (c, _) =>
        {
            hits++;
            if (c.Body != null && c.Body == police.rigidbody) rams++;
        };
        RunUntil(() => pursuit.Finished, 150, "the wreck");
        output.WriteLine($"wrecked after {hits} counted hits ({rams} by the police car), {pursuit.MissionTimer:0.0} s on the clock");
        // The driving display writes its buttons into the car every frame: a driver setting the pedals
        // only in its own step, after the car's, never moved it, and the suspect wrecked itself on walls.
        Assert.True(rams > 0, "the police car never rammed the suspect");
        Assert.Equal(Mission.MissionResult.SUCCESS, pursuit.Result);
        Assert.True(driver.IsCarDestroyed);
        Assert.InRange(tag.healthImage!.FillFraction, 0f, 0.001f);
        Assert.Equal(money + 1000, PlayerMoney.Money);
        chaser.ramming = false;
        // The middle of the screen is the wreck's: the success banner lies above it, and the doubled
        // first reward shows in the banner's badge, not in a popup of its own.
        const float Settle = 0.3f;
        Seconds(Settle);
        Assert.True(ui.finishUI!.IsShown && ui.doubleRewardUI!.IsShown);
        Assert.False(ui.finishUI.Get<UiRect>()!.ContainsScreenPoint(new Vector2(AppInfo.ScreenWidth / 2f, AppInfo.ScreenHeight / 2f), null), "the success panel covers the wreck");
        Assert.False(SceneObject.FindAll<TimedPopup>(includeInactive: true).Single(p => p.SceneObject.Name == GameSceneMissions.FirstCompletionName).SceneObject.LiveSelf);

        // The pursuit camera on the wreck for 3.5 s, then the final panel over the countdown camera.
        Assert.True(pursuit.pursuitCamera!.SceneObject.IsLive);
        Assert.Same(suspect.transform, pursuit.pursuitCamera.target);
        Seconds(PursuitMission.PURSUIT_CAMERA_TIME - Settle - 0.1f);
        Assert.True(pursuit.pursuitCamera.SceneObject.IsLive);
        RunUntil(() => ui.finalPursuitUI!.IsShown, 0.3, "the final panel");
        Assert.False(pursuit.pursuitCamera.SceneObject.IsLive);
        Assert.True(pursuit.countDownCamera.SceneObject.IsLive);

        // Leaving by the final panel's button: the own car back where the police car stands.
        Frames(30);
        var at = police.transform.Position;
        Button(ui.finalPursuitUI!, PursuitDisplays.ExitButtonName).onClick.Invoke();
        Assert.Empty(pursuit.opponentCars);
        RunUntil(() => police.gameObject.IsDestroyed, PursuitMission.DESTROY_PLAYER_CAR_DELAY + 0.2, "the swap back");
        Assert.Same(own.gameObject, game.CurrentCar!.gameObject);
        Assert.True(own.gameObject.IsLive);
        Assert.True(Vector3.Distance(at, own.transform.Position) < 1.5f, "the own car is not at the police car's place");
        Assert.True(game.carCamera.SceneObject.IsLive);
    }

    [Fact]
    public void Left_alone_the_suspect_takes_the_first_corner_and_flees_down_the_route()
    {
        var game = StartGameInCar();
        var pursuit = MissionManager.Instance!.missions.OfType<PursuitMission>().Single();
        var ui = Assert.IsType<PursuitMissionUI>(pursuit.ui);
        Place(game.CurrentCar!, pursuit.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true).Single().Transform);
        RunUntil(() => ui.enterDialog!.IsShown, 2, "the pursuit's enter dialog");
        Button(ui, MissionDisplays.StartButtonName).onClick.Invoke();
        RunUntil(() => pursuit.Started, 4, "the pursuit's start");
        RunUntil(() => pursuit.RacePlayerCar?.controller?.canControl == true, 2f * pursuit.countDownCamera!.cycleTime + 1f, "the end of the intro");
        Place(pursuit.RacePlayerCar!, pursuit.missionPlace!);
        RunUntil(() => pursuit.opponentCars.Count == 1, 1, "the suspect");
        Frames(2);
        Button(pursuit.tutorial!, HintPanelBuilder.CloseButtonName).onClick.Invoke();
        var suspect = pursuit.opponentCars[0].raceCar!;
        var hits = new List<string>();
        pursuit.opponentCars[0].aiController!.onCollision += (c, _) => hits.Add(c.SceneObject.Name);

        // The route turns a corner some 20 m on. Counting its waypoints passed from 15 m off, the suspect
        // turned for the next street short of the corner and drove into the corner's building, again and
        // again: it never got 50 m along in 25 s.
        RunUntil(() => suspect.TotalPassedDistance > 150f, 25, "the suspect 150 m along its escape route");
        output.WriteLine($"150 m along with {hits.Count} hits: {string.Join(", ", hits)}");
        Assert.Equal(Mission.Stage.PLAYING, pursuit.CurrentStage);
    }

    private GameController StartGameInCar() => StartGameInCar(NoTrafficSave, Seed);

}
