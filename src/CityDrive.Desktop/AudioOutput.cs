using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// Plays the mixer's output on the sound device through one Raylib audio stream. The device's thread
/// only copies from the mixer's ring (silence when it runs dry); all mixing stays on the main thread.
/// Without a device the game runs silent after one log line.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>How far the mix stays ahead of what is heard.</summary>
    public const double LeadSeconds = 0.1;

    /// <summary>Beyond this much buffered audio the oldest is dropped, so the delay cannot grow.</summary>
    public const double MaxAheadSeconds = 0.25;

    private const int DeviceBufferFrames = 1024;

    // Read by the device thread; set before the stream starts and cleared after it stops.
    private static volatile DeviceFeed? feed;

    private AudioStream stream;
    private bool deviceOpen;
    private bool streamOpen;

    private AudioOutput()
    {
    }

    /// <summary>Opens the device and starts feeding it from <paramref name="world"/>'s output.</summary>
    public static AudioOutput Open(AudioWorld world)
    {
        var output = new AudioOutput();
        // The library reports a missing device in several lines of its own; the game says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            AudioAlsaQuiet.Apply();
            Raylib.InitAudioDevice();
            output.deviceOpen = Raylib.IsAudioDeviceReady();
            if (!output.deviceOpen)
            {
                Log.Info("No sound device: the game runs silent");
                return output;
            }
            Raylib.SetAudioStreamBufferSizeDefault(DeviceBufferFrames);
            output.stream = Raylib.LoadAudioStream(AudioWorld.SampleRate, 32, AudioWorld.Channels);
            if (!Raylib.IsAudioStreamValid(output.stream))
            {
                Log.Info("No sound device: the game runs silent (the output stream could not be opened)");
                return output;
            }
            output.streamOpen = true;
            feed = new DeviceFeed(world.Output,
                (int)(LeadSeconds * AudioWorld.SampleRate),
                (int)(MaxAheadSeconds * AudioWorld.SampleRate));
            Raylib.SetAudioStreamCallback(output.stream, &Fill);
            Raylib.PlayAudioStream(output.stream);
            Log.Info("Sound output: {0} Hz stereo, {1} ms ahead", AudioWorld.SampleRate, (int)(LeadSeconds * 1000));
            return output;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public void Dispose()
    {
        if (streamOpen)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streamOpen = false;
        }
        feed = null;
        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * AudioWorld.Channels);
        var current = feed;
        if (current == null) samples.Clear();
        else current.Fill(samples);
    }
}
