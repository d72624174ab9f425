using System.Text;

namespace CityDrive.Game.online.codec.Utils;

/// <summary>The integer logarithms that size the compressors and find a packet's stop bit.</summary>
public static class BitUtils
{
    // The published table for the de Bruijn multiplier 0x07C4ACDD: the logarithm costs no branch.
    private static readonly int[] m_DeBruijnLookup =
    [
        0, 9, 1, 10, 13, 21, 2, 29, 11, 14, 16, 18, 22, 25, 3, 30,
        8, 12, 20, 28, 15, 17, 24, 7, 19, 27, 23, 6, 26, 5, 4, 31,
    ];

    /// <summary>The floor of the base-2 logarithm of <paramref name="v"/>; 0 for 0.</summary>
    public static int Log2Fast(uint v)
    {
        v |= v >> 1;
        v |= v >> 2;
        v |= v >> 4;
        v |= v >> 8;
        v |= v >> 16;
        return m_DeBruijnLookup[unchecked(v * 0x07C4ACDDu) >> 27];
    }

    /// <summary>The base-2 logarithm through the natural one, in single precision, truncated toward zero.</summary>
    public static int Log2(float x) => (int)(MathF.Log(x) / 0.6931472f);

    /// <summary>The number of significant bits of a byte: 0 for 0, 8 from 0x80 up.</summary>
    public static int FindHighestBitPosition(byte data) => data == 0 ? 0 : Log2Fast(data) + 1;

    public static void Clear(StringBuilder sb) => sb.Length = 0;
}
