/*
 * Checks how game code reaches the games services: the front that reports scores and unlocks, the
 * helper that passes requests on, and the listener that turns game events into achievements. A
 * RecordingSocial attached in the constructor serves as the front, and its Calls list shows in
 * order what was reported. Whether the player is signed in when the listener goes live decides if
 * it hears events at all, so tests call SignIn before or after Achievements on purpose.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.services;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.Tests.services;

public sealed class SocialTests : ServicesTest
{
    private RecordingSocial front = null!;

    public SocialTests()
    {
        // A scene an earlier test left behind may still listen to the hub's static events.
        GlobalEvents.RemoveAllHandlers();
        GameData.Load();
        // Six empty scenes make indexes 0 to 5 loadable, which the scene achievements below need.
        Engine.Scenes.SetBuildList(Enumerable.Range(0, 6).Select(i => new SceneDefinition("scene " + i, _ => { })));
        Engine.Scenes.Load(0);
        front = new SceneObject("social").Attach<RecordingSocial>();
    }

    /// <summary>
    /// Without a decimals argument the value is scaled by 1000, so 1.5 gives 1500. With one it is
    /// scaled by that power of ten and the rest is dropped: 88.888 with 2 becomes 8888.8 and is
    /// reported as 8888, and 7.9 with 0 as 7.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -1, 1500L)]
    [InlineData(88.888f, 2, 8888L)]
    [InlineData(123.456f, 2, 12345L)]
    [InlineData(-2.5f, 1, -25L)]
    [InlineData(7.9f, 0, 7L)]
    public void Float_scores_become_whole_units_cut_toward_zero(float value, int decimals, long expected)
    {
        if (decimals < 0) front.ReportScore("board", value);
        else front.ReportScore("board", value, decimals);
        Assert.Equal(new[] { $"score board {expected}" }, front.Calls);
    }

    /// <summary>
    /// NaN and the infinities have no whole-number form, and 1e30 is far beyond the largest long of
    /// about 9.2e18, so both overloads log a warning and report nothing.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(1e30f)]
    public void A_score_that_is_no_whole_number_of_units_is_refused(float value)
    {
        front.ReportScore("board", value, 2);
        front.ReportScore("board", value);
        Assert.Empty(front.Calls);
        Assert.Equal(2, Lines(LogLevel.Warning).Count(l => l.Contains("refused")));
    }

    [Fact]
    public void A_sign_in_announces_its_start_at_once_and_its_result_on_a_later_frame_under_the_nickname()
    {
        GameState.Nickname = "Speedy";
        var heard = new List<string>();
        SocialInstance.onAuthentificationStart += () => heard.Add("start");
        SocialInstance.onAuthResult += ok => heard.Add("result " + ok);

        var helper = new SceneObject("helper").Attach<SocialHelper>();
        helper.Connect();
        Assert.Equal(new[] { "start" }, heard);
        // The result arrives only when a frame runs, so callers cannot rely on being signed in
        // straight after Connect.
        Frames();
        Assert.Equal(new[] { "start", "result True" }, heard);
        Assert.True(SocialInstance.Authentificated);
        Assert.Equal("Speedy", PlatformServices.GamesServices.LocalUser!.Name);
        Assert.Contains("Sign-in result True", Lines(LogLevel.Info));
    }

    [Fact]
    public void The_front_is_kept_across_loads_and_a_later_one_removes_its_object()
    {
        Engine.Scenes.Load(1);
        Assert.Same(front, SocialInstance.Instance);
        // The newcomer's whole object is destroyed while the component is being attached, and the
        // first front stays the instance.
        var second = new SceneObject("second").Attach<RecordingSocial>();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(front, SocialInstance.Instance);
    }

    [Fact]
    public void The_screens_open_only_when_signed_in_and_the_other_operations_reach_nothing()
    {
        var helper = new SceneObject("helper").Attach<SocialHelper>();
        helper.ShowAchievements();
        Assert.Equal(GamesScreen.None, PlatformServices.GamesServices.OpenScreen);

        SignIn();
        // Showing one leaderboard, reporting partial progress, incrementing and signing out have
        // no effect here: the player stays signed in and no screen opens.
        helper.ShowLeaderboard("board_max_speed");
        helper.ReportProgress("ach_taxi", 50);
        helper.IncrementAchievement("ach_taxi", 1, 5);
        helper.SignOut();
        Assert.True(SocialInstance.Authentificated);
        Assert.Equal(GamesScreen.None, PlatformServices.GamesServices.OpenScreen);
        helper.ShowAchievements();
        Assert.Equal(GamesScreen.Achievements, PlatformServices.GamesServices.OpenScreen);
        helper.ShowLeaderboards();
        Assert.Equal(GamesScreen.Leaderboards, PlatformServices.GamesServices.OpenScreen);
    }

    [Fact]
    public void The_users_score_is_found_among_the_loaded_scores_or_comes_back_as_none()
    {
        var answers = new List<GameScore?>();
        front.LoadUserScore("board_distance", answers.Add);
        Frames(2);
        Assert.Empty(answers); // signed out: never called back

        SignIn();
        var me = PlatformServices.GamesServices.LocalUser!.Id;
        var mine = new GameScore(me, 3, 4200, "42.00", new DateTime(2020, 1, 1));
        // The score whose user id matches the local player is the one returned; the rank 1 entry
        // belongs to someone else. The other board has no entries set, so its answer is null
        // rather than a missing callback.
        PlatformServices.GamesServices.SetScores("board_distance", new GameScore("other", 1, 9000, "90.00", DateTime.UnixEpoch), mine);
        front.LoadUserScore("board_distance", answers.Add);
        front.LoadUserScore("board_max_speed", answers.Add);
        Frames();

        Assert.Equal(new[] { mine, null }, answers);
        Assert.Contains("Scores loaded. Count 2", Lines(LogLevel.Info));
        Assert.Single(Lines(LogLevel.Info), l => l.StartsWith("User score found : " + me + ", rank 3, value 42.00", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the listener on a template and turns it on in the scene, so it starts when SetLive
    /// runs. The sign-in state at that moment is what counts.
    /// </summary>
    private SocialAchievements Achievements()
    {
        var template = SceneObject.CreateTemplate("achievements");
        template.Attach<SocialAchievements>();
        template.MoveToScene();
        template.SetLive(true);
        return template.Get<SocialAchievements>()!;
    }

    [Fact]
    public void Signed_in_achievements_unlock_from_refuels_sirens_and_scenes_and_count_knock_downs()
    {
        SignIn();
        var achievements = Achievements();
        var citizen = new SceneObject("walker").Attach<Citizen>();

        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.AD_VIDEO);
        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.GAS_STATION);
        GlobalEvents.OnSirenSetUp();
        // Loaded additively so the scene holding the listener stays in place. Scenes 3 and 4 each
        // unlock a level; 5 does not, just as the ad refuel above unlocks nothing.
        Engine.Scenes.Load(3, SceneLoadMode.Additive);
        Engine.Scenes.Load(4, SceneLoadMode.Additive);
        Engine.Scenes.Load(5, SceneLoadMode.Additive);
        for (var i = 0; i < 10; i++) Citizen.RaiseCitizenDead(citizen);

        var expected = new List<string> { "unlock ach_gas_station", "unlock ach_siren", "unlock ach_level_3", "unlock ach_level_4" };
        // Each knock-down reports the running total, so ten of them give scores 1 to 10 and leave
        // 10 in the saved counter.
        expected.AddRange(Enumerable.Range(1, 10).Select(n => "score board_citizens " + n));
        Assert.Equal(expected, front.Calls);
        Assert.Equal(10, GameData.GetLong(SocialAchievements.citizenDead, 0));

        achievements.Enabled = false;
        GlobalEvents.OnSirenSetUp();
        Citizen.RaiseCitizenDead(citizen);
        Engine.Scenes.Load(3, SceneLoadMode.Additive);
        Assert.Equal(expected, front.Calls);
    }

    [Fact]
    public void Only_a_won_taxi_run_unlocks_the_taxi_achievement_and_only_while_listening()
    {
        SignIn();
        var achievements = Achievements();
        var taxi = Errand("mission_taxi");
        var delivery = Errand("mission_delivery");

        GlobalEvents.OnMissionEnd(taxi, Mission.MissionResult.FAILURE);
        GlobalEvents.OnMissionEnd(taxi, Mission.MissionResult.CANCEL);
        GlobalEvents.OnMissionEnd(delivery, Mission.MissionResult.SUCCESS);
        Assert.Empty(front.Calls);
        GlobalEvents.OnMissionEnd(taxi, Mission.MissionResult.SUCCESS);
        Assert.Equal(new[] { "unlock ach_taxi" }, front.Calls);

        achievements.Enabled = false;
        GlobalEvents.OnMissionEnd(taxi, Mission.MissionResult.SUCCESS);
        Assert.Single(front.Calls);
    }

    /// <summary>
    /// The mission id is what tells a taxi run from a delivery, so both errands share one type and
    /// differ in that alone.
    /// </summary>
    private static Mission Errand(string id)
    {
        var o = SceneObject.CreateTemplate(id);
        var mission = o.Attach<Tests.missions.MissionFixture.Errand>();
        mission.missionID = id;
        return mission;
    }

    [Fact]
    public void Achievements_enabled_before_the_sign_in_finished_never_listen_in_that_scene()
    {
        // The reverse order of the other achievement tests: the listener goes live while signed
        // out, and signing in later does not make it subscribe.
        Achievements();
        SignIn();
        var citizen = new SceneObject("walker").Attach<Citizen>();
        Citizen.RaiseCitizenDead(citizen);
        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.GAS_STATION);
        Assert.Empty(front.Calls);
        Assert.Equal(0, GameData.GetLong(SocialAchievements.citizenDead, 0));
    }
}
