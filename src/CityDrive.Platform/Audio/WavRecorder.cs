using CityDrive.Platform.Core;

namespace CityDrive.Platform.Audio;

/// <summary>
/// Records the mixer's output for a number of seconds into memory and writes it as a 16-bit WAV file
/// once full (or when <see cref="Finish"/> is called earlier), then ignores further audio.
/// </summary>
public sealed class WavRecorder : IAudioCapture
{
    private readonly float[] samples;
    private int used;

    public WavRecorder(string path, double seconds, int sampleRate = AudioWorld.SampleRate)
    {
        Path = path;
        SampleRate = sampleRate;
        var frames = (int)Math.Clamp(Math.Round(seconds * sampleRate), 1, int.MaxValue / 4);
        samples = new float[frames * AudioRingBuffer.Channels];
    }

    public string Path { get; }

    public int SampleRate { get; }

    /// <summary>Whether the file has been written.</summary>
    public bool Written { get; private set; }

    public int RecordedFrames => used / AudioRingBuffer.Channels;

    public ReadOnlySpan<float> Samples => samples.AsSpan(0, used);

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (Written) return;
        var count = Math.Min(interleaved.Length, samples.Length - used);
        interleaved[..count].CopyTo(samples.AsSpan(used));
        used += count;
        if (used == samples.Length) Finish();
    }

    /// <summary>Writes what was recorded so far (once); false, with an error logged, when the file cannot be written.</summary>
    public bool Finish()
    {
        if (Written) return true;
        Written = true;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var stream = File.Create(Path);
            WavFile.Write(stream, AudioRingBuffer.Channels, SampleRate, Samples);
            Log.Info("Audio dump written: {0} ({1:F2} s)", Path, RecordedFrames / (double)SampleRate);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot write the audio dump {0}: {1}", Path, e.Message);
            return false;
        }
    }
}
