using System.Globalization;
using CityDrive.Game.online.codec.Utils;
using CityDrive.Platform.Core;

namespace CityDrive.Game.online.codec.Compression;

/// <summary>
/// An int range on the fewest bits that hold every value of it. A value outside the range is clamped,
/// so the stream stays well formed; a range whose maximum lies below its minimum takes no bits and reads
/// back its minimum.
/// </summary>
public class CompressorInt
{
    private readonly int m_MinValue;
    private readonly int m_MaxValue;
    private readonly int m_RequiredBits;
    private readonly uint m_Mask;

    public CompressorInt(CompressorIntConfig config) : this(config.minValue, config.maxValue)
    {
    }

    public CompressorInt(int minValue, int maxValue)
    {
        m_MinValue = minValue;
        m_MaxValue = maxValue;
        m_RequiredBits = maxValue < minValue ? 0 : BitUtils.Log2Fast(unchecked((uint)(maxValue - minValue))) + 1;
        m_Mask = (uint)((1UL << m_RequiredBits) - 1);
    }

    public int GetRequiredBits() => m_RequiredBits;

    public uint Compress(int value)
    {
        if (value < m_MinValue || value > m_MaxValue)
        {
            if (AppInfo.IsDevelopmentBuild)
                Log.Warning("Clamping value " + value.ToString(CultureInfo.InvariantCulture) + " to ["
                    + m_MinValue.ToString(CultureInfo.InvariantCulture) + "," + m_MaxValue.ToString(CultureInfo.InvariantCulture) + "]");
            // Not Math.Clamp: it refuses a range whose maximum lies below its minimum, which codes 0 all the same.
            value = value < m_MinValue ? m_MinValue : m_MaxValue;
        }
        return unchecked((uint)(value - m_MinValue)) & m_Mask;
    }

    public int Decompress(uint data) => unchecked((int)data + m_MinValue);
}
