using CityDrive.Platform.Core;

namespace CityDrive.Platform.Audio;

/// <summary>
/// A sound: 16-bit PCM, mono or stereo (interleaved), usually at 44.1 kHz. Clips are made in code (at
/// once, or by a recipe run the first time the samples are needed) or read from 16-bit PCM WAV files.
/// A clip's length is known before its samples exist, so timing code never waits for a recipe. A long
/// clip (a song) may be streamed: its samples are then kept packed (<see cref="PackedPcm"/>) and the mixer
/// unpacks a few blocks ahead of where it plays, so it never lies in memory whole.
/// </summary>
/// <remarks>
/// Samples made as floats are kept as 16 bits (half the room; the game's sounds take tens of megabytes)
/// and turned back into floats by the mixer as it reads them: a sample's level is its value times
/// <see cref="PcmScale"/>, so what a WAV file holds comes back exactly and a made sound within 1/65536.
/// </remarks>
public class AudioClip : IContentAsset
{
    public const int DefaultSampleRate = 44100;

    /// <summary>The level of one step of a 16-bit sample: −32768 is −1, 32767 just under 1.</summary>
    public const float PcmScale = 1f / 32768f;

    private readonly object gate = new();
    private short[]? samples;
    private PackedPcm? packed;
    private Func<float[]>? recipe;
    private Func<PackedPcm>? packRecipe;

    /// <summary>An empty clip: no samples, nothing to hear.</summary>
    public AudioClip()
        : this(string.Empty, 1, DefaultSampleRate, 0)
    {
        samples = Array.Empty<short>();
    }

    private AudioClip(string name, int channels, int sampleRate, int frameCount)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive");
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name ?? string.Empty;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>The length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>Whether the samples exist (a recipe clip before its first use has none yet).</summary>
    public bool IsReady => Volatile.Read(ref samples) != null || Volatile.Read(ref packed) != null;

    /// <summary>Whether the samples are kept packed and played a few blocks at a time (<see cref="Packed"/>), never whole.</summary>
    public bool IsStreamed { get; private init; }

    /// <summary>
    /// The interleaved 16-bit samples (see <see cref="PcmScale"/>); a recipe clip runs its recipe now when it
    /// has not run yet. A streamed clip has no such array: reading it throws (<see cref="CopySamples"/> unpacks a copy).
    /// </summary>
    public short[] Pcm
    {
        get
        {
            if (IsStreamed) throw new InvalidOperationException($"Clip '{Name}' is streamed: its samples are kept packed and unpacked a block at a time as it plays");
            return Volatile.Read(ref samples) ?? PrepareWhole();
        }
    }

    /// <summary>A streamed clip's packed samples; a recipe clip runs its recipe now when it has not run yet.</summary>
    public PackedPcm Packed
    {
        get
        {
            if (!IsStreamed) throw new InvalidOperationException($"Clip '{Name}' is not streamed: its samples are whole (Pcm)");
            return Volatile.Read(ref packed) ?? PreparePacked();
        }
    }

    /// <summary>Sample <paramref name="index"/> of the interleaved samples as a level in −1..1.</summary>
    public float Sample(int index) => Pcm[index] * PcmScale;

    /// <summary>The interleaved samples as levels in −1..1, in a new array (for checks and tools, not for playback).</summary>
    public float[] CopySamples()
    {
        var pcm = IsStreamed ? Packed.UnpackAll() : Pcm;
        var copy = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++) copy[i] = pcm[i] * PcmScale;
        return copy;
    }

    /// <summary>
    /// A clip holding <paramref name="data"/> (interleaved when stereo; a trailing partial frame is dropped),
    /// kept as 16-bit samples: levels beyond −1..1 are clamped, a broken (NaN) sample is silence.
    /// </summary>
    public static AudioClip Create(string name, int channels, float[] data, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(data);
        var clip = new AudioClip(name, channels, sampleRate, data.Length / Math.Max(1, channels));
        clip.samples = ToPcm(data, clip.FrameCount * channels);
        return clip;
    }

    /// <summary>A clip holding 16-bit <paramref name="pcm"/> samples as they are (interleaved when stereo; a trailing partial frame is dropped).</summary>
    public static AudioClip CreatePcm(string name, int channels, short[] pcm, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        var clip = new AudioClip(name, channels, sampleRate, pcm.Length / Math.Max(1, channels));
        clip.samples = pcm.Length == clip.FrameCount * channels ? pcm : pcm[..(clip.FrameCount * channels)];
        return clip;
    }

    /// <summary>A level as a 16-bit sample: rounded to the nearest step of <see cref="PcmScale"/>, clamped, NaN as 0.</summary>
    public static short ToPcm(float level)
    {
        if (!(level > -1f)) return float.IsNaN(level) ? (short)0 : short.MinValue;
        if (level >= 1f) return short.MaxValue;
        return (short)Math.Clamp(MathF.Round(level * 32768f), short.MinValue, short.MaxValue);
    }

    // The first count levels as 16-bit samples, padded with silence when there are fewer.
    private static short[] ToPcm(float[] levels, int count)
    {
        var pcm = new short[count];
        var known = Math.Min(count, levels.Length);
        for (var i = 0; i < known; i++) pcm[i] = ToPcm(levels[i]);
        return pcm;
    }

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose samples <paramref name="recipe"/> makes the
    /// first time they are needed (from any thread; it runs once). A recipe that returns the wrong
    /// amount is cut or padded with silence.
    /// </summary>
    /// <param name="streamed">Keep the samples packed and play them a few blocks at a time (<see cref="IsStreamed"/>): for songs.</param>
    public static AudioClip CreateDeferred(string name, int channels, int frameCount, Func<float[]> recipe, int sampleRate = DefaultSampleRate, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return new AudioClip(name, channels, sampleRate, frameCount) { recipe = recipe, IsStreamed = streamed };
    }

    /// <summary>
    /// A streamed clip (<see cref="IsStreamed"/>) of <paramref name="frameCount"/> frames whose packed samples
    /// <paramref name="recipe"/> makes itself the first time they are needed (from any thread; it runs once):
    /// for a song put together and packed a block at a time, never whole as floats. Packed samples of another
    /// length or channel count are refused.
    /// </summary>
    public static AudioClip CreatePacked(string name, int channels, int frameCount, Func<PackedPcm> recipe, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return new AudioClip(name, channels, sampleRate, frameCount) { packRecipe = recipe, IsStreamed = true };
    }

    /// <summary>
    /// Reads a RIFF WAV file of 16-bit PCM, mono or stereo. None, with an error logged, when the file is
    /// missing or is not such a file.
    /// </summary>
    public static AudioClip? FromWavFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read the sound file {0}: {1}", path, e.Message);
            return null;
        }
        var clip = FromWav(Path.GetFileNameWithoutExtension(path), bytes, out var error);
        if (clip == null) Log.Error("Cannot read the sound file {0}: {1}", path, error);
        return clip;
    }

    /// <summary>Reads WAV bytes (16-bit PCM, mono or stereo); none and the reason when they are not that.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> bytes, out string? error)
    {
        if (!WavFile.TryRead(bytes, out var channels, out var rate, out var data, out error)) return null;
        return CreatePcm(name, channels, data, rate);
    }

    /// <summary>Makes the samples now when they do not exist yet (warm-up before a clip is first played).</summary>
    public void Prepare()
    {
        if (IsStreamed) PreparePacked();
        else PrepareWhole();
    }

    private short[] PrepareWhole()
    {
        lock (gate)
        {
            if (samples != null) return samples;
            // The recipe's floats live only while they are turned into the kept 16-bit samples.
            var made = ToPcm(recipe?.Invoke() ?? Array.Empty<float>(), FrameCount * Channels);
            recipe = null;
            Volatile.Write(ref samples, made);
            return made;
        }
    }

    private PackedPcm PreparePacked()
    {
        lock (gate)
        {
            if (packed != null) return packed;
            if (packRecipe != null)
            {
                var own = packRecipe();
                if (own.Channels != Channels || own.FrameCount != FrameCount)
                    throw new InvalidOperationException($"Clip '{Name}' is {FrameCount} frames of {Channels} channels; its recipe packed {own.FrameCount} of {own.Channels}");
                packRecipe = null;
                Volatile.Write(ref packed, own);
                return own;
            }
            // Packed a block at a time straight from the recipe's floats: the song is never whole as 16 bits.
            var levels = recipe?.Invoke() ?? Array.Empty<float>();
            var channels = Channels;
            var made = PackedPcm.Pack(channels, FrameCount, (first, into) =>
            {
                var from = first * channels;
                for (var i = 0; i < into.Length; i++) into[i] = from + i < levels.Length ? ToPcm(levels[from + i]) : (short)0;
            });
            recipe = null;
            Volatile.Write(ref packed, made);
            return made;
        }
    }

    public override string ToString() => Name;
}
