/*
 * Checks the JSON form of a tuning record: the names and order of its fields, exact round trips,
 * tolerance towards damaged or foreign text, and the limits applied on reading and writing. Odd
 * supplies a record with awkward values for the round trip, while the other tests feed
 * hand-written text to FromJson. Text that cannot be read as an object gives null, whereas a bad
 * field inside a readable object costs only that field.
 */
using System.Text.Json;
using CityDrive.Game.garage;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.garage;

public sealed class TuningStateTests
{
    /// <summary>
    /// The expected field names in written order; renaming or moving a field in the record has to
    /// be matched here.
    /// </summary>
    private static readonly string[] FieldOrder =
    [
        "chasisColor", "chasisMaterial", "wheel", "wheelColor", "frontClirrens", "rearClirrens", "frontCamber",
        "rearCamber", "glassColor", "door", "carNumber", "improvement", "pistonsTear", "cylindersTear", "clutchTear",
        "gearBoxTear", "exhaustTear", "fuelSystemTear", "airSystemTear", "turboTear", "brakesTear", "weightReduction",
    ];

    /// <summary>
    /// The fractions have no short decimal form, so a writer that rounds would be noticed. The ten
    /// levels are all different, so two swapped fields would show up as well.
    /// </summary>
    private static TuningState Odd() => new()
    {
        chasisColor = new Color(0.1f, 1f / 3f, 0.7f, 1f),
        chasisMaterial = 2,
        wheel = 5,
        wheelColor = new Color(MathF.PI / 4f, 0f, 1f, 0.5f),
        frontClirrens = 1f / 3f,
        rearClirrens = 0.71428573f,
        frontCamber = 1e-7f,
        rearCamber = 0.99999994f,
        glassColor = new Color(0f, 0f, 0f, 0.35f),
        door = 3,
        carNumber = "ÄB 12-ZZ",
        improvement = 4,
        pistonsTear = 1, cylindersTear = 2, clutchTear = 3, gearBoxTear = 4, exhaustTear = 5,
        fuelSystemTear = 6, airSystemTear = 7, turboTear = 8, brakesTear = 9, weightReduction = 10,
    };

    [Fact]
    public void a_record_writes_the_twenty_two_fields_in_order_and_reads_back_bit_for_bit()
    {
        var s = Odd();
        var json = s.Serialize();
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(FieldOrder, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["r", "g", "b", "a"], doc.RootElement.GetProperty("wheelColor").EnumerateObject().Select(p => p.Name));

        var back = TuningState.FromJson(json)!;
        // Comparing the texts covers all the fields at once; the bit comparisons below also rule
        // out a loss that both writings would share.
        Assert.Equal(json, back.Serialize());
        Assert.Equal(BitConverter.SingleToInt32Bits(s.frontCamber), BitConverter.SingleToInt32Bits(back.frontCamber));
        Assert.Equal(BitConverter.SingleToInt32Bits(s.wheelColor.r), BitConverter.SingleToInt32Bits(back.wheelColor.r));
        Assert.Equal("ÄB 12-ZZ", back.carNumber);
        Assert.Equal(json, s.Clone().Serialize());
        Assert.NotSame(s, s.Clone());
        Assert.DoesNotContain('{', s.ToString());
        Assert.DoesNotContain('}', s.ToString());
    }

    /// <summary>
    /// An array or a plain string is valid JSON, yet it reads as null because a record must be an
    /// object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"wheel\":")]
    public void text_that_is_no_json_object_reads_as_none(string? text) => Assert.Null(TuningState.FromJson(text));

    [Fact]
    public void a_text_over_4_kb_is_unreadable_even_when_it_is_valid_json()
    {
        // Spaces before the closing brace are legal JSON, so only the length can be the reason for
        // the refusal: the padding alone fills the limit.
        var padded = "{\"carNumber\":\"A\"" + new string(' ', TuningState.MaxJsonLength) + "}";
        Assert.Null(TuningState.FromJson(padded));
    }

    /// <summary>
    /// Missing fields and values of the wrong type read as 0 or no plate, and 2.9 loses its
    /// fraction. Colour parts are held within 0 to 1, but 1e39 is too large for a float and becomes
    /// 0, not 1. Control characters leave the plate, which is then cut from sixteen to twelve
    /// characters.
    /// </summary>
    [Theory]
    // text, what the member reads as
    [InlineData("{}", "wheel=0 plate= color=0,0,0,0")]
    [InlineData("{\"weightReduction\":3,\"wheel\":2}", "wheel=2 plate= color=0,0,0,0")]
    [InlineData("{\"wheel\":\"2\",\"carNumber\":5}", "wheel=0 plate= color=0,0,0,0")]
    [InlineData("{\"wheel\":2.9,\"unknown\":{\"x\":1}}", "wheel=2 plate= color=0,0,0,0")]
    [InlineData("{\"chasisColor\":{\"r\":2,\"g\":-1,\"b\":0.5}}", "wheel=0 plate= color=1,0,0.5,0")]
    [InlineData("{\"chasisColor\":{\"r\":1e39,\"a\":1}}", "wheel=0 plate= color=0,0,0,1")]
    [InlineData("{\"carNumber\":\"AB\\n12\\u0007\"}", "wheel=0 plate=AB12 color=0,0,0,0")]
    [InlineData("{\"carNumber\":\"ABCDEFGHIJKLMNOP\"}", "wheel=0 plate=ABCDEFGHIJKL color=0,0,0,0")]
    public void reading_is_tolerant_and_keeps_what_it_reads_within_bounds(string text, string expected)
    {
        var s = TuningState.FromJson(text)!;
        var c = s.chasisColor;
        // Formatted invariantly so that 0.5 keeps its point under any culture. A null plate and an
        // empty one look the same here.
        Assert.Equal(expected, FormattableString.Invariant($"wheel={s.wheel} plate={s.carNumber} color={c.r},{c.g},{c.b},{c.a}"));
    }

    [Fact]
    public void a_float_out_of_range_reads_as_0_and_non_finite_values_are_written_as_0()
    {
        Assert.Equal(0f, TuningState.FromJson("{\"frontClirrens\":1e40}")!.frontClirrens);
        // JSON has no number for NaN or infinity, so they are written as 0 to keep the text
        // readable.
        var s = new TuningState { frontClirrens = float.NaN, rearCamber = float.PositiveInfinity, wheelColor = new Color(float.NaN, 0, 0, 1) };
        var back = TuningState.FromJson(s.Serialize())!;
        Assert.Equal(0f, back.frontClirrens);
        Assert.Equal(0f, back.rearCamber);
        Assert.Equal(0f, back.wheelColor.r);
    }

    /// <summary>
    /// The divisor is fixed at ten, so one level of 10 counts as much as ten levels of 1, and a
    /// lone 5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 1f)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 10, 0, 0, 0 }, 1f)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 0f)]
    [InlineData(new[] { 5, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 0.5f)]
    public void the_average_level_is_the_ten_levels_summed_over_10(int[] l, float average)
    {
        var s = new TuningState
        {
            pistonsTear = l[0], cylindersTear = l[1], clutchTear = l[2], gearBoxTear = l[3], exhaustTear = l[4],
            fuelSystemTear = l[5], airSystemTear = l[6], turboTear = l[7], brakesTear = l[8], weightReduction = l[9],
        };
        Assert.Equal(average, s.AverageTear);
    }
}
