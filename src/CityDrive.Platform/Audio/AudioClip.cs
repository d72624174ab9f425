using CityDrive.Platform.Core;

namespace CityDrive.Platform.Audio;

/// <summary>
/// A sound: 32-bit float PCM, mono or stereo (interleaved), usually at 44.1 kHz. Clips are made in code
/// (at once, or by a recipe run the first time the samples are needed) or read from 16-bit PCM WAV
/// files. A clip's length is known before its samples exist, so timing code never waits for a recipe.
/// </summary>
public class AudioClip : IContentAsset
{
    public const int DefaultSampleRate = 44100;

    private readonly object gate = new();
    private float[]? samples;
    private Func<float[]>? recipe;

    /// <summary>An empty clip: no samples, nothing to hear.</summary>
    public AudioClip()
        : this(string.Empty, 1, DefaultSampleRate, 0)
    {
        samples = Array.Empty<float>();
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
    public bool IsReady => Volatile.Read(ref samples) != null;

    /// <summary>The interleaved samples; a recipe clip runs its recipe now when it has not run yet.</summary>
    public float[] Samples => Volatile.Read(ref samples) ?? Prepare();

    /// <summary>A clip holding <paramref name="data"/> (interleaved when stereo; a trailing partial frame is dropped).</summary>
    public static AudioClip Create(string name, int channels, float[] data, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(data);
        var clip = new AudioClip(name, channels, sampleRate, data.Length / Math.Max(1, channels));
        clip.samples = data.Length == clip.FrameCount * channels ? data : data[..(clip.FrameCount * channels)];
        return clip;
    }

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose samples <paramref name="recipe"/> makes the
    /// first time they are needed (from any thread; it runs once). A recipe that returns the wrong
    /// amount is cut or padded with silence.
    /// </summary>
    public static AudioClip CreateDeferred(string name, int channels, int frameCount, Func<float[]> recipe, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return new AudioClip(name, channels, sampleRate, frameCount) { recipe = recipe };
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
        return Create(name, channels, data, rate);
    }

    /// <summary>Makes the samples now when they do not exist yet (warm-up before a clip is first played).</summary>
    public float[] Prepare()
    {
        lock (gate)
        {
            if (samples != null) return samples;
            var made = recipe?.Invoke() ?? Array.Empty<float>();
            var wanted = FrameCount * Channels;
            if (made.Length != wanted)
            {
                var fitted = new float[wanted];
                Array.Copy(made, fitted, Math.Min(wanted, made.Length));
                made = fitted;
            }
            recipe = null;
            Volatile.Write(ref samples, made);
            return made;
        }
    }

    public override string ToString() => Name;
}
