/*
 * Poses the wheels of the owner's car, sends one tick through the wire encoding to the copy, and
 * checks how the copy's wheel models get there. Rotations are eased over several frames, while
 * heights are shared by the two wheels of an axle and passed on to the brake supports.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.online.cars;

/// <summary>A copy's wheel models follow the owner's: eased rotations, one height an axle, the supports along.</summary>
public sealed class WheelEasingTests : IDisposable
{
    private readonly CarStreamRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Copy_wheels_ease_to_the_received_rotations_and_sit_at_the_axle_heights()
    {
        var own = rig.Wheels(rig.Own);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.0f);
        foreach (var wheel in new[] { own.FL!, own.FR!, own.RL!, own.RR! }) wheel.LocalRotation = spin;
        // Only the left wheel of each axle is moved; the right ones must take the same height on
        // the copy.
        own.FL!.LocalPosition = own.FL.LocalPosition with { Y = 0.25f };
        own.RL!.LocalPosition = own.RL.LocalPosition with { Y = -0.15f };
        CarStreamRig.Deliver(rig.Copy, CarStreamRig.Carry(rig.Write(rig.Own)));

        var copy = rig.Wheels(rig.Copy);
        // The car's own supports, found by name at its network spawn.
        var support = copy.rrSupport!;
        Assert.Equal("BrakeBR", support.SceneObject.Name);
        // Remembered to show that the update changes a wheel's height and leaves its sideways
        // place alone.
        var rearRightX = copy.RR!.LocalPosition.X;
        FrameRunner.RunSeconds(1.0 / 60);
        // One frame goes a sixth of the way (10 per second), not all of it.
        Assert.InRange(Quaternion.Dot(copy.FL!.LocalRotation, spin), 0.5f, 0.999f);
        // About thirty more frames at a sixth each leave (5/6)^30, roughly 0.4 percent, of the
        // turn.
        FrameRunner.RunSeconds(0.5);
        foreach (var wheel in new[] { copy.FL!, copy.FR!, copy.RL!, copy.RR! })
            Assert.True(Quaternion.Dot(wheel.LocalRotation, spin) > 0.999f, wheel.SceneObject.Name);
        Assert.Equal((0.25f, 0.25f), (copy.FL.LocalPosition.Y, copy.FR!.LocalPosition.Y), new Tolerance());
        Assert.Equal((-0.15f, -0.15f), (copy.RL!.LocalPosition.Y, copy.RR.LocalPosition.Y), new Tolerance());
        Assert.Equal(rearRightX, copy.RR.LocalPosition.X);
        Assert.Equal(copy.RR.LocalPosition, support.LocalPosition);
        Assert.Equal(copy.FL.LocalPosition, copy.flSupport!.LocalPosition);
    }

    /// <summary>
    /// Allows 0.011 per height, just over the 0.01 precision of the rig's float compressor.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.011f && MathF.Abs(a.Item2 - b.Item2) < 0.011f;

        /// <summary>
        /// Pairs that count as equal must share a hash code, and values within a tolerance can only
        /// guarantee that with a constant.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
