/*
 * Pins the conventions of Rotation: angles are in degrees, the roll about z comes before the pitch
 * about x, and forward is +z. Results are compared as turned vectors or as the angle between two
 * rotations, because q and -q are the same rotation. Exact quaternion equality is asked for only
 * where the target or the identity itself must come back.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Platform.Tests.Core;

public class RotationTests
{
    /// <summary>
    /// Compares by distance, because the trigonometry behind a rotation leaves small float errors
    /// in the components.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_axes_turn_the_way_the_world_expects()
    {
        // Yaw +90 turns +z to +x; pitch +90 turns +z to -y; roll +90 turns +x to +y.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotation.FromEuler(0, 0, 90)));
        // z first, then x: the rolled right vector (+y) is then pitched toward +z.
        Near(new Vector3(0, MathF.Cos(MathF.PI / 6), 0.5f), Vector3.Transform(Vector3.UnitX, Rotation.FromEuler(30, 0, 90)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f)]
    [InlineData(45f, 270f, 180f)]
    [InlineData(300f, 359f, 1f)]
    [InlineData(0f, 720f + 15f, 0f)]
    [InlineData(89f, 10f, 5f)]
    public void Euler_reads_back_in_0_to_360(float x, float y, float z)
    {
        // Each pitch in the data is within 90 degrees of level once wrapped (300 is -60), where
        // the angles read back are unique; a pitch of 100 could come back as a different triple.
        var q = Rotation.FromEuler(x, y, z);
        var e = Rotation.ToEuler(q);
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        Assert.True(Rotation.Angle(q, Rotation.FromEuler(e)) < 0.05f, $"{e} does not give back the rotation");
        // A pitch of -10 must come back as 350, and the yaw of 735 as 15.
        Assert.Equal(Rotation.Wrap360(x), e.X, 2);
        Assert.Equal(Rotation.Wrap360(y), e.Y, 2);
        Assert.Equal(Rotation.Wrap360(z), e.Z, 2);
    }

    [Fact]
    public void LookAlong_points_forward_and_keeps_up()
    {
        var q = Rotation.LookAlong(Vector3.UnitX, Vector3.UnitY);
        Near(Vector3.UnitX, Rotation.Forward(q));
        Near(Vector3.UnitY, Rotation.Up(q));
        Near(new Vector3(0, 90, 0), Rotation.ToEuler(q), 1e-2f);
        // A zero direction has no heading and falls back to +z.
        Near(new Vector3(0, 0, 1), Rotation.Forward(Rotation.LookAlong(Vector3.Zero)));
        // Direction and up hint are parallel here, so their cross product gives no sideways axis;
        // forward must still be right.
        Near(-Vector3.UnitY, Rotation.Forward(Rotation.LookAlong(-Vector3.UnitY, Vector3.UnitY)));
    }

    [Fact]
    public void FromToRotation_turns_one_direction_onto_another()
    {
        var cases = new (Vector3 From, Vector3 To)[]
        {
            (Vector3.UnitZ, Vector3.UnitX),
            (new Vector3(1, 2, 3), new Vector3(-3, 0.5f, 2)),
            (Vector3.UnitY, -Vector3.UnitY), // opposite
            (Vector3.UnitX, -Vector3.UnitX),
            (Vector3.UnitZ, Vector3.UnitZ * 5),
        };
        foreach (var (from, to) in cases)
        {
            var q = Rotation.RotationBetween(from, to);
            // A rotation keeps length, so the target (0, 0, 5) can only be matched by direction.
            Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
        }
        Assert.Equal(Quaternion.Identity, Rotation.RotationBetween(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void RotateTowards_steps_by_the_limit_and_lands_exactly()
    {
        var from = Quaternion.Identity;
        var to = Rotation.AboutAxis(90f, Vector3.UnitY);
        var step = Rotation.TurnToward(from, to, 30f);
        Assert.Equal(30f, Rotation.Angle(from, step), 2);
        Assert.Equal(60f, Rotation.Angle(step, to), 2);
        // 60 degrees remain and the limit is 61, so the target itself comes back, without
        // overshoot or rounding.
        Assert.Equal(to, Rotation.TurnToward(step, to, 61f));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, to));
    }

    [Fact]
    public void Slerp_and_Lerp_clamp_their_factor()
    {
        var a = Quaternion.Identity;
        var b = Rotation.AboutAxis(120f, Vector3.UnitY);
        Assert.True(Rotation.Angle(Rotation.Slerp(a, b, 2f), b) < 0.01f);
        Assert.True(Rotation.Angle(Rotation.Slerp(a, b, -1f), a) < 0.01f);
        Assert.Equal(60f, Rotation.Angle(a, Rotation.Slerp(a, b, 0.5f)), 2);
        Assert.True(Rotation.Angle(Rotation.Lerp(a, b, 5f), b) < 0.01f);
        // A plain blend would be too short: the dot product of a and b is 0.5, so 0.7a + 0.3b has
        // length sqrt(0.79), about 0.89.
        Assert.Equal(1f, Rotation.Lerp(a, b, 0.3f).Length(), 5);
    }
}
