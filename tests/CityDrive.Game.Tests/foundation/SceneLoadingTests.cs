/*
 * Drives SceneLoader, its stored request and the scene transaction bag against a build list of
 * seven small scenes. A load through the preloader writes the target into SceneLoader.Storage,
 * enters the loading scene at index 6, and the SceneLoader there takes the request and loads the
 * target over several frames. A load without the preloader goes straight to the target. Tests
 * first call SevenScenes, then load a start scene, then step frames, while the constructor's
 * static event handlers write what they hear into one shared list. The last test covers the frame
 * rate cap of Build and uses none of this.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.Tests.services;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

public sealed class SceneLoadingTests : ServicesTest
{
    private readonly List<string> events = new();

    public SceneLoadingTests()
    {
        SceneLoader.onSceneLoadingStateChanged += loading => events.Add("loading " + loading);
        SceneLoader.onSceneLoadingProgressChanged += p => events.Add("progress");
    }

    /// <summary>A build of seven scenes: scene 3 is built in four chunks, the last one is the loading scene.</summary>
    private static void SevenScenes(Action<Scene>? loadingScene = null)
    {
        // A scene's list index is its position here, so the loading scene, added after indices 0
        // to 5, gets index 6. The tests rely on that number.
        var scenes = new List<SceneDefinition>();
        for (var i = 0; i < 6; i++)
        {
            // The content lambda runs later, when the scene loads. Capturing the loop variable
            // itself would name each scene's object "content 6".
            var index = i;
            scenes.Add(index == 3
                ? new SceneDefinition("scene 3", Chunks)
                : new SceneDefinition("scene " + index, _ => new SceneObject("content " + index)));
        }
        scenes.Add(new SceneDefinition("loading", loadingScene ?? (_ => new SceneObject("loader").Attach<SceneLoader>())));
        Engine.Scenes.SetBuildList(scenes);
    }

    private static IEnumerable<float> Chunks(Scene scene)
    {
        // Yields 0.25, 0.5, 0.75 and 1 as progress, one part object before each. The scene
        // therefore takes several steps to build, and "part 3" exists only once the last chunk has
        // run.
        for (var i = 0; i < 4; i++)
        {
            new SceneObject("part " + i);
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void Through_the_preloader_the_target_waits_in_the_record_while_the_loading_scene_loads_it()
    {
        SevenScenes();
        Engine.Scenes.Load(0);

        // The second argument asks for the preloader and the third for an asynchronous load. With
        // the preloader on, false in third place still leaves scene 0 active when the call
        // returns.
        SceneLoader.LoadScene(3, true, false, SceneLoadMode.Single);

        Assert.Equal(0, Engine.Scenes.ActiveScene.ListIndex); // asynchronous, whatever the flag says
        Assert.Equal((3, true), (SceneLoader.Storage.Instance.sceneIndex, SceneLoader.Storage.Instance.loadScene));
        Frames(2);
        Assert.Equal(6, Engine.Scenes.ActiveScene.ListIndex);
        Frames();
        // The loading scene has taken the request and put the record back to its idle values, so
        // entering that scene again would not repeat the load.
        Assert.Equal((0, false), (SceneLoader.Storage.Instance.sceneIndex, SceneLoader.Storage.Instance.loadScene));
        Assert.Equal("loading True", events[0]);

        Frames(10);
        Assert.Equal(3, Engine.Scenes.ActiveScene.ListIndex);
        Assert.NotNull(SceneObject.FindByName("part 3"));
        Assert.Null(SceneObject.FindByName("loader"));
        // Scene 3 yields four times, so at least four progress events are due. The exact number is
        // left open.
        Assert.True(events.Count(e => e == "progress") >= 4);
    }

    [Fact]
    public void the_loading_scene_says_the_load_is_over_once_it_is_done_while_its_display_still_hears()
    {
        // The display lives in the loading scene and goes with it. It can hear the closing false
        // only if that is raised before the loading scene is torn down, which the last assert
        // checks.
        var heard = new List<bool>();
        SevenScenes(_ =>
        {
            new SceneObject("loader").Attach<SceneLoader>();
            new SceneObject("display").Attach<SceneLoaderCanvas>().onSceneLoadingStateChanged.AddListener(heard.Add);
        });
        Engine.Scenes.Load(0);
        // Both start at -1, so their equality alone would also hold if neither event came. The
        // scene index and the "loading False" entry asserted before it rule that out.
        var endedInFrame = -1;
        var arrivedInFrame = -1;
        SceneLoader.onSceneLoadingStateChanged += loading =>
        {
            if (!loading) endedInFrame = Engine.Time.FrameCount;
        };
        Engine.Scenes.SceneLoaded += scene =>
        {
            if (scene.ListIndex == 3) arrivedInFrame = Engine.Time.FrameCount;
        };

        SceneLoader.LoadScene(3, true, true, SceneLoadMode.Single);
        Frames(20);

        Assert.Equal(3, Engine.Scenes.ActiveScene.ListIndex);
        Assert.Equal(new[] { "loading True", "loading False" }, events.Where(e => e.StartsWith("loading", StringComparison.Ordinal)));
        Assert.Equal(arrivedInFrame, endedInFrame); // said as the loaded scene takes over
        Assert.Equal(new[] { true, false }, heard); // and the loading scene's display was there to hear it
    }

    [Fact]
    public void Without_the_preloader_a_synchronous_additive_load_lands_at_once_and_leaves_the_record_alone()
    {
        SevenScenes();
        Engine.Scenes.Load(0);
        // Values unlike both the idle record and the target 2, so any write by the direct load
        // would show.
        SceneLoader.Storage.Instance.sceneIndex = 5;
        SceneLoader.Storage.Instance.loadScene = true;

        SceneLoader.LoadScene(2, false, false, SceneLoadMode.Additive);

        Assert.Equal(new[] { 0, 2 }, Engine.Scenes.LoadedScenes.Select(s => s.ListIndex));
        Assert.Equal((5, true), (SceneLoader.Storage.Instance.sceneIndex, SceneLoader.Storage.Instance.loadScene));
    }

    [Fact]
    public void The_bindable_loads_go_through_the_loading_scene_or_straight_to_the_target()
    {
        SevenScenes();
        Engine.Scenes.Load(0);
        var loader = new SceneObject("binder").Attach<SceneLoader>();

        loader.LoadSceneBehaviourSync(4);
        Assert.Equal(4, Engine.Scenes.ActiveScene.ListIndex);

        // The first binder belonged to scene 0, which the load replaced, so a new one is made in
        // scene 4.
        loader = new SceneObject("binder").Attach<SceneLoader>();
        loader.LoadSceneBehaviour(1);
        Frames(6);
        Assert.Equal(1, Engine.Scenes.ActiveScene.ListIndex);
        Assert.Contains("loading True", events);
    }

    /// <summary>
    /// No test step writes a request here, so the SceneLoader in scene 6 finds none and must
    /// neither leave the scene nor raise an event.
    /// </summary>
    [Fact]
    public void A_loading_scene_entered_without_a_request_stays_idle()
    {
        SevenScenes();
        Engine.Scenes.Load(6);
        Frames(10);
        Assert.Equal(6, Engine.Scenes.ActiveScene.ListIndex);
        Assert.Empty(events);
    }

    [Fact]
    public void The_transaction_bag_keeps_one_typed_value_per_key_across_loads()
    {
        var bag = SceneTransaction.Instance;
        // The second Put under the same key replaces the first, so two entries remain: the int 0
        // and "x".
        bag.Clear().Put(SceneTransaction.ONLINE_TAG, 1).Put(SceneTransaction.ONLINE_TAG, 0).Put("name", "x");
        SevenScenes();
        Engine.Scenes.Load(1);
        Engine.Scenes.Load(2);

        Assert.Same(bag, SceneTransaction.Instance);
        Assert.Equal(2, bag.data.Count);
        // The defaults differ from anything a conversion of 0 would give: false for a bool and 0
        // for a float. Getting true and -1 back proves the stored int was not converted.
        Assert.True(bag.Get("online", true)); // an int read as a bool gives the bool default
        Assert.Equal(-1f, bag.GetFloat("online", -1f));
        Assert.Equal("d", bag.GetString("online", "d"));
        // Returns the stored 0 rather than the default 7, and removes the key as well.
        Assert.Equal(0, bag.Pop("online", 7));
        Assert.False(bag.HasKey("online"));
        Assert.Equal(3, bag.Pop("name", 3)); // a pop of the wrong type still removes the key
        Assert.False(bag.HasKey("name"));
        Assert.Equal(9, bag.GetInt("missing", 9));
    }

    [Theory]
    [InlineData(60, 60)]
    [InlineData(30, 30)]
    [InlineData(0, -1)]
    [InlineData(-5, -1)]
    public void The_build_component_caps_the_frame_rate_or_removes_the_cap(int maxFrameRate, int target)
    {
        // The cap is set while the object is still a template, before it enters a scene and goes
        // live, so Build starts up with the test's value and not its own default. Zero and
        // negative values both end as -1, which means no cap.
        var build = SceneObject.CreateTemplate("build").Attach<Build>();
        build.maxFrameRate = maxFrameRate;
        build.SceneObject.MoveToScene();
        build.SceneObject.SetLive(true);
        Assert.Equal(target, Engine.Time.FrameRateCap);
    }
}
