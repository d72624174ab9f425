/*
 * Checks that a deferred clip kept by SceneClips is made when its scene object loads, released
 * once that object is destroyed, and made afresh by the next load. One clip is shared by both
 * loads, and a counter in its factory shows how often the samples were really built.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

/// <summary>Clips only one scene plays live with that scene.</summary>
public sealed class SceneClipsTests
{
    public SceneClipsTests() => TestEngine.Reset();

    /// <summary>
    /// Runs no frame while it waits, so the clip has to become ready without the engine loop.
    /// </summary>
    private static bool Made(AudioClip clip) => SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(10));

    [Fact]
    public void a_scenes_clips_are_made_as_it_loads_let_go_when_it_unloads_and_made_again_when_it_loads_again()
    {
        var made = 0;
        var clip = AudioClip.CreateDeferred("tool", 1, 4410, () =>
        {
            Interlocked.Increment(ref made);
            return new float[4410];
        });

        SceneClips Load()
        {
            var scene = new SceneObject("workshop").Attach<SceneClips>();
            Assert.Same(clip, scene.Keep(clip));
            Assert.Null(scene.Keep(null));
            return scene;
        }

        var first = Load();
        Assert.True(Made(clip));
        first.SceneObject.Destroy();
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.False(clip.IsReady);

        var again = Load();
        Assert.True(Made(clip));
        // One build per load: the second load could not reuse the first load's samples.
        Assert.Equal(2, made);
        Assert.Equal([clip], again.Held);
    }
}
