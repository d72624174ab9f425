using System.Buffers;
using System.Text.Unicode;

namespace CityDrive.RoomProtocol;

/// <summary>
/// The texts a reader meets again and again (method names, a call's short strings), kept so that reading
/// one again makes no new string. Bounded: past its capacity a new text is made each time and not kept, so
/// a peer sending ever new names cannot grow it.
/// </summary>
public sealed class TextCache(int capacity = 256)
{
    private readonly HashSet<string> known = new(StringComparer.Ordinal);

    /// <summary>The text of <paramref name="utf8"/>; null when it is not valid UTF-8.</summary>
    public string? Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty) return "";
        char[]? rented = utf8.Length > 256 ? ArrayPool<char>.Shared.Rent(utf8.Length) : null;
        Span<char> chars = rented ?? stackalloc char[utf8.Length];
        try
        {
            if (Utf8.ToUtf16(utf8, chars, out _, out int written, replaceInvalidSequences: false) != OperationStatus.Done) return null;
            var text = chars[..written];
            if (known.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var found)) return found;
            var made = new string(text);
            if (known.Count < capacity) known.Add(made);
            return made;
        }
        finally
        {
            if (rented != null) ArrayPool<char>.Shared.Return(rented);
        }
    }
}
