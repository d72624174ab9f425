/*
 * Checks when InitController reports that loading has finished, and that it does so once for each
 * load of the launch scene. Launch builds and loads the scene, Seconds moves the time on, and
 * finishedAt records each report. The launch ends through a timer of five seconds, or two seconds
 * after a sign-in answer or a resolved cloud document; after such an early end the timer must add
 * nothing.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Game.Tests.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.Tests.foundation;

public sealed class LaunchTests : ServicesTest
{
    /// <summary>
    /// Holds the engine time of each report: the count reveals a repeat, and the value tells which
    /// path ended the launch.
    /// </summary>
    private readonly List<float> finishedAt = new();
    private InitController init = null!;

    /// <summary>A launch scene: the games-services front, optionally the sign-in at start, and the controller.</summary>
    private void Launch(bool signInAtStart)
    {
        Engine.Scenes.AddTestScene(new SceneDefinition("launch", _ =>
        {
            new SceneObject("social").Attach<SocialInstance>();
            var helper = new SceneObject("social helper").Attach<SocialHelper>();
            if (signInAtStart) helper.SceneObject.Attach<StartEvent>().onStart.AddTarget(helper, nameof(SocialHelper.Connect));
            init = new SceneObject("init").Attach<InitController>();
            // Subscribed while the scene is being built, before any time passes, so that no report
            // is missed.
            init.onLoadingProcessFinished.Subscribe(() => finishedAt.Add(Engine.Time.Time));
        }));
        Engine.Scenes.Load("launch");
    }

    [Fact]
    public void Without_a_sign_in_result_the_launch_finishes_once_after_the_delay()
    {
        Launch(signInAtStart: false);
        // 4.9 seconds and then 0.2 more bracket the five second mark; the ten seconds after that
        // show that the timer does not fire again.
        Seconds(4.9);
        Assert.Empty(finishedAt);
        Seconds(0.2);
        Assert.Single(finishedAt);
        Seconds(10);
        Assert.Single(finishedAt);
        Assert.InRange(finishedAt[0], 4.99f, 5.05f);
    }

    /// <summary>
    /// A refused sign-in ends the launch just as an accepted one does: the answer counts, not its
    /// outcome.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sign_in_at_start_ends_the_launch_two_seconds_after_its_answer_and_the_timer_adds_nothing(bool accepted)
    {
        PlatformServices.GamesServices.AcceptsSignIn = accepted;
        Launch(signInAtStart: true);
        Seconds(10);
        Assert.Single(finishedAt);
        // The sign-in is asked for at about time 0, so the report comes at about 2. Running on to
        // 10 passes the timer's mark at 5.
        Assert.InRange(finishedAt[0], 2.0f, 2.1f);
        Assert.Contains($"Auth result {accepted}", Lines(LogLevel.Info));
    }

    [Fact]
    public void A_sign_in_answered_after_one_second_finishes_at_three_and_not_again_at_five()
    {
        Launch(signInAtStart: false);
        Seconds(1);
        SocialInstance.Instance!.Connect();
        Seconds(6);
        Assert.Single(finishedAt);
        // The answer at 1 plus the wait of 2 gives 3. Seven seconds have run in all, so the
        // timer's mark has passed as well.
        Assert.InRange(finishedAt[0], 3.0f, 3.1f);
    }

    [Fact]
    public void A_cloud_document_is_reconciled_and_its_resolution_finishes_the_launch_two_seconds_later()
    {
        StoreDocument("{\"integers\":[{\"key\":\"who\",\"value\":5}],\"floats\":[],\"strings\":[],\"longs\":[],\"lastSave\":20,\"firstLaunch\":10}");
        var resolved = 0;
        GameSaveManager.onConflictResolved += _ => resolved++;
        Launch(signInAtStart: false);
        Frames();

        // The conflict is resolved inside this call, so the count can be checked before any more
        // time passes.
        SocialCloud.Load();
        Assert.Equal(1, resolved); // the same first launch and last save: the cloud copy is applied
        Seconds(2.1);
        Assert.Single(finishedAt);
        Seconds(5);
        Assert.Single(finishedAt);
        Assert.Equal(5, GameData.GetInt("who", 0));
    }

    [Fact]
    public void The_timer_makes_sure_the_store_is_loaded()
    {
        StoreDocument("{\"integers\":[{\"key\":\"player_in_car\",\"value\":1}],\"floats\":[],\"strings\":[],\"longs\":[],\"lastSave\":0,\"firstLaunch\":0}");
        Launch(signInAtStart: false);
        // The stored document says 1, but the store is not loaded yet, so the default 0 comes
        // back. It turns to 1 once the timer has run.
        Assert.Equal(0, GameData.GetInt("player_in_car", 0));
        Seconds(5.1);
        Assert.Equal(1, GameData.GetInt("player_in_car", 0));
    }

    [Fact]
    public void Each_load_of_the_launch_scene_finishes_once()
    {
        Launch(signInAtStart: true);
        Seconds(6);
        // The second load builds a new controller with a report of its own, hence two entries in
        // total.
        Engine.Scenes.Load("launch");
        Seconds(6);
        Assert.Equal(2, finishedAt.Count);
    }
}
