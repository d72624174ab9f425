using CityDrive.Platform.Audio;

namespace CityDrive.Game.foundation;

/// <summary>
/// The songs a music player holds: the one playing and the one due after it, nothing else. The next one
/// is made on a worker once fewer than <see cref="LeadSeconds"/> of the playing one are left, and a song
/// is let go when it has played (a song takes megabytes even packed, and the game has three).
/// </summary>
public sealed class PlaylistHold
{
    /// <summary>How long before it is due the next song starts being made: a song's recipe takes a second or two, more on a busy machine.</summary>
    public const float LeadSeconds = 12f;

    private AudioClip? asked;

    /// <summary>The song playing now, held.</summary>
    public AudioClip? Playing { get; private set; }

    /// <summary>The song due after it, held (its samples made once the lead is reached).</summary>
    public AudioClip? Next { get; private set; }

    /// <summary>
    /// <paramref name="clip"/> plays now: held (taking over the hold on it when it was the next one), and
    /// the song played before it let go. Its samples are started on a worker when they do not exist yet.
    /// </summary>
    public void Play(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var before = Playing;
        if (ReferenceEquals(clip, Next))
        {
            Next = null;
            asked = null;
        }
        else
        {
            clip.Hold();
        }
        Playing = clip;
        before?.Release();
        clip.PrepareAhead();
    }

    /// <summary><paramref name="clip"/> is due after the playing one: held from now, made at the lead. None lets go of the one named before.</summary>
    public void Expect(AudioClip? clip)
    {
        if (ReferenceEquals(clip, Next)) return;
        var before = Next;
        clip?.Hold();
        Next = clip;
        asked = null;
        before?.Release();
    }

    /// <summary>With <paramref name="secondsLeft"/> of the playing song to go: starts making the next one once within the lead.</summary>
    public void Step(float secondsLeft)
    {
        var next = Next;
        if (next == null || ReferenceEquals(next, asked) || secondsLeft > LeadSeconds) return;
        asked = next;
        next.PrepareAhead();
    }

    /// <summary>Lets go of both songs (the player stopped for good, or went).</summary>
    public void Clear()
    {
        var playing = Playing;
        var next = Next;
        Playing = Next = null;
        asked = null;
        playing?.Release();
        next?.Release();
    }
}
