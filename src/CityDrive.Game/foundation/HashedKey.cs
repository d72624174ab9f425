using System.Globalization;

namespace CityDrive.Game.foundation;

/// <summary>
/// Store keys made from a hash of a name: the decimal text of a signed 32-bit string hash. The hash is
/// our own fixed algorithm (two interleaved djb2-style accumulators), never the runtime's string hash,
/// so that a key is the same on every run and every machine.
/// </summary>
public static class HashedKey
{
    /// <summary>The key text for <paramref name="name"/>, e.g. "-180093267" for "canister_count".</summary>
    public static string Of(string name) => Hash(name).ToString(CultureInfo.InvariantCulture);

    /// <summary>The hash of the name's UTF-16 units, which end at the text's end or at the first U+0000.</summary>
    public static int Hash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint even = 5381;
            uint odd = 5381;
            for (var i = 0; i < name.Length; i += 2)
            {
                uint unit = name[i];
                if (unit == 0) break;
                even = ((even << 5) + even) ^ unit;
                if (i + 1 == name.Length) break;
                unit = name[i + 1];
                if (unit == 0) break;
                odd = ((odd << 5) + odd) ^ unit;
            }
            return (int)(even + odd * 1566083941u);
        }
    }
}
