/*
 * Covers three things that happen around a run: the countdown to the playing stage, the sun held
 * at the mission's day time, and the network connection. The countdown and the sun are checked by
 * stepping engine frames. The network tests use a fake client, put in place before each test,
 * which answers the connection on request and keeps the properties the player publishes. As
 * elsewhere, Calls holds the stages, counts and ends in the order they came.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.online;
using CityDrive.Game.Tests.online;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>The countdown, the day time held during a run, and a run's life on the network.</summary>
public sealed class MissionStageTests : MissionFixture
{
    private readonly FakeRoomClient client = new();

    public MissionStageTests()
    {
        // Reset comes first, so that the fake client is set on a clean static state and is not
        // wiped by the reset.
        TarvelNetwork.ResetForTests();
        TarvelNetwork.Client = client;
        GlobalEvents.onMissionEnd += (_, r) => Calls.Add("hub end " + r);
    }

    public override void Dispose()
    {
        // The network state is static, so the fake client must not stay behind for the next test.
        TarvelNetwork.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_countdown_counts_3_2_1_0_two_seconds_apart_and_reaches_playing_at_six_seconds()
    {
        var mission = Build();
        mission.StartMission();
        Calls.Clear();
        mission.StartCountDown();
        // The first count comes with the stage change itself, before a frame has run.
        Assert.Equal(new[] { "stage COUNTDOWN", "count 3" }, Calls);
        Assert.Equal(Stage.COUNTDOWN, mission.CurrentStage);

        var heard = new List<(double At, string What)>();
        var seen = Calls.Count;
        // Seven seconds of frames, one more than the countdown needs, so an extra count after 0
        // would show up.
        for (var frame = 1; frame <= 7 * 60; frame++)
        {
            Engine.Loop.RunFrame(FrameRunner.Sixtieth);
            // Gives each new entry the time of the frame that produced it. Rounding to a tenth
            // absorbs a frame's delay: frame 121 is 2.017 s and still reads 2.0.
            for (; seen < Calls.Count; seen++) heard.Add((Math.Round(frame / 60.0, 1), Calls[seen]));
        }
        Assert.Equal(new[] { (2.0, "count 2"), (4.0, "count 1"), (6.0, "count 0"), (6.0, "stage PLAYING") }, heard);
    }

    [Fact]
    public void A_finish_during_the_countdown_stops_it()
    {
        var mission = Build();
        mission.StartMission();
        mission.StartCountDown();
        // Between two counts: 2 came at 2 s and 1 is due at 4 s. The 5 s run after the finish
        // would cover all that remained.
        Seconds(3);
        mission.FinishMission(MissionResult.CANCEL);
        // Removes the finish's own stage line, which the check below would otherwise catch.
        Calls.Clear();
        Seconds(5);

        Assert.DoesNotContain(Calls, c => c.StartsWith("count") || c.StartsWith("stage"));
        Assert.Equal(Stage.FINISHED, mission.CurrentStage);
    }

    [Theory]
    [InlineData(DayTime.NIGHT, -90f)]
    [InlineData(DayTime.MORNING, 170f)]
    [InlineData(DayTime.DAY, 90f)]
    [InlineData(DayTime.EVENING, 6f)]
    public void A_run_holds_its_day_time_and_puts_the_sun_back_at_the_finish(DayTime time, float pitch)
    {
        var environment = Environment();
        environment.SunAngle = 30f;
        // Taken before the start, as the rotation the finish has to restore exactly.
        var before = environment.sun!.Transform.Rotation;
        var mission = Build(m =>
        {
            m.applyDayTime = true;
            m.dayTime = time;
            m.returnDayTime = true;
        });

        mission.StartMission();
        // While it is disabled the environment does not move the sun, which is how the day time is
        // held.
        Assert.False(environment.Enabled);
        // Compares sines because one direction can read as several angles; 6 degrees gives about
        // 0.10, 90 gives 1 and -90 gives -1.
        Assert.Equal(MathF.Sin(pitch * MathF.PI / 180f), Height(environment), 2);
        var held = environment.sun.Transform.Rotation;
        Seconds(1);
        Assert.Equal(held, environment.sun.Transform.Rotation); // the sun stands still

        mission.FinishMission(MissionResult.FAILURE);
        Assert.True(environment.Enabled);
        Assert.Equal(before, environment.sun.Transform.Rotation);
    }

    [Fact]
    public void Without_returnDayTime_the_day_goes_on_from_the_missions_sun()
    {
        var environment = Environment();
        environment.SunAngle = 30f;
        var mission = Build(m =>
        {
            // returnDayTime is left alone here, so the finish enables the environment again but
            // keeps the evening sun.
            m.applyDayTime = true;
            m.dayTime = DayTime.EVENING;
        });
        mission.StartMission();
        mission.FinishMission(MissionResult.SUCCESS);

        Assert.True(environment.Enabled);
        // No frame has run since the finish, so the sun still stands at the mission's 6 degrees.
        Assert.Equal(MathF.Sin(6f * MathF.PI / 180f), Height(environment), 2);
    }

    [Fact]
    public void Connected_to_the_service_the_mission_publishes_the_player_with_the_tuning_its_car_holds()
    {
        // The current car never tuned: its tuning component holds the default record, nothing else is stored.
        var car = Controller.CurrentCar!.gameObject;
        var tuning = car.Attach<TuningController>();
        tuning.Initialize();
        tuning.Load();
        // Puts the player in this car, whose tuning component then supplies the published record.
        Controller.ChangePlayerInCarState(true, car.GetBelow<VehicleEnterExit>(), true);
        GameState.Nickname = "Driver";
        var mission = Build();
        Seconds(0.5);

        TarvelNetwork.Connect(mission);
        client.AnswerConnected();

        // One answer from the service leads to exactly one publication, not one per property.
        var published = Assert.Single(client.PropertySets);
        Assert.Equal("a", published[TarvelNetwork.NetworkPlayer.PLAYER_CAR_PROPERTY]);
        Assert.Equal(tuning.SavedState.Serialize(), published[TarvelNetwork.NetworkPlayer.TUNING_STATE_PROPERTY]);
        Assert.Null(published[TarvelNetwork.NetworkPlayer.SOCIAL_ID_PROPERTY]);
        Assert.Equal("Driver", client.Nickname);
        Assert.Equal(Stage.CONNECTED, mission.CurrentStage);
        // No frame runs between the answer and this check, so the two times can be equal.
        Assert.Equal(Engine.Time.SinceSceneLoad, mission.ConnectedTime);
    }

    [Fact]
    public void A_car_without_a_tuning_component_or_record_is_published_with_the_default_record()
    {
        // No tuning component is attached and nothing is stored, so the mission falls back to a
        // new TuningState.
        var mission = Build();
        TarvelNetwork.Connect(mission);
        client.AnswerConnected();

        var published = Assert.Single(client.PropertySets);
        Assert.Equal(new TuningState().Serialize(), published[TarvelNetwork.NetworkPlayer.TUNING_STATE_PROPERTY]);
    }

    [Fact]
    public void A_connection_lost_during_a_run_cancels_it_exactly_once_and_idle_it_cancels_nothing()
    {
        var mission = Build();
        // Called with no run started, so there is nothing to cancel and no end may be announced.
        mission.OnNetworkDisconnected();
        Assert.DoesNotContain(Calls, c => c.StartsWith("hub end"));

        mission.StartMission();
        Calls.Clear();
        // A failed connection ends the run just like a player's cancel, including the single save.
        mission.OnNetworkConnectionFail(ConnectionEndReason.ServiceUnreachable);

        Assert.Single(Calls, "hub end CANCEL");
        Assert.Equal(1, Saves);
        Assert.Equal(MissionResult.CANCEL, mission.LastResult);
        Assert.True(mission.Finished);
    }

    private static EnvironmentController Environment()
    {
        var o = new SceneObject("Environment");
        o.SetLive(false);
        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(o.Transform, false);
        var e = o.Attach<EnvironmentController>();
        // The sun is set while the object is off, so the controller already has it on waking.
        e.sun = sun.Attach<Light>();
        o.SetLive(true);
        Frames();
        return e;
    }

    // How far the sun shines downwards: the sine of its pitch, whatever angles the rotation reads as.
    private static float Height(EnvironmentController e) =>
        System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(e.sun!.Transform.Forward), -System.Numerics.Vector3.UnitY);
}
