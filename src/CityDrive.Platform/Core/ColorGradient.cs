using System.Text.Json.Serialization;

namespace CityDrive.Platform.Core;

/// <summary>
/// A colour ramp over 0..1 with separate colour keys (r, g, b) and alpha keys. <see cref="Evaluate"/>
/// clamps its time to 0..1 and holds the end keys beyond the first and last key. A new gradient is white
/// and opaque everywhere. In JSON: {"colorKeys":[{"color":…,"time":…}], "alphaKeys":[{"alpha":…,"time":…}],
/// "mode":"Blend"|"Fixed"} (missing lists keep white and opaque).
/// </summary>
[Serializable]
[JsonConverter(typeof(ColorGradientJsonConverter))]
public sealed class ColorGradient
{
    private ColorStop[] colorKeys;
    private AlphaStop[] alphaKeys;

    public ColorGradient()
    {
        colorKeys = [new ColorStop(Color.White, 0f), new ColorStop(Color.White, 1f)];
        alphaKeys = [new AlphaStop(1f, 0f), new AlphaStop(1f, 1f)];
    }

    public ColorGradient(ReadOnlySpan<ColorStop> colors, ReadOnlySpan<AlphaStop> alphas, GradientBlend mode = GradientBlend.Blend)
        : this()
    {
        SetStops(colors, alphas);
        Mode = mode;
    }

    /// <summary>A blend from <paramref name="from"/> at 0 to <paramref name="to"/> at 1, alpha included.</summary>
    public static ColorGradient Between(Color from, Color to)
        => new([new ColorStop(from, 0f), new ColorStop(to, 1f)], [new AlphaStop(from.a, 0f), new AlphaStop(to.a, 1f)]);

    public GradientBlend Mode { get; set; }

    public ReadOnlySpan<ColorStop> ColorStops => colorKeys;

    public ReadOnlySpan<AlphaStop> AlphaStops => alphaKeys;

    /// <summary>Replaces the keys; each list is sorted by time. An empty list leaves that channel white / opaque.</summary>
    public void SetStops(ReadOnlySpan<ColorStop> colors, ReadOnlySpan<AlphaStop> alphas)
    {
        colorKeys = colors.Length > 0 ? colors.ToArray() : [new ColorStop(Color.White, 0f)];
        alphaKeys = alphas.Length > 0 ? alphas.ToArray() : [new AlphaStop(1f, 0f)];
        // Stable insertion sort: keys at equal times keep the order they were given in.
        for (var i = 1; i < colorKeys.Length; i++)
        {
            var key = colorKeys[i];
            var j = i - 1;
            for (; j >= 0 && colorKeys[j].time > key.time; j--) colorKeys[j + 1] = colorKeys[j];
            colorKeys[j + 1] = key;
        }
        for (var i = 1; i < alphaKeys.Length; i++)
        {
            var key = alphaKeys[i];
            var j = i - 1;
            for (; j >= 0 && alphaKeys[j].time > key.time; j--) alphaKeys[j + 1] = alphaKeys[j];
            alphaKeys[j + 1] = key;
        }
    }

    /// <summary>The colour at <paramref name="time"/>, clamped to 0..1.</summary>
    public Color Evaluate(float time)
    {
        time = MathUtil.Saturate(time);
        var color = EvaluateColor(time);
        color.a = EvaluateAlpha(time);
        return color;
    }

    private Color EvaluateColor(float time)
    {
        var keys = colorKeys;
        if (time <= keys[0].time) return keys[0].color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].time) continue;
            if (Mode == GradientBlend.Fixed) return keys[i].color;
            var span = keys[i].time - keys[i - 1].time;
            var t = span > 0f ? (time - keys[i - 1].time) / span : 1f;
            return Color.Lerp(keys[i - 1].color, keys[i].color, t);
        }
        return keys[^1].color;
    }

    private float EvaluateAlpha(float time)
    {
        var keys = alphaKeys;
        if (time <= keys[0].time) return keys[0].alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].time) continue;
            if (Mode == GradientBlend.Fixed) return keys[i].alpha;
            var span = keys[i].time - keys[i - 1].time;
            var t = span > 0f ? (time - keys[i - 1].time) / span : 1f;
            return MathUtil.Lerp(keys[i - 1].alpha, keys[i].alpha, t);
        }
        return keys[^1].alpha;
    }

    /// <summary>An independent copy with the same keys and mode.</summary>
    public ColorGradient Copy() => new(colorKeys, alphaKeys, Mode);
}
