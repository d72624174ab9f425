/*
 * Fixes the edge rules of MathUtil's static helpers: where values clamp, how ties round, which way
 * angles turn, and what an empty range, a zero vector or NaN gives. The tests call the helpers
 * directly and need no engine state. Where rounding can creep in, results are compared to a few
 * decimals or within a tolerance.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Platform.Tests.Core;

public class MathUtilTests
{
    /// <summary>
    /// In the reversed range from 10 to 0, the value 2.5 has covered 7.5 of 10, so 0.75. In the
    /// empty range, dividing by b - a would give NaN for 3 and infinity for 100; both must give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)] // reversed range
    [InlineData(3f, 3f, 3f, 0f)] // empty range
    [InlineData(3f, 3f, 100f, 0f)]
    [InlineData(1f, 0.9f, 0.95f, 0.5f)] // fade-out window of the fuel hose sound
    public void InverseLerp_clamps_and_gives_zero_for_an_empty_range(float a, float b, float v, float expected)
    {
        Assert.Equal(expected, MathUtil.InverseLerp(a, b, v), 5);
    }

    /// <summary>
    /// Factors of -1 and 2 stop at the ends. Falling ranges work too: a quarter of the way from 5
    /// to -5 is 5 - 2.5 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.3f, 0.5f, 0.8f)]
    [InlineData(0.3f, 1.3f, -1f, 0.3f)]
    [InlineData(0.3f, 1.3f, 2f, 1.3f)]
    [InlineData(10f, 22000f, 1f, 22000f)]
    [InlineData(5f, -5f, 0.25f, 2.5f)]
    public void Lerp_clamps_its_factor(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, MathUtil.Lerp(a, b, t), 4);
    }

    [Fact]
    public void Lerp_factor_NaN_does_not_spread()
    {
        // A NaN factor gives the start value, as a factor of 0 would.
        Assert.Equal(2f, MathUtil.Lerp(2f, 4f, float.NaN));
        // The unbounded form goes past the end: 2 + (4 - 2) * 2 = 6.
        Assert.Equal(6f, MathUtil.LerpUnbounded(2f, 4f, 2f));
    }

    /// <summary>
    /// Results lie above -180 and go up to 180, so a half turn reads +180 from either side. Whole
    /// turns drop out first: 720 to 45 is the same as 0 to 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 45f, 45f)]
    [InlineData(-30f, 30f, 60f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected)
    {
        Assert.Equal(expected, MathUtil.AngleDifference(current, target), 3);
    }

    [Fact]
    public void Angle_helpers_wrap_through_zero()
    {
        // The blend goes the short way from the current angle and is not wrapped: 350 + 20 * 0.5 =
        // 360, not 0.
        Assert.Equal(360f, MathUtil.BlendAngle(350f, 10f, 0.5f), 3);
        Assert.Equal(355f, MathUtil.StepTowardAngle(350f, 10f, 5f), 3);
        // A step longer than the 20 degrees left returns the target as given, 10 and not 370.
        Assert.Equal(10f, MathUtil.StepTowardAngle(350f, 10f, 50f), 3);
    }

    [Theory]
    [InlineData(2.7f, 2)]
    [InlineData(-2.7f, -2)]
    [InlineData(0.99f, 0)]
    [InlineData(-0.99f, 0)]
    public void TruncateToInt_cuts_toward_zero(float value, int expected)
    {
        Assert.Equal(expected, MathUtil.TruncateToInt(value));
    }

    /// <summary>
    /// Ties round to the even neighbour: 2.5 gives 2 but 3.5 gives 4. Floor and ceiling follow the
    /// number line, so -2.5 gives -3 and -2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2, 2, 3)]
    [InlineData(3.5f, 4, 3, 4)]
    [InlineData(-2.5f, -2, -3, -2)]
    [InlineData(-0.2f, 0, -1, 0)]
    public void Rounding_conversions(float value, int round, int floor, int ceil)
    {
        Assert.Equal(round, MathUtil.RoundInt(value));
        Assert.Equal(floor, MathUtil.FloorInt(value));
        Assert.Equal(ceil, MathUtil.CeilInt(value));
    }

    [Fact]
    public void Scalar_helpers_edge_cases()
    {
        // Zero counts as positive here, unlike Math.Sign, which gives 0.
        Assert.Equal(1f, MathUtil.Sign(0f));
        Assert.Equal(-1f, MathUtil.Sign(-0.001f));
        // Repeat wraps negatives up into the range: -0.5 + 2 = 1.5. Bounce runs up to 2 and back
        // down, so 3 gives 1.
        Assert.Equal(1.5f, MathUtil.Repeat(-0.5f, 2f), 5);
        Assert.Equal(1f, MathUtil.Bounce(3f, 2f), 5);
        Assert.Equal(0.5f, MathUtil.SmoothStep(0f, 1f, 0.5f), 5);
        Assert.Equal(1f, MathUtil.SmoothStep(0f, 1f, 7f));
        Assert.Equal(3f, MathUtil.StepToward(1f, 5f, 2f));
        // A full step would reach 6, so it stops on the target.
        Assert.Equal(5f, MathUtil.StepToward(4f, 5f, 2f));
        Assert.True(MathUtil.NearlyEqual(1f, 1f + 1e-7f));
        Assert.False(MathUtil.NearlyEqual(1f, 1.001f));
    }

    [Fact]
    public void SmoothDamp_arrives_without_overshoot_and_respects_max_speed()
    {
        float value = 0f, velocity = 0f, previous = 0f;
        for (var i = 0; i < 300; i++)
        {
            value = MathUtil.SpringToward(value, 10f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60);
            Assert.True(value <= 10f);
            Assert.True(value >= previous);
            previous = value;
        }
        Assert.Equal(10f, value, 3);

        // The velocity is carried from call to call by ref, so it must be cleared with the value
        // before the second run.
        value = 0f;
        velocity = 0f;
        for (var i = 0; i < 60; i++) value = MathUtil.SpringToward(value, 1000f, ref velocity, 0.1f, 5f, 1f / 60);
        Assert.InRange(value, 0f, 5.01f); // one second at most 5 units per second
    }

    [Fact]
    public void Vector_helpers()
    {
        Assert.Equal(new Vector3(1, 0, 0), MathUtil.StepToward(Vector3.Zero, new Vector3(10, 0, 0), 1f));
        // Only 0.5 is left, less than the step of 1, so the result is exactly the target.
        Assert.Equal(new Vector3(10, 0, 0), MathUtil.StepToward(new Vector3(9.5f, 0, 0), new Vector3(10, 0, 0), 1f));
        Assert.Equal(new Vector3(0, 3, 0), MathUtil.ClampLength(new Vector3(0, 30, 0), 3f));
        Assert.Equal(new Vector3(1, 0, 2), MathUtil.ProjectToPlane(new Vector3(1, 5, 2), Vector3.UnitY));
        Assert.Equal(new Vector3(5, 5, 5), MathUtil.Lerp(Vector3.Zero, new Vector3(5, 5, 5), 3f));
        Assert.Equal(new Vector3(2, 6, 12), MathUtil.Scale(new Vector3(1, 2, 3), new Vector3(2, 3, 4)));
        Assert.Equal(90f, MathUtil.Angle(Vector3.UnitZ, Vector3.UnitX), 3);
        // A zero vector has no direction; the angle is 0 and not NaN.
        Assert.Equal(0f, MathUtil.Angle(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void SignedAngle_is_positive_the_way_a_positive_yaw_turns()
    {
        // Yaw turns +z toward +x, so from forward to right about up is +90.
        Assert.Equal(90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, MathUtil.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
        var from = Vector3.Normalize(new Vector3(0.3f, 0.2f, 1f));
        var to = Vector3.Normalize(new Vector3(-0.7f, 0.1f, 0.2f));
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        // Ties the sign to Rotation.AboutAxis: turning one vector about the cross product by the
        // signed angle must land on the other, for a pair that lies on no main axis.
        var turned = Vector3.Transform(from, Rotation.AboutAxis(MathUtil.SignedAngle(from, to, axis), axis));
        Assert.True(Vector3.Distance(turned, to) < 1e-4f);
    }
}
