using CityDrive.Platform.Audio;
using CityDrive.Game.content.sound;
using CityDrive.Testing;
using static CityDrive.Game.content.sound.SoundInstruments;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// The radio's songs put together in one reused scratch and packed straight from it: the very samples they
/// had when each was made in whole float copies, and nothing of one song left in the next.
/// </summary>
public sealed class SongMakingTests
{
    // Fingerprints (FNV-1a over the 16-bit samples) of the sounds as made before the songs shared a scratch.
    public static TheoryData<string, ulong> Songs() => new()
    {
        { SoundLibrary.RadioNightDrive, 0x23a7b5b8a0010cddUL },
        { SoundLibrary.RadioSunnyAvenue, 0x0543dbd8934d1a13UL },
        { SoundLibrary.RadioDowntown, 0xaa401965a32da60eUL },
    };

    private const ulong EveryOtherSound = 0x0a9c9db2db9cef76UL;

    [Theory]
    [MemberData(nameof(Songs))]
    public void each_song_keeps_every_sample_it_had_when_made_whole(string path, ulong fingerprint)
    {
        TestEngine.Reset();
        var clip = SoundLibrary.Clips.First(c => c.Path == path).Clip;
        Assert.True(clip.IsStreamed);
        Assert.Equal(fingerprint, Fingerprint(clip.Packed.UnpackAll()));
    }

    [Fact]
    public void every_other_sound_keeps_every_sample_it_had_with_the_room_made_a_buffer_at_a_time()
    {
        TestEngine.Reset();
        var hash = Offset;
        foreach (var (_, clip) in SoundLibrary.Clips)
            if (!clip.IsStreamed) hash = Fingerprint(clip.Pcm, hash);
        Assert.Equal(EveryOtherSound, hash);
    }

    [Fact]
    public void a_song_made_after_another_in_the_same_scratch_is_the_one_made_alone_and_the_scratch_goes_after_the_last()
    {
        TestEngine.Reset();
        var frames = SoundSynth.Frames(Short);
        var alone = new SongMaker(1, SoundSynth.Frames(Loud)).Make(frames, Quiet).UnpackAll();

        var maker = new SongMaker(2, SoundSynth.Frames(Loud));
        maker.Make(SoundSynth.Frames(Loud), LoudSong);
        Assert.True(maker.HoldsScratch);
        var after = maker.Make(frames, Quiet).UnpackAll();

        Assert.Equal(alone, after);
        Assert.False(maker.HoldsScratch);
        Assert.Contains(after, s => s != 0);
    }

    [Fact]
    public void a_song_packed_longer_than_it_was_made_is_padded_with_silence_not_with_the_song_before()
    {
        TestEngine.Reset();
        var made = SoundSynth.Frames(Short);
        var packed = SoundSynth.Frames(Loud);
        var maker = new SongMaker(2, packed);
        maker.Make(packed, LoudSong);
        var pcm = maker.Make(packed, Quiet).UnpackAll();

        Assert.Equal(2 * packed, pcm.Length);
        Assert.All(pcm[(2 * made)..], s => Assert.Equal(0, s));
        Assert.Contains(pcm[..(2 * made)], s => s != 0);
    }

    private const double Loud = 1.5;
    private const double Short = 0.6;

    // A long, loud song with room and notes on every beat, to leave as much behind as it can.
    private static SoundArrangement LoudSong(SongScratch scratch)
    {
        var song = new SoundArrangement(scratch, 160f, Loud);
        for (var beat = 0; beat < 4; beat++)
        {
            song.Add(Kick(song.Notes()), beat, 1f, reverb: 0.8f);
            Pad(song.Notes(), [57f, 60f, 64f], song.Beats(1), 1f, out var left, out var right);
            song.Add(left, right, beat, 0.8f, reverb: 0.8f);
        }
        song.Master(room: 0.9f);
        return song;
    }

    // A short song of a few quiet notes: whatever another song left shows in it.
    private static SoundArrangement Quiet(SongScratch scratch)
    {
        var song = new SoundArrangement(scratch, 120f, Short);
        var blip = Blip(song.Notes(), SoundSynth.NoteHz(72), song.Beats(0.25));
        song.Add(blip, 0.5, 0.3f, reverb: 0.2f);
        song.Echo(blip, 0.5, 0.3f, 0.25, 0.5f, 2);
        song.Master();
        return song;
    }

    private const ulong Offset = 14695981039346656037UL;

    private static ulong Fingerprint(short[] samples, ulong hash = Offset)
    {
        foreach (var s in samples) hash = (hash ^ (ushort)s) * 1099511628211UL;
        return hash;
    }
}
