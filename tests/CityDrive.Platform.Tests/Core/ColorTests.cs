/*
 * Covers Color arithmetic and its conversions to and from hex text, packed bytes, HSV and JSON.
 * Channels may go outside 0 to 1 while calculating, and are clamped only where the result must fit
 * in bytes. Most conversions are checked in both directions.
 */
using System.Text.Json;
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Platform.Tests.Core;

public class ColorTests
{
    /// <summary>
    /// Lerp clamps its factor, so 3 gives the end colour, but multiplying by a number doesn't clamp
    /// and scales alpha too: red times 2 has alpha 2.
    /// </summary>
    [Fact]
    public void Lerp_clamps_and_operators_work_per_channel()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * new Color(0.5f, 1f, 1f, 0.5f));
        Assert.Equal(new Color(2f, 0f, 0f, 2f), Color.Red * 2f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.Red.WithAlpha(0.25f));
        Assert.Equal(Color.Clear, default);
    }

    /// <summary>
    /// The # is optional and letter case doesn't matter. Six digits mean full alpha; the final 80
    /// is 128, hence 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("0000FF", 0f, 0f, 1f, 1f)]
    public void Hex_text_parses(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    /// <summary>
    /// "#+F0000" has the right length, so the sign must be refused as a non-digit. On failure the
    /// out value is Clear.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    [InlineData("#+F0000")]
    public void Bad_hex_text_is_refused(string text)
    {
        Assert.False(Color.TryParseHex(text, out var c));
        Assert.Equal(Color.Clear, c);
    }

    /// <summary>
    /// Red takes the highest byte and alpha the lowest: 12, 34, 56, 78 are 0C, 22, 38, 4E. Out of
    /// range channels clamp, so 3 becomes FF and -1 becomes 00.
    /// </summary>
    [Fact]
    public void Bytes_and_hex_round_trip_with_clamping()
    {
        var c = Color.FromBytes(12, 34, 56, 78);
        Assert.Equal(0x0C22384Eu, c.ToRgba32());
        Assert.Equal("#0C2238", c.ToHexRgb());
        Assert.Equal("#0C22384E", c.ToHexRgba());
        Assert.Equal(c, Color.FromRgba32(c.ToRgba32()));
        Assert.Equal(0xFF0000FFu, new Color(3f, -1f, 0f, 1f).ToRgba32());
    }

    /// <summary>
    /// Hue runs from 0 to 1, which puts green at one third. Gray is included because it has no
    /// saturation and so no meaningful hue.
    /// </summary>
    [Fact]
    public void Hsv_round_trips()
    {
        foreach (var c in new[] { Color.Red, Color.Yellow, Color.Cyan, new Color(0.2f, 0.4f, 0.9f), Color.Gray })
        {
            c.ToHsv(out var h, out var s, out var v);
            var back = Color.FromHsv(h, s, v);
            Assert.Equal(c.r, back.r, 4);
            Assert.Equal(c.g, back.g, 4);
            Assert.Equal(c.b, back.b, 4);
        }
        Assert.Equal(Color.Green, Color.FromHsv(1f / 3f, 1f, 1f));
    }

    /// <summary>
    /// No options are passed, so this form must come with the type itself. Missing channels read as
    /// 0, alpha included, and unknown members are ignored.
    /// </summary>
    [Fact]
    public void Json_is_an_object_of_r_g_b_a_and_hex_is_accepted()
    {
        Assert.Equal("""{"r":1,"g":0.5,"b":0,"a":1}""", JsonSerializer.Serialize(new Color(1f, 0.5f, 0f, 1f)));
        Assert.Equal(new Color(0.25f, 0f, 1f, 0f), JsonSerializer.Deserialize<Color>("""{"b":1,"r":0.25,"x":9}"""));
        Assert.Equal(Color.Blue, JsonSerializer.Deserialize<Color>("\"#0000FF\""));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Color>("\"blue\""));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Color>("[1,2,3]"));
    }
}
