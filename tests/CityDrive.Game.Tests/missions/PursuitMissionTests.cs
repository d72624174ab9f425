/*
 * Runs police pursuits from the start button to the hand-back of the player's own car and checks
 * the state along the way. The usual path is that Pursuit builds the mission, its callback alters
 * it before it goes live, Start begins it, ToChase sits out the intro and brings the police car to
 * the mission place, and Wreck or Escape settles the chase. ToChase needs a started mission,
 * because it moves the police car that the start created. Wreck and Escape take effect inside the
 * call, so results are checked with no wait, while timed steps are checked just before and just
 * after they are due.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;
using CityDrive.Testing;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>The police pursuit: intro, drive, chase, wreck or escape, the turn to the wreck, leaving and restarting.</summary>
public sealed class PursuitMissionTests : PursuitFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]  // without a light bar the chase runs the same, silent and dark
    public void A_chase_runs_from_the_intro_to_the_wreck_and_gives_the_own_car_back(bool lightBar)
    {
        // The fixture's constructor has already registered a police car with a light bar. This
        // replaces the catalogue, and has to come before the start, which takes the car from it.
        UsePolice(lightBar);
        var pursuit = Pursuit();
        // Read before the start, so that the pay at the end is measured against an untouched
        // balance.
        var money = PlayerMoney.Money;
        Start(pursuit);

        // Intro: seated in the police car on the spawn, no input, filmed by the countdown camera.
        var police = pursuit.RacePlayerCar!;
        // No time has passed since the start: the change of cars and cameras happens within the
        // start call itself.
        Assert.Same(police.gameObject, Controller.CurrentCar!.gameObject);
        Assert.False(OwnCar.IsLive);
        Assert.Equal(SpawnAt, police.transform.Position);
        Assert.False(police.controller!.canControl);
        Assert.True(CountdownCamera.SceneObject.IsLive);
        Assert.False(CarCamera.SceneObject.IsLive);
        // One comparison serves both cases: a missing blinker fails the pattern, which gives false
        // and so equals lightBar when there is no bar. With a bar the lights must be on and the
        // siren still off.
        Assert.Equal(lightBar, pursuit.policeBlinker is { IsActive: true, SoundActive: false });
        // The intro lasts 2 × 1.5 = 3 s. Checking at 2.9 s and again at 3.05 s pins the moment
        // control is given, not merely that it is given.
        Seconds(2.9);
        Assert.False(police.controller.canControl);

        // The drive: after two cycles of 1.5 s the player drives and the mission place is the target.
        Seconds(0.15);
        Assert.True(police.controller.canControl);
        Assert.False(CountdownCamera.SceneObject.IsLive);
        Assert.True(CarCamera.SceneObject.IsLive);
        // The suspects are not created until the police car arrives, so the single target here can
        // only be the mission place.
        Assert.Single(pursuit.camTargets);
        Assert.Empty(pursuit.opponentCars);
        Assert.False(pursuit.IsTimerActive);

        // The chase: the suspect on its place, tagged with a full health bar, the clock from 180 s.
        Place(police, PlaceAt + new Vector3(0f, 0f, -5f));
        // The car now stands 5 m short of the mission place. Arrival is tested at intervals, not
        // each frame, so the wait must be long enough to include the next test.
        Seconds(0.25);
        var suspect = Assert.Single(pursuit.opponentCars);
        // This is the first of the two suspect places. The exact comparison holds only as long as
        // the suspect has not moved off during the short wait.
        Assert.Equal(new Vector3(0f, 0f, 170f), suspect.transform.Position);
        Assert.Same(CarB, suspect.stateHolder!.state);
        Assert.Equal(1000, suspect.aiController!.CurrentHealth);
        Assert.True(suspect.aiController.hittable);
        Assert.True(suspect.aiController.UseSimpleNavigation);
        var tag = suspect.gameObject.GetBelow<Profile>(includeInactive: true)!.holder!;
        Assert.False(string.IsNullOrEmpty(tag.nicknameText!.Text));
        Assert.NotNull(suspect.gameObject.Get<PursuitAI>());
        Assert.Same(suspect.transform, pursuit.camTargets.Single().target);
        Assert.True(pursuit.IsTimerActive);
        // The mission is built with timerAtStart off, so the clock begins with the chase and not
        // with the intro. At most the 0.25 s wait can have run off the 180 s.
        Assert.InRange(pursuit.MissionTimer, 179.5f, 180f);
        // The marker stands on the last of the route's three waypoints, the point the suspect must
        // not get past.
        Assert.Equal(new Vector3(200f, 0f, 400f), pursuit.finishWaypoint!.Transform.Position);
        Assert.Equal(PursuitMission.Stage.PLAYING, pursuit.CurrentStage);
        Assert.True(Display.progressUI!.IsShown);
        Assert.Equal(lightBar, pursuit.policeBlinker is { SoundActive: true });

        // The wreck wins: paid, the finish marker gone, the pursuit camera on the wreck for 3.5 s.
        var carCamera = CarCamera.SceneObject.GetBelow<Camera>()!;
        Wreck(suspect);
        Assert.Equal(MissionResult.SUCCESS, pursuit.Result);
        Assert.Equal(money + 1000, PlayerMoney.Money);  // 500, doubled at the first completion
        Assert.Null(pursuit.finishWaypoint);
        // The wreck that wins the mission plays the completion clip in place of the wreck clip,
        // which is kept for suspects wrecked while others remain.
        Assert.Equal(0, Played(WreckClip));
        Assert.Equal(1, Played(Audio.missionCompleteClip));
        Assert.True(PursuitCam.SceneObject.IsLive);
        Assert.Same(suspect.transform, PursuitCam.target);
        Assert.False(carCamera.Enabled);
        Assert.False(pursuit.policeBlinker is { SoundActive: true });
        // The pursuit camera's 3.5 s are bracketed by checks at 3.45 s and 3.55 s.
        Seconds(3.45);
        Assert.False(Display.finalPursuitUI!.SceneObject.IsLive);
        Seconds(0.1);
        Assert.True(Display.finalPursuitUI.IsShown);
        Assert.False(PursuitCam.SceneObject.IsLive);
        Assert.True(carCamera.Enabled);
        Assert.True(CountdownCamera.SceneObject.IsLive);
        Assert.Same(police.transform, CountdownCamera.Target);

        // Leaving: the suspect goes at once, the own car replaces the police car 1.5 s later.
        Place(police, new Vector3(30f, 0f, 160f));
        // A spot away from both the spawn and the mission place, so that the own car's position
        // afterwards proves it was put where the police car was left.
        Display.ExitMission();
        Assert.True(suspect.gameObject.IsDestroyed || !suspect.gameObject.IsLive);
        Assert.Empty(pursuit.opponentCars);
        Assert.False(Display.finalPursuitUI.IsShown);
        Assert.True(CarCamera.SceneObject.IsLive);
        // The change of cars is due at 1.5 s: nothing yet at 1.4 s, done by 1.55 s.
        Seconds(1.4);
        Assert.False(OwnCar.IsLive);
        Seconds(0.15);
        Assert.True(OwnCar.IsLive);
        Assert.Same(OwnSeat, Controller.CurrentCar!.enterExit);
        Assert.Equal(new Vector3(30f, 0f, 160f), OwnCar.Transform.Position);
        Assert.True(police.gameObject.IsDestroyed);
        Assert.Null(pursuit.RacePlayerCar);
    }

    [Fact]
    public void Wrecking_the_first_of_two_suspects_plays_the_clip_and_the_second_wins_with_the_camera_on_it()
    {
        // The list already holds car b with 1000 health. The different health of 800 shows that
        // each suspect gets its own entry's figures.
        var pursuit = Pursuit(p => p.aiCars.Add(new PursuitMission.AIConfig { car = "c", tear = 0, health = 800 }));
        Start(pursuit);
        ToChase(pursuit);
        Assert.Equal(2, pursuit.opponentCars.Count);
        // Picked by catalogue entry and not by index, so the test does not depend on the order in
        // which suspects are created.
        var first = pursuit.opponentCars.Single(c => c.stateHolder!.state == CarB);
        var second = pursuit.opponentCars.Single(c => c.stateHolder!.state == CarC);
        Assert.Equal(800, second.aiController!.CurrentHealth);

        Wreck(first);
        Assert.Equal(1, Played(WreckClip));
        Assert.True(Display.destroyedPopup!.IsShown);
        Assert.True(pursuit.Started);
        // A wrecked suspect must leave the camera's targets at once, or the camera would go on
        // framing it beside the one still driving.
        Assert.Same(second.transform, Assert.Single(pursuit.camTargets).target);

        Wreck(second);
        Assert.Equal(MissionResult.SUCCESS, pursuit.Result);
        // Still one from the first wreck: the winning wreck adds none.
        Assert.Equal(1, Played(WreckClip));
        Assert.Equal(1, Played(Audio.missionCompleteClip));
        Assert.Same(second.aiController, pursuit.lastDestroyedOpponent);
        Assert.Same(second.transform, PursuitCam.target);
    }

    [Fact]
    public void A_suspect_reaching_the_routes_end_loses_at_once_and_the_suspects_drive_on()
    {
        var pursuit = Pursuit(p => p.aiCars.Add(new PursuitMission.AIConfig { car = "c", health = 1000 }));
        Start(pursuit);
        ToChase(pursuit);
        var money = PlayerMoney.Money;
        var ahead = pursuit.opponentCars[0];
        // Index 2 is the last of the three waypoints. Heading for it is not yet an escape; only
        // the wrap back to index 0 that Escape makes ends the mission.
        Pass(ahead.raceCar!, 2, 0);
        Assert.True(pursuit.Started);

        Escape(ahead);
        Assert.Equal(MissionResult.FAILURE, pursuit.Result);
        Assert.Equal(money, PlayerMoney.Money);
        Assert.Null(pursuit.finishWaypoint);
        Assert.False(PursuitCam.SceneObject.IsLive);
        Assert.All(pursuit.opponentCars, c => Assert.True(c.gameObject.IsLive));
        Assert.Same(pursuit.RacePlayerCar!.gameObject, Controller.CurrentCar!.gameObject);
    }

    [Theory]
    [InlineData("wreck")]
    [InlineData("escape")]
    public void After_a_lost_chase_and_the_reset_a_suspect_changes_no_result_and_pays_nothing(string late)
    {
        var pursuit = Pursuit(p => p.aiCars.Add(new PursuitMission.AIConfig { car = "c", health = 1000 }));
        Start(pursuit);
        ToChase(pursuit);
        Escape(pursuit.opponentCars[0]);
        Assert.Equal(MissionResult.FAILURE, pursuit.Result);
        // The reset clears the result but leaves the suspects in the scene, so they can still be
        // wrecked or reach the end with no mission running.
        pursuit.ResetMission();
        var money = PlayerMoney.Money;
        // Counted after the loss and the reset, so that sounds played by the loss itself are
        // skipped in the check below.
        var saved = Sounds.Count;
        var other = pursuit.opponentCars[1];

        if (late == "wreck")
        {
            Wreck(pursuit.opponentCars[0]);
            Wreck(other);
            // Both wrecks play the clip here, the last one too, because with no chase running
            // neither of them wins.
            Assert.Equal(2, Played(WreckClip));
            Assert.True(Display.destroyedPopup!.IsShown);
        }
        else
        {
            Escape(other);
        }
        Assert.False(pursuit.Started);
        Assert.False(pursuit.Finished);
        Assert.Equal(money, PlayerMoney.Money);
        Assert.DoesNotContain(Sounds.Skip(saved), s => s.Clip == Audio.missionCompleteClip || s.Clip == Audio.missionFailClip);
        Assert.Null(pursuit.finishWaypoint);
    }

    [Fact]
    public void The_progress_text_follows_the_leading_suspect_while_the_chase_runs()
    {
        var pursuit = Pursuit(p => p.aiCars.Add(new PursuitMission.AIConfig { car = "c", health = 1000 }));
        Start(pursuit);
        ToChase(pursuit);
        // The legs from (0, 0, 200) to (0, 0, 400) and on to (200, 0, 400) are 200 m each. The
        // open route adds no closing leg, and the way from the suspects to the first waypoint does
        // not count.
        Assert.Equal(400f, pursuit.RacePathDistance);
        var (a, b) = (pursuit.opponentCars[0].raceCar!, pursuit.opponentCars[1].raceCar!);
        SetDistance(a, 123f);
        SetDistance(b, 60f);
        Seconds(0.6);
        Assert.Same(a, pursuit.FirstOpponent!.raceCar);
        // 123 / 400 is 30.75 %, so the text cuts the fraction off; rounding would give 31%.
        Assert.Equal("30%", Display.raceProgressText!.Text);

        // A finished suspect leads whatever its distance.
        b.Finished = true;
        // The text must drop from 30% to 60 / 400 = 15%, which shows that it follows the new
        // leader and not the greatest distance.
        Seconds(0.6);
        Assert.Same(b, pursuit.FirstOpponent!.raceCar);
        Assert.Equal("15%", Display.raceProgressText.Text);
    }

    [Fact]
    public void A_second_run_in_the_same_scene_places_a_fresh_finish_marker()
    {
        var pursuit = Pursuit();
        Start(pursuit);
        ToChase(pursuit);
        Wreck(pursuit.opponentCars[0]);
        // Outlasts the 3.5 s of the pursuit camera, as the 1.6 s after leaving outlast the 1.5 s
        // change of cars, so the first run is wholly over before the reset.
        Seconds(3.6);
        Display.ExitMission();
        Seconds(1.6);
        pursuit.ForceReset();

        Start(pursuit);
        ToChase(pursuit);
        var marker = pursuit.finishWaypoint!;
        Assert.True(marker.SceneObject.IsLive);
        Assert.Equal(new Vector3(200f, 0f, 400f), marker.Transform.Position);
        // The marker is built from a race gate's template but is only a sign: its arch is put away
        // and the flag shows in place of the arrow.
        Assert.False(marker.triggerModel!.LiveSelf);
        Assert.True(marker.finish!.Enabled);
        Assert.False(marker.image!.Enabled);
        Assert.Equal(PursuitMission.FINISH_MARKER_SCALE, marker.Get<CityDrive.Game.@interface.MapProjectable>()!.markerScale);
    }

    [Fact]
    public void A_restart_after_a_lost_chase_makes_a_new_police_car_and_leaving_gives_back_the_first_own_car()
    {
        var pursuit = Pursuit(p => p.restartAvailable = true);
        Start(pursuit);
        ToChase(pursuit);
        var firstPolice = pursuit.RacePlayerCar!;
        Escape(pursuit.opponentCars[0]);

        pursuit.RestartMission();
        // Unlike leaving, a restart gives the own car back without the 1.5 s delay, and the next
        // run starts about a second later.
        Assert.Same(OwnSeat, Controller.CurrentCar!.enterExit);
        Assert.True(OwnCar.IsLive);
        Assert.True(firstPolice.gameObject.IsDestroyed);
        Assert.Empty(pursuit.opponentCars);
        Seconds(1.05);
        Assert.True(pursuit.Started);
        var secondPolice = pursuit.RacePlayerCar!;
        Assert.NotSame(firstPolice, secondPolice);
        Assert.Same(secondPolice.gameObject, Controller.CurrentCar!.gameObject);
        // The car to give back must be noted afresh as the player's own. Had the first police car
        // been kept, leaving the second run would hand back a destroyed object.
        Assert.Same(OwnSeat.SceneObject, pursuit.OriginPlayerCar!.gameObject);

        ToChase(pursuit);
        Escape(pursuit.opponentCars[0]);
        Display.ExitMission();
        Seconds(1.6);
        Assert.Same(OwnSeat, Controller.CurrentCar!.enterExit);
        Assert.True(OwnCar.IsLive);
    }

    [Fact]
    public void Leaving_through_the_manager_cancels_and_gives_the_own_car_back()
    {
        var pursuit = Pursuit();
        // Must exist before the start: it is the manager that answers the global exit event below.
        var manager = new SceneObject("Manager").Attach<MissionManager>();
        Start(pursuit);
        ToChase(pursuit);
        var police = pursuit.RacePlayerCar!;
        Place(police, new Vector3(-20f, 0f, 150f));

        GlobalEvents.OnExitMissionPressed(pursuit);
        Assert.Equal(MissionResult.CANCEL, pursuit.Result);
        Assert.Empty(pursuit.opponentCars);
        Seconds(1.6);
        Assert.Same(OwnSeat, Controller.CurrentCar!.enterExit);
        Assert.Equal(new Vector3(-20f, 0f, 150f), OwnCar.Transform.Position);
        Assert.True(police.gameObject.IsDestroyed);
        Assert.Null(manager.ActiveMission);
    }

    [Fact]
    public void A_police_car_missing_from_the_catalogue_cancels_the_run_and_leaves_the_player_in_the_own_car()
    {
        using var log = new LogCapture();
        var pursuit = Pursuit(p => p.policeCarId = "nope");
        Start(pursuit);
        Assert.Equal(MissionResult.CANCEL, pursuit.Result);
        Assert.True(pursuit.Finished);
        Assert.Same(OwnSeat, Controller.CurrentCar!.enterExit);
        Assert.True(OwnCar.IsLive);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("nope"));
        // Past the 3 s an intro would take, so a countdown left running by the cancelled start
        // would have shown itself by now.
        Seconds(3.2);
        Assert.True(CarCamera.SceneObject.IsLive);
    }

    [Fact]
    public void The_pursuit_camera_takes_the_replaced_cameras_place_turns_without_moving_and_hands_back()
    {
        var rig = new SceneObject("Rig");
        // The rig is not turned, so the replaced camera stands at (1, 2, 3) + (0, 1, -4) = (1, 3,
        // -1). The wreck has the same height and depth, straight along +X, which makes the
        // expected turn a quarter circle from +Z.
        rig.Transform.Position = new Vector3(1f, 2f, 3f);
        var fromObject = new SceneObject("From");
        fromObject.Transform.SetParent(rig.Transform, false);
        fromObject.Transform.LocalPosition = new Vector3(0f, 1f, -4f);
        var from = fromObject.Attach<Camera>();
        from.FieldOfView = 70f;
        var target = new SceneObject("Wreck").Transform;
        target.Position = new Vector3(40f, 3f, -1f);
        var o = new SceneObject("Pursuit Camera");
        var cam = o.Attach<Camera>();
        var pc = o.Attach<PursuitCamera>();
        o.SetLive(false);

        pc.Show(from, target, 50f);
        Assert.Same(rig.Transform, o.Transform.Parent);
        Assert.Equal(fromObject.Transform.Position, o.Transform.Position);
        Assert.Equal(70f, cam.FieldOfView);
        Assert.False(from.Enabled);
        Seconds(4);
        Assert.Equal(fromObject.Transform.Position, o.Transform.Position);
        var facing = Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation);
        // A dot product above 0.99 means the camera faces within about 8 degrees of the wreck. The
        // turn and zoom are eased, hence tolerances and not exact values.
        Assert.True(Vector3.Dot(facing, Vector3.Normalize(target.Position - o.Transform.Position)) > 0.99f);
        Assert.InRange(cam.FieldOfView, 50f, 51.5f);

        // Handing back takes two steps: MoveBack eases the angle and zoom to those of the replaced
        // camera, and only then does Hide detach this one and switch the other on, so the picture
        // does not jump.
        pc.MoveBack();
        Seconds(4);
        Assert.True(Rotation.Angle(o.Transform.Rotation, fromObject.Transform.Rotation) < 1f);
        Assert.InRange(cam.FieldOfView, 69.9f, 70f);
        pc.Hide();
        Assert.Null(o.Transform.Parent);
        Assert.True(from.Enabled);
        Assert.False(o.IsLive);
    }

    [Fact]
    public void The_health_bar_fills_by_the_share_of_health_left()
    {
        var pursuit = Pursuit();
        Start(pursuit);
        ToChase(pursuit);
        var suspect = pursuit.opponentCars[0];
        var bar = suspect.gameObject.GetBelow<Profile>(includeInactive: true)!.holder!;
        bar.healthImage = new SceneObject("Fill").Attach<Platform.UI.UiImage>();
        // The suspect's PursuitAI fills the bar of the profile it holds, so it is given the tag
        // that carries the new image.
        suspect.gameObject.Get<PursuitAI>()!.profile = bar;
        suspect.aiController!.CurrentHealth = 250;
        // The fill is set in the frame update, so one frame must pass before 250 / 1000 shows as
        // 0.25.
        Frames(1);
        Assert.Equal(0.25f, bar.healthImage.FillFraction, 3);
        // Damage can take health below zero; the fill must stop at 0 and not turn negative.
        suspect.aiController.CurrentHealth = -40;
        Frames(1);
        Assert.Equal(0f, bar.healthImage.FillFraction);
    }

    // A progress record putting the suspect <paramref name="metres"/> along the route.
    private static void SetDistance(RaceCarV2 car, float metres)
    {
        // Switched off first, so that the car's own update does not overwrite the figures. With
        // the other two distances at zero, the metres given are the whole of its progress.
        car.Enabled = false;
        car.waypointPassedDistance = metres;
        car.distanceToNextWaypoint = 0f;
        car.RemainingDistance = 0f;
    }
}
