namespace CityDrive.Bench;

/// <summary>
/// Fields of the system's process status text (Linux's /proc/PID/status: "Name:", blanks, a number,
/// maybe " kB", a line each), read straight from its bytes so that a watch reading it every few
/// milliseconds makes no garbage of its own.
/// </summary>
internal static class StatusText
{
    /// <summary>
    /// The number on the line that starts with <paramref name="field"/> (its name and colon, e.g.
    /// "VmRSS:"u8), whatever blanks stand before it; false where no line starts so or holds no number.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> text, ReadOnlySpan<byte> field, out long value)
    {
        value = 0;
        while (!text.IsEmpty)
        {
            var end = text.IndexOf((byte)'\n');
            var line = end < 0 ? text : text[..end];
            if (line.StartsWith(field)) return TryNumber(line[field.Length..], out value);
            text = end < 0 ? default : text[(end + 1)..];
        }
        return false;
    }

    private static bool TryNumber(ReadOnlySpan<byte> rest, out long value)
    {
        value = 0;
        var i = 0;
        while (i < rest.Length && rest[i] is (byte)' ' or (byte)'\t') i++;
        var first = i;
        for (; i < rest.Length && rest[i] is >= (byte)'0' and <= (byte)'9'; i++) value = value * 10 + (rest[i] - '0');
        return i > first;
    }
}
