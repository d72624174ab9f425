using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace LocalizationWizard;

/// <summary>Shows a localized format on the text element of the same object, with <see cref="arg"/> filled in for {0}.</summary>
public sealed class LocalizedFormatText : Behaviour
{
    public string? formatId;
    public string arg = string.Empty;

    /// <summary>
    /// The format with the argument filled in. A format that does not read as one (a stray brace, an
    /// argument beyond {0}) is shown as it is written instead of failing.
    /// </summary>
    public static string Compose(string format, string arg)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, arg);
        }
        catch (FormatException)
        {
            Log.Warning("The text format \"{0}\" is not a valid format; it is shown as written", format);
            return format;
        }
    }

    protected override void OnEnabled()
    {
        var text = Get<UiText>();
        if (text == null) return;
        text.Text = formatId == null ? arg : Compose(TextLocalization.Localize(formatId), arg);
    }
}
