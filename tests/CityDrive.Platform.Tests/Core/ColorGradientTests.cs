/*
 * Covers evaluating a ColorGradient in its two modes and reading it from JSON. Colour and alpha
 * have separate key lists with their own times, so every expected value combines two independent
 * lookups. The evaluation tests share one gradient, and Near compares channels to four decimals to
 * absorb rounding.
 */
using System.Text.Json;
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Platform.Tests.Core;

public class ColorGradientTests
{
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    /// <summary>
    /// The yellow key at 0.5 is deliberately listed after the red one at 1, so the tests pass only
    /// if keys are put in time order.
    /// </summary>
    private static ColorGradient GreenYellowRed(GradientBlend mode) => new(
        [new ColorStop(Color.Green, 0f), new ColorStop(Color.Red, 1f), new ColorStop(new Color(1f, 1f, 0f), 0.5f)],
        [new AlphaStop(1f, 0.2f), new AlphaStop(0f, 0.6f)],
        mode);

    [Fact]
    public void New_gradient_is_opaque_white()
    {
        Near(Color.White, new ColorGradient().Evaluate(0.3f));
    }

    /// <summary>
    /// At 0.25 the colour is halfway from green to yellow, so red is 0.5, while alpha has gone 0.05
    /// of the 0.4 between its keys: 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 1f, 0f, 0.875f)]
    [InlineData(0.5f, 1f, 1f, 0f, 0.25f)]
    [InlineData(0.75f, 1f, 0.5f, 0f, 0f)]
    [InlineData(4f, 1f, 0f, 0f, 0f)]
    public void Blend_interpolates_colour_and_alpha_separately_and_clamps_time(float t, float r, float g, float b, float a)
    {
        Near(new Color(r, g, b, a), GreenYellowRed(GradientBlend.Blend).Evaluate(t));
    }

    /// <summary>
    /// A key's own time still belongs to the span it ends: 0.5 gives yellow and 0.51 already gives
    /// red.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(0.3f, 1f, 1f, 0f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f, 0f)]
    [InlineData(0.51f, 1f, 0f, 0f, 0f)]
    [InlineData(0.1f, 1f, 1f, 0f, 1f)]
    public void Fixed_takes_the_key_that_ends_the_span(float t, float r, float g, float b, float a)
    {
        Near(new Color(r, g, b, a), GreenYellowRed(GradientBlend.Fixed).Evaluate(t));
    }

    [Fact]
    public void Reads_from_json()
    {
        var json = """{"colorKeys":[{"color":"#000000","time":0},{"color":{"r":1,"g":1,"b":1,"a":1},"time":1}],"alphaKeys":[{"alpha":0.5,"time":0}],"mode":"Blend"}""";
        var g = JsonSerializer.Deserialize<ColorGradient>(json, Assets.JsonOptions)!;
        Near(new Color(0.5f, 0.5f, 0.5f, 0.5f), g.Evaluate(0.5f));
        var back = JsonSerializer.Deserialize<ColorGradient>(JsonSerializer.Serialize(g, Assets.JsonOptions), Assets.JsonOptions)!;
        Near(g.Evaluate(0.3f), back.Evaluate(0.3f));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<ColorGradient>("""{"mode":"blend"}""", Assets.JsonOptions));
    }
}
