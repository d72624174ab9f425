/*
 * Tests how scenes are built, activated, replaced and unloaded, whether at once, asynchronously or
 * ahead of time. The constructor resets the engine and registers launch, city and loading at build
 * indices 0, 1 and 2, plus test-only, which is outside the list. Probes write their lifecycle
 * steps to the journal, and positions in it prove that the old scene is gone before the new one
 * wakes. The city is built in four yielded steps, which is what spreads its load over frames.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

public class SceneTests
{
    private readonly List<string> journal = new();

    public SceneTests()
    {
        Engine.Reset();
        Engine.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("launch", s => Probe.On(s.CreateObject("launch-root"), "launch", journal)),
            new SceneDefinition("city", BuildCity),
            new SceneDefinition("loading", s => s.CreateObject("progress")),
        });
        Engine.Scenes.AddTestScene(new SceneDefinition("test-only", s => s.CreateObject("t")));
    }

    /// <summary>
    /// Yields progress after each block: 0.25, 0.5, 0.75 and 1. An asynchronous load can pause at a
    /// yield, while a load at once runs through them all.
    /// </summary>
    private IEnumerable<float> BuildCity(Scene scene)
    {
        for (var i = 0; i < 4; i++)
        {
            var block = new SceneObject("block" + i);
            Probe.On(block, "block" + i, journal);
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void SyncLoadReplacesTheScenesAndKeptObjectsSurvive()
    {
        Engine.Scenes.Load(0);
        Assert.Equal("launch", Engine.Scenes.ActiveScene.Name);
        Assert.Equal(0, Engine.Scenes.ActiveScene.ListIndex);
        // Wake and enable have run by the time Load returns, with no frame in between.
        Assert.Equal(new[] { "launch.wake", "launch.enable" }, journal);

        var kept = new SceneObject("kept");
        var keptProbe = Probe.On(kept, "kept", journal);
        kept.KeepAcrossLoads();
        var doomed = SceneObject.FindByName("launch-root")!;

        // Cleared after the kept probe has woken, so the four wakes counted below are those of the
        // city's blocks.
        journal.Clear();
        Engine.Scenes.Load("city");
        Assert.Equal("city", Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, Engine.Scenes.ActiveScene.ListIndex);
        Assert.True(doomed.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.True(keptProbe.IsRunning);
        // The replaced scene is taken down first, so its two entries lead the journal.
        Assert.Equal(new[] { "launch.disable", "launch.destroy" }, journal.Take(2));
        Assert.Equal(4, journal.Count(j => j.EndsWith(".wake")));
        // The kept probe is found ahead of those on the four new blocks.
        Assert.Same(keptProbe, SceneObject.FindFirst<Probe>());

        Engine.Scenes.Load("test-only");
        Assert.Equal(-1, Engine.Scenes.ActiveScene.ListIndex);
        // An unknown name and an index beyond the three listed scenes both give null and do not
        // throw.
        Assert.Null(Engine.Scenes.Load("nope"));
        Assert.Null(Engine.Scenes.Load(7));
    }

    [Fact]
    public void AsyncLoadBuildsInactiveOverSeveralFramesThenActivatesInOneFrame()
    {
        Engine.Scenes.Load(0);
        journal.Clear();
        Assert.False(Engine.Scenes.IsLoading);
        var load = Engine.Scenes.LoadAsync(1)!;
        Assert.True(Engine.Scenes.IsLoading);
        var progress = new List<float>();
        var frames = 0;
        var completedInFrame = -1;
        // Both handlers note the frame they run in, to show that activation and completion share
        // one.
        load.Completed += _ => completedInFrame = Engine.Time.FrameCount;
        var activatingInFrame = -1;
        load.Activating += _ =>
        {
            activatingInFrame = Engine.Time.FrameCount;
            journal.Add("activating");
        };
        // The limit of 20 frames keeps a load that never finishes from hanging the test.
        while (!load.IsDone && frames < 20)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            frames++;
            progress.Add(load.Progress);
            // Loading until the activation, also in the frame whose build finished.
            Assert.Equal(!load.IsDone, Engine.Scenes.IsLoading);
            if (!load.IsDone)
            {
                Assert.Equal("launch", Engine.Scenes.ActiveScene.Name);
                Assert.DoesNotContain(journal, j => j.EndsWith(".wake"));
            }
        }
        Assert.True(load.IsDone);
        // The four yielded steps must take at least four frames.
        Assert.True(frames >= 4);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second));
        // BuildCity itself yields 1 with its last block, yet the load reports less than 1 until it
        // is done, so 1 always means finished here.
        Assert.All(progress.Take(progress.Count - 1), p => Assert.True(p < 1f));
        Assert.Equal("city", Engine.Scenes.ActiveScene.Name);
        Assert.Equal(Engine.Time.FrameCount, completedInFrame);
        Assert.Equal(completedInFrame, activatingInFrame);
        // The scene replaced is still there when the load says it is about to become active.
        Assert.True(journal.IndexOf("activating") < journal.IndexOf("launch.disable"));
        Assert.True(journal.IndexOf("launch.destroy") < journal.IndexOf("block0.wake"));
        // The four blocks hold the only probes left; the launch probe went with its scene.
        Assert.Equal(4, SceneObject.FindAll<Probe>().Length);
    }

    [Theory]
    [InlineData(true, 1)]   // taken by an asynchronous load while still building
    [InlineData(true, 10)]  // taken by an asynchronous load long after it was built
    [InlineData(false, 1)]  // taken by a load at once while still building
    [InlineData(false, 10)]
    public void SceneBuiltAheadWaitsAsleepAndIsTakenByTheNextLoadOfItsIndex(bool async, int framesBefore)
    {
        Engine.Scenes.Load(0);
        journal.Clear();
        var ahead = Engine.Scenes.BuildAhead(1)!;
        // Asking again gives the same handle back and does not start a second build.
        Assert.Same(ahead, Engine.Scenes.BuildAhead(1));
        Engine.Loop.RunFrames(framesBefore);
        // Held: the current scene stays, nothing of the new one woke, and no load counts as running.
        Assert.Equal("launch", Engine.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(journal, j => j.StartsWith("block", StringComparison.Ordinal));
        Assert.False(Engine.Scenes.IsLoading);
        // One frame is too few for the four steps of the city, and ten are enough.
        Assert.Equal(framesBefore >= 5, ahead.IsBuilt);

        if (async)
        {
            // Built by index and claimed by name; both lead to the same scene.
            Assert.Same(ahead, Engine.Scenes.LoadAsync("city"));
            for (var i = 0; i < 10 && !ahead.IsDone; i++) Engine.Loop.RunFrame(1.0 / 60);
        }
        else
        {
            // After one frame the scene is only partly built, so Load has to finish the rest
            // inside the call.
            Assert.Same(ahead.Scene, Engine.Scenes.Load(1));
        }
        Assert.True(ahead.IsDone);
        Assert.Equal("city", Engine.Scenes.ActiveScene.Name);
        Assert.True(journal.IndexOf("launch.destroy") < journal.IndexOf("block0.wake"));
        // Built once: the load took the scene made ahead.
        Assert.Equal(4, journal.Count(j => j.EndsWith(".wake")));
        Assert.Equal(4, SceneObject.FindAll<Probe>().Length);

        // Taken once: the next load of that index builds anew.
        Assert.NotSame(ahead, Engine.Scenes.LoadAsync(1));
    }

    [Fact]
    public void AdditiveLoadKeepsTheOldSceneAndUnloadDestroysWithRoutines()
    {
        Engine.Scenes.Load(0);
        var launch = Engine.Scenes.ActiveScene;
        var launchProbe = SceneObject.FindFirst<Probe>()!;
        launchProbe.CallLater("OnFrameAction", 1f); // not a method: refused, nothing scheduled
        // An additive load makes the new scene the active one, while launch stays loaded beside
        // it.
        Engine.Scenes.Load(2, SceneLoadMode.Additive);
        Assert.Equal(2, Engine.Scenes.LoadedScenes.Count);
        Assert.Equal("loading", Engine.Scenes.ActiveScene.Name);
        Assert.False(launchProbe.IsDestroyed);

        var routineRan = false;
        // The 0.05 s wait is 3 frames, so the 10 run after the unload would expose a routine that
        // outlived its object.
        launchProbe.StartRoutine(Later());
        System.Collections.IEnumerator Later()
        {
            yield return Wait.Seconds(0.05f);
            routineRan = true;
        }
        Engine.Scenes.Unload(launch);
        Assert.True(launchProbe.IsDestroyed);
        Assert.Contains("launch.destroy", journal);
        Engine.Loop.RunFrames(10);
        Assert.False(routineRan);
        Assert.Single(Engine.Scenes.LoadedScenes);
    }

    [Fact]
    public void TimeSinceSceneLoadRestartsOnLoad()
    {
        // 30 frames are 0.5 s, so 0.4 is a loose lower bound.
        Engine.Loop.RunFrames(30);
        Assert.True(Engine.Time.SinceSceneLoad > 0.4f);
        Engine.Scenes.Load(0);
        // Compared exactly, because Load itself sets the value back and no frame has run since.
        Assert.Equal(0f, Engine.Time.SinceSceneLoad);
    }
}
