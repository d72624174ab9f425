/*
 * Checks how GlobalAudioSystem plays interface sounds, one-shots at a point and long-lived
 * sources. Point and long-lived sources come from a pool of objects kept under the system's own
 * object, while interface sounds need no configuration. The tests run frames with Run, then look
 * at the mixed output in LastLeft or at the state of the source object. Game time and listener
 * settings are changed on purpose, to tell what each kind of sound obeys.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

public sealed class GlobalAudioSystemTests : AudioTestScene
{
    /// <summary>
    /// Finds the pooled source by its spatial amount, inactive objects included, so one that is
    /// back in the pool is found too. Gives null when there is none.
    /// </summary>
    private static SoundSource? PositionalSource() =>
        Array.Find(SceneObject.FindAll<SoundSource>(includeInactive: true), s => s.SpatialAmount > 0f);

    [Fact]
    public void TheShippedConfigurationNamesEveryClipGroupAndTheOneShotTemplate()
    {
        var config = GlobalAudioSystem.Config;
        Assert.NotNull(config);
        AudioClip?[] clips =
        [
            config.buttonClip, config.toggleClip, config.refuelClip, config.spendMoneyClip, config.canisterClip,
            config.missionCompleteClip, config.missionFailClip, config.checkpointPassedClip, config.lapPassedClip,
            config.countdownClip, config.raceStartClip,
        ];
        Assert.All(clips, Assert.NotNull);
        Assert.Equal(3, config.musicClips.Count);
        Assert.NotNull(config.oneShotPrefab?.Get<SoundSource>());
        var master = GlobalAudioSystemConfig.MASTER_GROUP;
        Assert.NotNull(master);
        foreach (var child in new[]
                 {
                     GlobalAudioSystemConfig.GUI_GROUP, GlobalAudioSystemConfig.CAR_SOUND_GROUP, GlobalAudioSystemConfig.AMBIENT_GROUP,
                     GlobalAudioSystemConfig.BACKGROUND_MUSIC_GROUP, GlobalAudioSystemConfig.WEAPON_GROUP, GlobalAudioSystemConfig.FX_GROUP,
                 })
        {
            Assert.NotNull(child);
            // The parent must be the very same object as the master group, not an equal one.
            Assert.Same(master, child.Parent);
        }
    }

    [Fact]
    public void InterfaceSoundsAreHeardAtFullLevelDuringThePauseAndOverlap()
    {
        // Stopped time, a low listener volume and a paused listener are set together, and
        // interface sounds must ignore all three.
        Engine.Time.Scale = 0f;
        Engine.Audio.ListenerVolume = 0.1f;
        Engine.Audio.ListenerPaused = true;
        GlobalAudioSystem.PlayGuiSound(Constant(0.5f, 1f), 0.8f);
        GlobalAudioSystem.PlayGuiSound(Constant(0.25f, 1f));
        // A null clip is let through quietly and adds nothing to the sum below.
        GlobalAudioSystem.PlayGuiSound(null);
        Run();

        // 0.5 at volume 0.8 gives 0.4, and the second clip adds 0.25. Had the listener volume of
        // 0.1 been applied, the sum would be 0.065; had the second call cut off the first, it
        // would be 0.25.
        Assert.Equal(0.4f + 0.25f, LastLeft, 4);
        Assert.Single(SceneObject.FindAll<GlobalAudioSystem>());
    }

    [Fact]
    public void AOneShotAtAPointReturnsToThePoolOnlyAfterItsLengthInGameTime()
    {
        var clip = Constant(0.5f, 0.5f);
        // With game time stopped, the sound itself can end while the wait for its return to the
        // pool stands still.
        Engine.Time.Scale = 0f;
        GlobalAudioSystem.PlayClipAtPoint(clip, new Vector3(0, 0, 2), 1f);
        var source = PositionalSource();
        Assert.NotNull(source);
        Assert.Same(GlobalAudioSystemConfig.FX_GROUP, source.Group);
        Assert.Same(GlobalAudioSystem.Instance.Transform, source.Transform.Parent);

        Run(60); // a second of the pause: the clip has played, the source is still out
        Assert.False(source.IsPlaying);
        Assert.True(source.SceneObject.LiveSelf);

        Engine.Time.Scale = 1f;
        // The clip lasts half a second, which is 30 frames: after 29 the source is still out, and
        // after 32 it is back.
        Run(29);
        Assert.True(source.SceneObject.LiveSelf);
        Run(3);
        Assert.False(source.SceneObject.LiveSelf);
        Assert.Same(GlobalAudioSystem.Instance.Transform, source.Transform.Parent);

        GlobalAudioSystem.PlayClipAtPoint(clip, Vector3.One, 0.5f, GlobalAudioSystemConfig.CAR_SOUND_GROUP);
        Assert.True(source.SceneObject.LiveSelf); // the pool hands out the same object again
        Assert.Same(GlobalAudioSystemConfig.CAR_SOUND_GROUP, source.Group);
        Assert.Equal(Vector3.One, source.Transform.Position);
    }

    [Fact]
    public void AOneShotOnAnObjectThatGoesAwayGoesWithItQuietly()
    {
        var car = new SceneObject("car");
        // The source hangs below the car instead of the system's object, so destroying the car
        // destroys it as well.
        GlobalAudioSystem.PlayClipAtPoint(Constant(0.5f, 0.5f), Vector3.Zero, 1f, null, car.Transform);
        var source = car.GetBelow<SoundSource>();
        Assert.NotNull(source);
        car.Destroy();
        // 40 frames go past the clip's half second, so the moment of return comes when the source
        // no longer exists; that must not log an error.
        Run(40);

        Assert.True(source.IsDestroyed);
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void LongLivedSourcesComeFromThePoolAndGoBackReset()
    {
        var a = GlobalAudioSystem.InstantiateSource(new Vector3(1, 2, 3), null);
        Assert.NotNull(a);
        Assert.Same(GlobalAudioSystemConfig.FX_GROUP, a.Group);
        Assert.Same(GlobalAudioSystem.Instance.Transform, a.Transform.Parent);
        a.Clip = Constant(0.3f, 1f);
        a.Loop = true;
        a.Pitch = 1.7f;
        a.Volume = 0.2f;
        a.Play();
        Run();

        GlobalAudioSystem.DestroyAudioSource(a);
        // Clip, pitch and volume were all changed above. They are put back on return, so the next
        // user of the pooled source does not inherit them.
        Assert.Null(a.Clip);
        Assert.Equal(1f, a.Pitch);
        Assert.Equal(1f, a.Volume);
        Assert.False(a.SceneObject.LiveSelf);
        Assert.False(a.IsPlaying);

        var root = new SceneObject("pump");
        var b = GlobalAudioSystem.InstantiateSource(Vector3.Zero, root.Transform, GlobalAudioSystemConfig.AMBIENT_GROUP);
        // The same object comes out again, now with the parent and group of this call instead of
        // those of the first.
        Assert.Same(a, b);
        Assert.Same(root.Transform, b!.Transform.Parent);
        Assert.Same(GlobalAudioSystemConfig.AMBIENT_GROUP, b.Group);

        var weapon = new SceneObject("pistol");
        Assert.Same(GlobalAudioSystemConfig.WEAPON_GROUP, GlobalAudioSystem.CreateAudioSource(weapon, GlobalAudioSystemConfig.WEAPON_GROUP).Group);
        // Without a group, a source created on an object goes to the master group, whereas one
        // taken from the pool goes to the effects group.
        Assert.Same(GlobalAudioSystemConfig.MASTER_GROUP, GlobalAudioSystem.CreateAudioSource(new SceneObject("x")).Group);
    }

    [Fact]
    public void WithoutTheConfigurationNothingThatNeedsItHappensAndInterfaceSoundsStillPlay()
    {
        var empty = Path.Combine(Folder, "no-assets");
        Directory.CreateDirectory(empty);
        Assets.SetFolder(empty);
        // Dropping the held configuration after the folder has changed makes the next access look
        // in the empty folder.
        GlobalAudioSystemConfig.ResetForTests();

        Assert.Null(GlobalAudioSystem.Config);
        Assert.Null(GlobalAudioSystemConfig.FX_GROUP);
        // With no template to build a source from, the call must do nothing and not throw; the
        // search below confirms that no source was made.
        GlobalAudioSystem.PlayClipAtPoint(Constant(0.5f, 0.5f), Vector3.Zero);
        Assert.Null(GlobalAudioSystem.InstantiateSource(Vector3.Zero, null));
        Assert.Null(PositionalSource());

        GlobalAudioSystem.PlayGuiSound(Constant(0.5f, 1f));
        Run();
        Assert.Equal(0.5f, LastLeft, 4);
    }
}
