using System.Text;

namespace CityDrive.Platform.Storage;

/// <summary>
/// A text value of the preferences kept as characters in a buffer of its own: a large value written
/// again and again (the game's save document) replaces its characters in place instead of making a
/// new string each time. The string form is made only when someone reads it.
/// </summary>
internal sealed class StoredText
{
    private char[] chars = [];
    private int length;
    private string? text;

    public ReadOnlySpan<char> Span => chars.AsSpan(0, length);

    /// <summary>Takes the characters of <paramref name="source"/>; false when they were the ones held already.</summary>
    public bool Take(StringBuilder source)
    {
        if (source.Length == length && Holds(source)) return false;
        if (chars.Length < source.Length) chars = new char[source.Length + source.Length / 4];
        source.CopyTo(0, chars.AsSpan(), source.Length);
        length = source.Length;
        text = null;
        return true;
    }

    public override string ToString() => text ??= new string(chars, 0, length);

    private bool Holds(StringBuilder source)
    {
        var at = 0;
        foreach (var chunk in source.GetChunks())
        {
            if (!chunk.Span.SequenceEqual(chars.AsSpan(at, chunk.Length))) return false;
            at += chunk.Length;
        }
        return true;
    }
}
