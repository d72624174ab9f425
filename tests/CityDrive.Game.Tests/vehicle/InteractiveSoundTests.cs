/*
 * Checks which clip an interaction plays, and that the source playing it hangs below the
 * interactive object. SoundOn builds an object with an interactive and an InteractiveSound, and
 * StillPlayingAfter tells the clips apart by waiting longer than the short one and less than the
 * long one.
 */
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.vehicle;

public sealed class InteractiveSoundTests : AudioTestScene
{
    // Told apart by length: a one-shot source goes back to the pool after its clip.
    private readonly AudioClip open = Constant(0.3f, 0.2f);
    /// <summary>
    /// Lasts one second, so it outlives the half-second wait that the 0.2-second open clip does
    /// not.
    /// </summary>
    private readonly AudioClip close = Constant(0.3f, 1f);

    /// <summary>
    /// Leaves sound.interactive unset. The tests use it all the same, so the sound has to find the
    /// interactive on its own object.
    /// </summary>
    private InteractiveSound SoundOn<T>() where T : InteractiveObject, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetLive(false);
        var interactive = obj.Attach<T>();
        interactive.time = 0.1f;
        var sound = obj.Attach<InteractiveSound>();
        sound.open = open;
        sound.close = close;
        obj.SetLive(true);
        return sound;
    }

    /// <summary>Whether a one-shot source is still out under the sound's object after <paramref name="seconds"/>.</summary>
    private static bool StillPlayingAfter(InteractiveSound sound, float seconds)
    {
        // Taken before any frame runs, since a source that has gone back to the pool may no longer
        // be found below the object.
        var source = sound.GetBelow<SoundSource>();
        Assert.NotNull(source);
        Run((int)(seconds * 60));
        return source.SceneObject.LiveSelf && source.Transform.IsChildOf(sound.Transform);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_opening_interaction_plays_the_open_clip_and_a_closing_one_the_close_clip_attached_to_the_object(bool carPart)
    {
        var sound = carPart ? SoundOn<InteractiveCarPart>() : SoundOn<InteractiveTransform>();
        sound.interactive!.Interact();
        Assert.False(StillPlayingAfter(sound, 0.5f), "the short open clip should have played");
        // The 0.1 s opening ended during the wait before, so this one is a plain closing.
        sound.interactive.Interact();
        Assert.True(StillPlayingAfter(sound, 0.5f), "the long close clip should still play");
    }

    [Fact]
    public void Beside_another_kind_or_once_switched_off_nothing_plays()
    {
        var plain = SoundOn<InteractiveObject>();
        plain.interactive!.Interact();
        // Inactive sources count as well, so one that was created and then switched off would fail
        // the test too.
        Assert.Null(plain.GetBelow<SoundSource>(includeInactive: true));

        var door = SoundOn<InteractiveTransform>();
        door.Enabled = false;
        door.interactive!.Interact();
        Assert.Null(door.GetBelow<SoundSource>(includeInactive: true));
    }
}
