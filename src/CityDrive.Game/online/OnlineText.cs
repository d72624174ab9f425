using System.Text;

namespace CityDrive.Game.online;

/// <summary>
/// What peers type is shown to everyone: chat messages and nicknames are cut and cleaned the same way
/// on the sending side and again on receipt, since a peer need not run this code.
/// </summary>
public static class OnlineText
{
    /// <summary>Most characters of one chat message.</summary>
    public const int MaxMessageLength = 200;

    /// <summary>Most characters of a nickname (the room service's own cap).</summary>
    public const int MaxNicknameLength = 24;

    /// <summary>A message as it may be shown: control characters (line breaks too) become spaces, cut to <see cref="MaxMessageLength"/>.</summary>
    public static string CleanMessage(string? message)
    {
        if (string.IsNullOrEmpty(message)) return "";
        var text = new StringBuilder(Math.Min(message.Length, MaxMessageLength));
        foreach (var c in message)
            text.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? ' ' : c);
        return Cut(text, MaxMessageLength);
    }

    /// <summary>A nickname as it may be shown or stored: control characters dropped, trimmed, cut to <see cref="MaxNicknameLength"/>; may be empty.</summary>
    public static string CleanNickname(string? nickname)
    {
        if (string.IsNullOrEmpty(nickname)) return "";
        var text = new StringBuilder(nickname.Length);
        foreach (var c in nickname)
            if (!char.IsControl(c) && c is not ('\u2028' or '\u2029')) text.Append(c);
        var trimmed = text.ToString().Trim();
        text.Clear().Append(trimmed);
        return Cut(text, MaxNicknameLength).TrimEnd();
    }

    /// <summary>A peer's nickname for the screen: cleaned, and a stand-in when nothing is left.</summary>
    public static string ShownNickname(string? nickname, int number)
    {
        var clean = CleanNickname(nickname);
        return clean.Length > 0 ? clean : "Player " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // Cut without splitting a surrogate pair: half a character would show as a broken glyph.
    private static string Cut(StringBuilder text, int limit)
    {
        if (text.Length <= limit) return text.ToString();
        var length = limit;
        if (char.IsHighSurrogate(text[length - 1])) length--;
        return text.ToString(0, length);
    }
}
