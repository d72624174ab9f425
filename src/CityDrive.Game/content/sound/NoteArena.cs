using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>
/// The room a song's notes are rendered in, one note at a time: each buffer a note takes comes cleared from
/// one reused array, and <see cref="Begin"/> gives all of it back for the next note. A song renders
/// thousands of notes; made as new arrays they were two thirds of the bytes a song cost.
/// </summary>
internal sealed class NoteArena
{
    private float[] room;
    private int used;

    public NoteArena(int floats = 1 << 16) => room = new float[floats];

    /// <summary>Starts the next note: every buffer taken before is given back (and may be written over).</summary>
    public NoteArena Begin()
    {
        used = 0;
        return this;
    }

    /// <summary>A cleared buffer of <paramref name="frames"/> samples, valid until the next <see cref="Begin"/>.</summary>
    public Span<float> Take(int frames)
    {
        if (used + frames > room.Length)
        {
            // The buffers already taken keep the old array alive until the note is done; the new one is
            // large enough for this note, so it grows only while the largest note is first seen.
            room = new float[Math.Max(2 * room.Length, used + frames)];
            used = 0;
        }
        var taken = room.AsSpan(used, frames);
        used += frames;
        taken.Clear();
        return taken;
    }

    /// <summary>A cleared buffer of <paramref name="seconds"/>.</summary>
    public Span<float> Buffer(double seconds) => Take(Frames(seconds));
}
