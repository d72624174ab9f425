using CityDrive.Platform.Audio;

namespace CityDrive.Game.content.sound;

/// <summary>
/// Makes the library's songs one at a time in one <see cref="SongScratch"/>, and lets the scratch go once
/// every song it was made for is done: at most one song's buffers are alive at once, and none afterwards.
/// </summary>
/// <remarks>
/// Songs asked for on two threads at once wait for each other rather than make a second scratch; a song is
/// over a second's work, and the load makes them all on one background thread before anything plays.
/// </remarks>
internal sealed class SongMaker
{
    private readonly object gate = new();
    private readonly int longestFrames;
    private int due;
    private SongScratch? scratch;

    /// <param name="songs">How many songs will be made (the scratch is let go after the last).</param>
    /// <param name="longestFrames">The frames of the longest of them.</param>
    public SongMaker(int songs, int longestFrames)
    {
        due = songs;
        this.longestFrames = longestFrames;
    }

    /// <summary>Whether the scratch is held now (while songs are still due).</summary>
    public bool HoldsScratch
    {
        get
        {
            lock (gate) return scratch != null;
        }
    }

    /// <summary>Makes one song with <paramref name="song"/> and packs it as <paramref name="frames"/> frames.</summary>
    public PackedPcm Make(int frames, Func<SongScratch, SoundArrangement> song)
    {
        lock (gate)
        {
            scratch ??= new SongScratch(Math.Max(longestFrames, frames));
            var made = song(scratch).Pack(frames);
            if (--due <= 0) scratch = null;
            return made;
        }
    }
}
