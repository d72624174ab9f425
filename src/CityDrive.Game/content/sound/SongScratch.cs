namespace CityDrive.Game.content.sound;

/// <summary>
/// What a song is put together in: its dry stereo bus and reverb send, the room its notes are rendered in,
/// and the bytes the packer writes into. Made for the longest song and handed from one song to the next,
/// so the songs cost one set of buffers, not one each; every song clears the part it uses first.
/// </summary>
internal sealed class SongScratch
{
    public SongScratch(int frames)
    {
        Left = new float[frames];
        Right = new float[frames];
        Send = new float[frames];
    }

    public float[] Left { get; }

    public float[] Right { get; }

    /// <summary>The reverb send; once the room is made from it, the packer writes its bytes here.</summary>
    public float[] Send { get; }

    public NoteArena Notes { get; } = new();

    /// <summary>The most frames a song made in this scratch may have.</summary>
    public int Frames => Left.Length;
}
