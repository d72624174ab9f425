using System.Globalization;
using System.Text;

namespace CityDrive.Platform.Storage;

/// <summary>
/// The few pieces of JSON text our stores write by hand. Strings escape only what JSON requires, so
/// non-ASCII text (accents, emoji, line separators) stays readable and byte-identical in the files.
/// </summary>
public static class JsonText
{
    private const string HexDigits = "0123456789ABCDEF";

    /// <summary>Appends <paramref name="value"/> as a quoted JSON string, or <c>null</c> for no text.</summary>
    public static void AppendString(StringBuilder builder, string? value)
    {
        if (value == null)
        {
            builder.Append("null");
            return;
        }
        AppendString(builder, value.AsSpan());
    }

    /// <summary>Appends <paramref name="value"/> as a quoted JSON string.</summary>
    public static void AppendString(StringBuilder builder, ReadOnlySpan<char> value)
    {
        builder.Append('"');
        var start = 0;
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c >= 0x20 && c != '"' && c != '\\') continue;
            builder.Append(value.Slice(start, i - start));
            start = i + 1;
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                case '\b': builder.Append("\\b"); break;
                case '\f': builder.Append("\\f"); break;
                default:
                    builder.Append("\\u00").Append(HexDigits[c >> 4]).Append(HexDigits[c & 0xF]);
                    break;
            }
        }
        builder.Append(value.Slice(start));
        builder.Append('"');
    }

    /// <summary>Appends the invariant text of a whole number, without making a string of it.</summary>
    public static void AppendNumber(StringBuilder builder, long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        builder.Append(digits.Slice(0, written));
    }

    /// <summary>Appends <see cref="FormatFloat"/>'s text of a finite value, without making a string of it.</summary>
    public static void AppendFloat(StringBuilder builder, float value)
    {
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out var written, "R", CultureInfo.InvariantCulture);
        builder.Append(digits.Slice(0, written));
    }

    /// <summary>The quoted JSON string of <paramref name="value"/>.</summary>
    public static string Quote(string? value)
    {
        var builder = new StringBuilder((value?.Length ?? 4) + 2);
        AppendString(builder, value);
        return builder.ToString();
    }

    /// <summary>
    /// The shortest text that reads back to the same 32-bit value. Only finite values have a JSON form;
    /// callers decide what to do with the others.
    /// </summary>
    public static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The shortest text that reads back to the same 64-bit value (finite values only).</summary>
    public static string FormatDouble(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
