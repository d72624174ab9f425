/*
 * Checks how StaticSoundManager plays a scene's music: the fade between an old and a new manager,
 * the order of its clip list, and stop, pause and play. Music builds a source and a manager on one
 * object and switches it on, which makes that manager the current Instance and sends the previous
 * one into its fade-out. Run steps frames of a sixtieth of a second, so 30 frames are half a
 * second, and clip lengths and volumes are chosen to match.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

public sealed class StaticSoundManagerTests : AudioTestScene
{
    private static StaticSoundManager Music(float volume, params AudioClip[] clips)
    {
        var obj = new SceneObject("music");
        // Everything is set while the object is off, since the manager takes the source's volume
        // as its fade target and its clip list when it goes live. PlayOnWake is off so that the
        // manager, not the source, starts the music.
        obj.SetLive(false);
        var source = obj.Attach<SoundSource>();
        source.PlayOnWake = false;
        source.Volume = volume;
        var manager = obj.Attach<StaticSoundManager>();
        manager.musicLoop.AddRange(clips);
        obj.SetLive(true);
        return manager;
    }

    [Fact]
    public void ANewSceneMusicFadesInWhileTheOldOneFadesOutAndGoes()
    {
        var old = Music(0.6f, Constant(0.1f, 5f));
        Assert.Equal(0f, old.Audio!.Volume);
        Run(30); // one volume unit per fade time
        Assert.Equal(0.5f, old.Audio.Volume, 2);
        // At one volume unit per second, 0.6 takes 36 frames. Forty frames in all go past that, so
        // the fade must stop at the source's own volume.
        Run(10);
        Assert.Equal(0.6f, old.Audio.Volume, 3);

        var fresh = Music(0.8f, Constant(0.2f, 5f));
        Assert.Same(fresh, StaticSoundManager.Instance);
        Assert.True(old.isDestroying);
        Run(30);
        // Half a second takes 0.5 off the old 0.6 and brings the new music from 0 to 0.5.
        Assert.Equal(0.1f, old.Audio.Volume, 2);
        Assert.Equal(0.5f, fresh.Audio!.Volume, 2);
        Assert.False(old.IsDestroyed);
        // After 62 frames both fades are over: the old one needed 36 and the new one 48 to reach
        // 0.8.
        Run(32);
        Assert.True(old.IsDestroyed);
        Assert.Equal(0.8f, fresh.Audio.Volume, 3);
        Assert.True(fresh.Audio.IsPlaying);
    }

    [Fact]
    public void SeveralClipsPlayOneAfterTheOtherAndWrapWhileOneClipLoops()
    {
        var a = Constant(0.1f, 0.25f);
        var b = Constant(0.2f, 0.25f);
        var list = Music(1f, a, b);
        list.fadeVolumeAtStart = false;
        Run();
        Assert.False(list.Audio!.Loop);
        Assert.Same(a, list.Audio.Clip);

        // A clip of 0.25 seconds lasts 15 frames, so 16 frames reach just into the next one.
        Run(16);
        Assert.Same(b, list.Audio.Clip);
        Assert.Equal(1, list.currentSoundIndex);
        Run(16);
        Assert.Same(a, list.Audio.Clip);
        Assert.Equal(0, list.currentSoundIndex);

        var single = Music(1f, Constant(0.3f, 0.25f));
        // Four times the clip's length: it keeps playing because the source loops, not because the
        // list advances.
        Run(60);
        Assert.True(single.Audio!.Loop);
        Assert.True(single.Audio.IsPlaying);
        Assert.Equal(0, single.currentSoundIndex);
    }

    [Fact]
    public void StopAndPauseHoldTheMusicAndPlayBringsItBack()
    {
        var a = Constant(0.1f, 2f);
        var b = Constant(0.2f, 2f);
        var music = Music(1f, a, b);
        Run(30);

        music.Pause();
        Run(30);
        Assert.Same(a, music.Audio!.Clip);
        Assert.True(music.Audio.IsPaused);
        Assert.Equal(0.5f, music.Audio.Time, 2);
        music.Play();
        Run(15);
        Assert.Equal(0.75f, music.Audio.Time, 2);

        // A stop through the manager is a hold. The 30 frames show that it does not take the
        // silent source for a finished clip and move on to b.
        music.Stop();
        Run(30);
        Assert.Same(a, music.Audio.Clip);
        Assert.False(music.Audio.IsPlaying);
        music.Play();
        Assert.True(music.Audio.IsPlaying);
        Assert.Same(a, music.Audio.Clip);

        // Stopped from outside (a scene binding on the source itself), the list moves on.
        music.Audio.Stop();
        Run();
        Assert.Same(b, music.Audio.Clip);
        Assert.True(music.Audio.IsPlaying);
    }

    [Fact]
    public void AnEmptyListNeverStartsTheSourcesOwnClip()
    {
        var obj = new SceneObject("music");
        obj.SetLive(false);
        var source = obj.Attach<SoundSource>();
        source.PlayOnWake = false;
        // The source has a clip of its own, which the manager must leave silent when its list is
        // empty. The index then stays at -1.
        source.Clip = Constant(0.1f, 1f);
        var manager = obj.Attach<StaticSoundManager>();
        obj.SetLive(true);
        Run(10);

        Assert.False(source.IsPlaying);
        Assert.Equal(-1, manager.currentSoundIndex);
    }
}
