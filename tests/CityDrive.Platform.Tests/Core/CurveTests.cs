/*
 * Covers Curve evaluation, key order, JSON and cloning. Between two keys the value follows a cubic
 * Hermite segment shaped by the slopes at its ends; keys given only as time and value have zero
 * slopes, which makes the segment a smoothstep. Outside the keys the nearest end value holds.
 */
using System.Text.Json;
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Platform.Tests.Core;

public class CurveTests
{
    // The traffic brake curve as the code makes it.
    private static Curve BrakeCurve() => new((0f, 0f), (0.8f, 0f), (1f, 1f), (1.5f, 0f), (2f, 0f));

    /// <summary>
    /// At 0.9 the time is halfway between the keys at 0.8 and 1, so s is 0.5 and the value 0.5. At
    /// 0.85 s is 0.25, giving 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.9f, 0.5f)]
    [InlineData(0.85f, 0.15625f)] // s = 0.25: 3s² − 2s³
    [InlineData(1f, 1f)]
    [InlineData(1.25f, 0.5f)]
    [InlineData(1.5f, 0f)]
    [InlineData(1.75f, 0f)]
    [InlineData(40f, 0f)]
    public void Flat_keys_smoothstep_between_and_hold_outside(float time, float expected)
    {
        Assert.Equal(expected, BrakeCurve().Evaluate(time), 1e-4f);
    }

    /// <summary>
    /// A curve without keys evaluates to 0 and doesn't throw.
    /// </summary>
    [Fact]
    public void Ends_hold_the_first_and_last_values()
    {
        var curve = new Curve((0f, 0.3f), (1f, 0f));
        Assert.Equal(0.3f, curve.Evaluate(-1f));
        Assert.Equal(0f, curve.Evaluate(5f));
        Assert.Equal(0.15f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0f, new Curve().Evaluate(1f));
        Assert.Equal(7f, Curve.Constant(7f).Evaluate(0.4f));
    }

    /// <summary>
    /// The slope is 8, so 0.9 gives 2 + 7.2 = 9.2. Past the last key the line stops rising: time 2
    /// gives 10, not 18.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 4f)]
    [InlineData(0.5f, 6f)]
    [InlineData(0.9f, 9.2f)]
    [InlineData(2f, 10f)]
    public void Linear_curve_is_a_straight_line(float time, float expected)
    {
        Assert.Equal(expected, Curve.Linear(0f, 2f, 1f, 10f).Evaluate(time), 4);
    }

    /// <summary>
    /// AddKey returns the index in time order, not the order of adding, so the key at 0 takes index
    /// 0 from the one at 2. Adding at 2 again returns index 2 and leaves the count at 3.
    /// </summary>
    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_the_same_time_replaces()
    {
        var curve = new Curve();
        Assert.Equal(0, curve.AddKey(2f, 20f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(2, curve.AddKey(2f, 30f));
        Assert.Equal(3, curve.KeyCount);
        Assert.Equal(0f, curve.FirstTime);
        Assert.Equal(2f, curve.LastTime);
        Assert.Equal(30f, curve.Evaluate(2f));
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
    }

    /// <summary>
    /// The CurveKey arguments are time, value, incoming slope and outgoing slope. An infinite
    /// outgoing slope holds 3 right up to the next key, where the value jumps to 8.
    /// </summary>
    [Fact]
    public void Explicit_tangents_follow_the_hermite_segment_and_infinite_ones_step()
    {
        var curve = new Curve(new CurveKey(0f, 0f, 0f, 2f), new CurveKey(1f, 1f, 0f, 0f));
        // h10(0.5) · dt · m0 + h01(0.5) · 1 = 0.125 · 2 + 0.5
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 5);
        var step = new Curve(new CurveKey(0f, 3f, 0f, float.PositiveInfinity), new CurveKey(1f, 8f));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(8f, step.Evaluate(1f));
    }

    /// <summary>
    /// The keys arrive out of order and in two forms, object and [time, value] pair. After sorting,
    /// index 0 is the key at time 0 with slope 1, and the key without tangents has slope 0. A pair
    /// with one number is refused.
    /// </summary>
    [Fact]
    public void Reads_keys_from_json_with_and_without_tangents()
    {
        var json = """{"keys":[{"time":1,"value":1},{"time":0,"value":0,"inTangent":1,"outTangent":1},[2,0]]}""";
        var curve = JsonSerializer.Deserialize<Curve>(json, Assets.JsonOptions)!;
        Assert.Equal(3, curve.KeyCount);
        Assert.Equal(0f, curve.FirstTime);
        Assert.Equal(1f, curve[0].slopeOut);
        Assert.Equal(0f, curve[1].slopeIn);
        Assert.Equal(0.5f, curve.Evaluate(1.5f), 4);

        var back = JsonSerializer.Deserialize<Curve>(JsonSerializer.Serialize(curve, Assets.JsonOptions), Assets.JsonOptions)!;
        Assert.Equal(curve.Keys.ToArray(), back.Keys.ToArray());
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Curve>("""[[1]]""", Assets.JsonOptions));
    }

    /// <summary>
    /// Curve is a class, so a shared reference would let the key added to the clone show up in the
    /// template, whose count must stay 2.
    /// </summary>
    [Fact]
    public void Cloned_components_get_their_own_curve()
    {
        Engine.Reset();
        var template = SceneObject.CreateTemplate("t");
        var holder = template.Attach<CurveHolder>();
        holder.curve = new Curve((0f, 1f), (1f, 2f));
        var clone = SceneObject.Clone(template).Get<CurveHolder>()!;
        clone.curve.AddKey(2f, 5f);
        Assert.Equal(2, holder.curve.KeyCount);
        Assert.Equal(3, clone.curve.KeyCount);
        Assert.Equal(2f, clone.curve.Evaluate(1f));
    }

    public sealed class CurveHolder : Behaviour
    {
        public Curve curve = new();
    }
}
