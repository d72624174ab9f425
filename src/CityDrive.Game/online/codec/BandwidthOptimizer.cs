using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Game.online.codec.Compression;
using CityDrive.Platform.Core;

namespace CityDrive.Game.online.codec;

/// <summary>
/// Owns the one packer that every car component borrows for an exchange, and the compressors the game
/// is configured with, handed out by index. With <see cref="keepAlive"/> the first optimizer to wake
/// lasts the whole run and later copies remove themselves, so a scene that brings its own never
/// replaces the packer the cars hold.
/// </summary>
public class BandwidthOptimizer : Behaviour
{
    public bool keepAlive = true;
    public int capacity = BitPacker.DEFAULT_CAPACITY;
    public int stringCapacity = BitPacker.STRING_CAPACITY;
    public int growMultiplier = BitPacker.GROW_MULTIPLIER;
    public int growAddition = BitPacker.GROW_ADDITION;
    public List<CompressorIntConfig> intCompressors = new();
    public List<CompressorFloatConfig> floatCompressors = new();

    private BitPacker? m_BitPacker;
    private CompressorInt[] m_IntCompressors = [];
    private CompressorFloat?[] m_FloatCompressors = [];

    /// <summary>The active optimizer; none before one has woken.</summary>
    public static BandwidthOptimizer? Instance { get; set; }

    public bool KeepAlive => keepAlive;

    /// <summary>The shared packer, made on waking.</summary>
    public BitPacker BitPacker => m_BitPacker ??= MakePacker();

    public CompressorInt? GetIntCompressor(int index)
    {
        if (index >= 0 && index < m_IntCompressors.Length) return m_IntCompressors[index];
        if (AppInfo.IsDevelopmentBuild) Log.Error("Index is out of range. Check your defined integer compressors.");
        return null;
    }

    /// <summary>The float compressor at <paramref name="index"/>; none past the list or for a refused configuration.</summary>
    public CompressorFloat? GetFloatCompressor(int index)
    {
        var compressor = index >= 0 && index < m_FloatCompressors.Length ? m_FloatCompressors[index] : null;
        if (compressor == null && AppInfo.IsDevelopmentBuild) Log.Error("Index is out of range. Check your defined float compressors.");
        return compressor;
    }

    protected override void OnWake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed && Instance.keepAlive)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        m_BitPacker = MakePacker();
        m_IntCompressors = new CompressorInt[intCompressors.Count];
        for (var i = 0; i < m_IntCompressors.Length; i++) m_IntCompressors[i] = new CompressorInt(intCompressors[i]);
        m_FloatCompressors = new CompressorFloat?[floatCompressors.Count];
        for (var i = 0; i < m_FloatCompressors.Length; i++)
        {
            var config = floatCompressors[i];
            if (IsDefined(config)) m_FloatCompressors[i] = new CompressorFloat(config);
            else
                Log.Error("floatCompressors[{0}] is refused: a float compressor needs finite bounds, a maximum not below its minimum and a precision above 0 (got {1}, {2}, {3})",
                    i, config.minValue, config.maxValue, config.precision);
        }
    }

    protected override void OnFirstFrame()
    {
        if (keepAlive) SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // The codec gives no outcome for these; a compressor made from one would code nonsense on every
    // player's machine, so it is refused where the scene is read and its index gives none.
    private static bool IsDefined(CompressorFloatConfig config) =>
        float.IsFinite(config.minValue) && float.IsFinite(config.maxValue) && config.maxValue >= config.minValue
        && float.IsFinite(config.precision) && config.precision > 0f;

    private BitPacker MakePacker() => new(capacity, stringCapacity, growMultiplier, growAddition);
}
