using System.Globalization;
using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>
/// Fills designer formats with numbers, in the invariant culture. Floats are shown with at most seven
/// significant digits, so 45.6 reads "45.6" and not its nearest binary neighbour "45.599998". A format
/// that cannot be read is reported once and the numbers are shown plainly until the format changes.
/// </summary>
internal sealed class DisplayFormat
{
    private string? badFormat;

    /// <summary>The float as the shortest decimal of at most seven significant digits.</summary>
    public static double Readable(float value)
    {
        if (!float.IsFinite(value) || value == 0f) return 0d;
        var magnitude = (int)Math.Floor(Math.Log10(Math.Abs(value)));
        var decimals = 6 - magnitude;
        return decimals is >= 0 and <= 15 ? Math.Round((double)value, decimals) : value;
    }

    public string Format(string? format, float a, Component owner)
    {
        var x = Readable(a);
        if (format != null && format != badFormat)
        {
            try
            {
                return string.Format(CultureInfo.InvariantCulture, format, x);
            }
            catch (FormatException)
            {
                Report(format, owner);
            }
        }
        return x.ToString(CultureInfo.InvariantCulture);
    }

    public string Format(string? format, float a, float b, Component owner)
    {
        var x = Readable(a);
        var y = Readable(b);
        if (format != null && format != badFormat)
        {
            try
            {
                return string.Format(CultureInfo.InvariantCulture, format, x, y);
            }
            catch (FormatException)
            {
                Report(format, owner);
            }
        }
        return string.Create(CultureInfo.InvariantCulture, $"{x} / {y}");
    }

    private void Report(string format, Component owner)
    {
        badFormat = format;
        Log.Warning("{0}: the text format \"{1}\" cannot be read; the numbers are shown plainly", owner, format);
    }
}
