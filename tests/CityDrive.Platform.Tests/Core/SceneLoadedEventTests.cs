/*
 * Checks the order and number of SceneLoaded announcements over a direct, an additive asynchronous
 * and a named load. Waking objects and the listener write to one static list, so a single
 * comparison covers both.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

public sealed class SceneLoadedEventTests
{
    private sealed class Waker : Behaviour
    {
        public static readonly List<string> Log = new();

        protected override void OnWake() => Log.Add("wake " + SceneObject.Scene!.Name);
    }

    [Fact]
    public void Each_load_is_announced_once_after_its_objects_woke_with_its_build_index()
    {
        Engine.Reset();
        Waker.Log.Clear();
        Engine.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("first", _ => new SceneObject("a").Attach<Waker>()),
            new SceneDefinition("second", _ => new SceneObject("b").Attach<Waker>()),
        });
        Engine.Scenes.AddTestScene(new SceneDefinition("test", _ => { }));
        Engine.Scenes.SceneLoaded += scene => Waker.Log.Add($"loaded {scene.Name} {scene.ListIndex}");
        // Subscribed after the logging listener and throwing each time; the later loads must still
        // finish and be announced.
        Engine.Scenes.SceneLoaded += _ => throw new InvalidOperationException("a broken listener");

        Engine.Scenes.Load(0);
        Engine.Scenes.LoadAsync(1, SceneLoadMode.Additive);
        Engine.Loop.RunFrames(3);
        Engine.Scenes.Load("test");

        // The test scene is not in the build list, hence -1.
        Assert.Equal(new[] { "wake first", "loaded first 0", "wake second", "loaded second 1", "loaded test -1" }, Waker.Log);
        Assert.Equal("test", Engine.Scenes.ActiveScene.Name);
    }
}
