using System.Globalization;
using CityDrive.Game.online.codec.Utils;
using CityDrive.Platform.Core;

namespace CityDrive.Game.online.codec.Compression;

/// <summary>
/// A float range cut into steps of the precision, on the fewest bits that number every step. Compressing
/// multiplies by the inverse precision and decompressing by the precision itself, both in single
/// precision, so that every build codes a value alike. A value outside the range is clamped; a code past
/// the last step reads back the maximum.
/// </summary>
public class CompressorFloat
{
    private readonly float m_Precision;
    private readonly float m_InvPrecision;
    private readonly float m_MinValue;
    private readonly float m_MaxValue;
    private readonly int m_RequiredBits;
    private readonly uint m_Mask;

    public CompressorFloat(CompressorFloatConfig config) : this(config.minValue, config.maxValue, config.precision)
    {
    }

    public CompressorFloat(float minValue, float maxValue, float precision)
    {
        m_Precision = precision;
        m_InvPrecision = 1f / precision;
        m_MinValue = minValue;
        m_MaxValue = maxValue;
        var steps = (maxValue - minValue) * m_InvPrecision + 0.5f;
        m_RequiredBits = BitUtils.Log2Fast(ToUnsigned(steps)) + 1;
        m_Mask = (uint)((1UL << m_RequiredBits) - 1);
    }

    public int GetRequiredBits() => m_RequiredBits;

    /// <summary>The code of <paramref name="value"/>; NaN gives code 0.</summary>
    public uint Compress(float value)
    {
        if (value < m_MinValue || value > m_MaxValue)
        {
            if (AppInfo.IsDevelopmentBuild)
                Log.Warning("Clamping value " + value.ToString(CultureInfo.InvariantCulture) + " to ["
                    + m_MinValue.ToString(CultureInfo.InvariantCulture) + "," + m_MaxValue.ToString(CultureInfo.InvariantCulture) + "]");
            value = value < m_MinValue ? m_MinValue : m_MaxValue;
        }
        return m_Mask & ToUnsigned((value - m_MinValue) * m_InvPrecision + 0.5f);
    }

    public float Decompress(uint data)
    {
        var value = m_Precision * data + m_MinValue;
        return value < m_MinValue ? m_MinValue : value > m_MaxValue ? m_MaxValue : value;
    }

    // Truncation toward zero, with NaN and negatives at 0 and too large at the largest code, whatever the
    // processor's own conversion does with them.
    private static uint ToUnsigned(float value)
    {
        if (!(value > 0f)) return 0;
        if (value >= 4294967296f) return uint.MaxValue;
        return (uint)value;
    }
}
