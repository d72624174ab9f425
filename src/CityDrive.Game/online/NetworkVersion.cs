using System.Globalization;
using CityDrive.Game.content.scenes;
using CityDrive.Game.online.codec;
using CityDrive.Platform.Core;

namespace CityDrive.Game.online;

/// <summary>
/// The game version the room service matches players by: the application version plus a fingerprint
/// of float compressor 0, so builds whose cars pack their state differently never share a room.
/// </summary>
public static class NetworkVersion
{
    /// <summary>The one application id of the game at the service.</summary>
    public const string AppId = "citydrive";

    public static string GameVersion => AppInfo.Version + "+c" + CompressorFingerprint();

    /// <summary>Eight hex digits over the running optimizer's compressor 0 (the shipped settings without one).</summary>
    public static string CompressorFingerprint()
    {
        var optimizer = BandwidthOptimizer.Instance;
        var (min, max, precision) = optimizer != null && !optimizer.IsDestroyed && optimizer.floatCompressors.Count > 0
            ? (optimizer.floatCompressors[0].minValue, optimizer.floatCompressors[0].maxValue, optimizer.floatCompressors[0].precision)
            : LaunchScene.CarCompressor;
        uint hash = 2166136261;
        foreach (float value in new[] { min, max, precision })
        {
            uint bits = BitConverter.SingleToUInt32Bits(value);
            for (int i = 0; i < 4; i++)
            {
                hash ^= (bits >> (8 * i)) & 0xFF;
                hash *= 16777619;
            }
        }
        return hash.ToString("x8", CultureInfo.InvariantCulture);
    }
}
