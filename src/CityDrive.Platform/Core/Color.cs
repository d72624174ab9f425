using System.Globalization;
using System.Text.Json.Serialization;

namespace CityDrive.Platform.Core;

/// <summary>
/// A colour of four float channels, normally in 0..1. In JSON it is an object with the members "r", "g",
/// "b", "a" (a missing channel reads as 0); configuration assets may also write "#RRGGBB" or "#RRGGBBAA".
/// </summary>
[JsonConverter(typeof(ColorJsonConverter))]
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);

    /// <summary>The warm yellow designers use for paint and traffic tints, not pure (1, 1, 0).</summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);

    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Transparent black (0, 0, 0, 0).</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Channel-wise interpolation; t clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = MathUtil.Saturate(t);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(float k, Color c) => c * k;
    public static Color operator /(Color c, float k) => new(c.r / k, c.g / k, c.b / k, c.a / k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>The colour of 8-bit channels (0..255 map to 0..1).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255)
        => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The colour of a packed 0xRRGGBBAA value.</summary>
    public static Color FromRgba32(uint rgba)
        => FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>Packs the channels, each clamped to 0..1 and rounded, as 0xRRGGBBAA.</summary>
    public readonly uint ToRgba32()
        => ((uint)ToByte(r) << 24) | ((uint)ToByte(g) << 16) | ((uint)ToByte(b) << 8) | ToByte(a);

    public readonly void ToBytes(out byte red, out byte green, out byte blue, out byte alpha)
    {
        red = ToByte(r);
        green = ToByte(g);
        blue = ToByte(b);
        alpha = ToByte(a);
    }

    /// <summary>"#RRGGBB" in upper-case hex.</summary>
    public readonly string ToHexRgb() => "#" + (ToRgba32() >> 8).ToString("X6", CultureInfo.InvariantCulture);

    /// <summary>"#RRGGBBAA" in upper-case hex.</summary>
    public readonly string ToHexRgba() => "#" + ToRgba32().ToString("X8", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads "#RRGGBB" (opaque) or "#RRGGBBAA", either case; the leading '#' may be left out.
    /// Anything else fails and gives <see cref="Clear"/>.
    /// </summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = Clear;
        if (string.IsNullOrEmpty(text)) return false;
        var digits = text.AsSpan(text[0] == '#' ? 1 : 0);
        if (digits.Length != 6 && digits.Length != 8) return false;
        foreach (var ch in digits)
        {
            if (!char.IsAsciiHexDigit(ch)) return false;
        }
        var value = uint.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        color = FromRgba32(digits.Length == 6 ? (value << 8) | 0xFFu : value);
        return true;
    }

    /// <summary>Hue, saturation and value, each in 0..1, of the colour's r, g, b.</summary>
    public readonly void ToHsv(out float hue, out float saturation, out float value)
    {
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var delta = max - min;
        value = max;
        saturation = max > 0f ? delta / max : 0f;
        if (delta <= 0f)
        {
            hue = 0f;
            return;
        }
        float h;
        if (max == r) h = (g - b) / delta;
        else if (max == g) h = 2f + (b - r) / delta;
        else h = 4f + (r - g) / delta;
        h /= 6f;
        hue = h < 0f ? h + 1f : h;
    }

    /// <summary>The opaque colour of hue, saturation and value in 0..1 (hue wraps).</summary>
    public static Color FromHsv(float hue, float saturation, float value)
    {
        hue = MathUtil.Repeat(hue, 1f) * 6f;
        saturation = MathUtil.Saturate(saturation);
        var sector = (int)MathF.Floor(hue);
        var f = hue - sector;
        var p = value * (1f - saturation);
        var q = value * (1f - saturation * f);
        var t = value * (1f - saturation * (1f - f));
        return (sector % 6) switch
        {
            0 => new Color(value, t, p),
            1 => new Color(q, value, p),
            2 => new Color(p, value, t),
            3 => new Color(p, q, value),
            4 => new Color(t, p, value),
            _ => new Color(value, p, q),
        };
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(MathUtil.Saturate(channel) * 255f);

    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString()
        => string.Format(CultureInfo.InvariantCulture, "RGBA({0}, {1}, {2}, {3})", r, g, b, a);
}
