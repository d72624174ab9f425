namespace CityDrive.Platform.Audio;

/// <summary>Receives every span the mixer renders (interleaved stereo, after the limiter), on the main thread.</summary>
public interface IAudioCapture
{
    void Write(ReadOnlySpan<float> interleaved);
}
