using System.Text;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Input;

/// <summary>
/// The characters typed during the frame, in order (the keyboard layout already applied). The backend
/// reports them as they come; they take effect at the next input poll.
/// </summary>
public sealed class TextInput : IFrameSystem
{
    private readonly StringBuilder pending = new(16);
    private readonly StringBuilder typed = new(16);
    private string? typedText = "";

    /// <summary>Number of UTF-16 units typed this frame.</summary>
    public int Length => typed.Length;

    public char this[int index] => typed[index];

    /// <summary>What was typed this frame (made on first read; empty when nothing was typed).</summary>
    public string Typed => typedText ??= typed.ToString();

    public void Report(Rune character)
    {
        if (Rune.IsControl(character)) return;
        Span<char> buffer = stackalloc char[2];
        var n = character.EncodeToUtf16(buffer);
        pending.Append(buffer[..n]);
    }

    public void Report(string text)
    {
        foreach (var rune in text.EnumerateRunes()) Report(rune);
    }

    public void Run()
    {
        if (typed.Length == 0 && pending.Length == 0) return;
        typed.Clear();
        typed.Append(pending);
        pending.Clear();
        typedText = typed.Length == 0 ? "" : null;
    }
}
