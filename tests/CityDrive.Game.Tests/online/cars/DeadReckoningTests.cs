using System.Numerics;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.online.cars;

/// <summary>How a remote copy moves between packets, and that the owner's car is left to its own controller.</summary>
public sealed class DeadReckoningTests : IDisposable
{
    private readonly CarStreamRig rig = new();

    public void Dispose() => rig.Dispose();

    // The physics pose: the drawn transform trails it by up to a step.
    private Vector3 CopyAt => rig.Rig(rig.Copy).Position;

    [Theory]
    [InlineData(5.01f, true)]
    [InlineData(4.99f, false)]
    public void A_copy_jumps_only_to_a_packet_farther_than_five_metres(float distance, bool jumps)
    {
        var start = CopyAt;
        rig.SendPose(start + new Vector3(distance, 0f, 0f), Quaternion.Identity, Vector3.Zero);
        Assert.Equal(jumps, Vector3.Distance(CopyAt, start) > 1f);
    }

    [Fact]
    public void A_copy_moves_by_the_received_velocity_until_the_data_is_stale_then_stands()
    {
        Assert.Equal(5f / 14f, rig.Body(rig.Copy).expectedTime, 4);
        rig.SendPose(CopyAt, Quaternion.Identity, new Vector3(0f, 0f, 10f));
        var start = CopyAt;
        FrameRunner.RunSeconds(0.3);
        Assert.InRange(CopyAt.Z - start.Z, 2.5f, 3.2f);
        Assert.Equal(10f, rig.Rig(rig.Copy).Velocity.Z, 1);

        FrameRunner.RunSeconds(0.1);
        Assert.Equal(Vector3.Zero, rig.Rig(rig.Copy).Velocity);
        var stopped = CopyAt;
        FrameRunner.RunSeconds(0.5);
        Assert.True(Vector3.Distance(stopped, CopyAt) < 0.05f, "a stale copy does not drift or sink");
        Assert.False(rig.Rig(rig.Copy).HasGravity);
    }

    [Fact]
    public void A_copy_turns_towards_the_received_rotation_and_a_flipped_sign_does_not_spin_it()
    {
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        rig.SendPose(CopyAt, heading, Vector3.Zero);
        FrameRunner.RunSeconds(1.0 / 60);
        var first = rig.Copy.Transform.Rotation;
        Assert.InRange(Quaternion.Dot(first, heading), 0.2f, 0.9999f);
        FrameRunner.RunSeconds(0.3);
        Assert.True(Quaternion.Dot(rig.Copy.Transform.Rotation, heading) > 0.999f);

        rig.SendPose(CopyAt, Quaternion.Negate(heading), Vector3.Zero);
        FrameRunner.RunSeconds(0.1);
        Assert.True(MathF.Abs(Quaternion.Dot(rig.Copy.Transform.Rotation, heading)) > 0.999f, rig.Copy.Transform.Rotation.ToString());
        Assert.True(rig.Rig(rig.Copy).AngularVelocity.Length() < 1e-3f);
    }

    [Fact]
    public void A_copy_turning_towards_a_received_heading_keeps_its_offset_from_the_path()
    {
        // A metre off the sent pose (under the jump distance), turned 70° from it and moving along it:
        // the blend turns the copy about its own origin, so the metre neither grows nor shrinks.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        var velocity = Vector3.Transform(new Vector3(0f, 0f, 10f), heading);
        var start = CopyAt;
        var sent = start + new Vector3(1f, 0f, 0f);
        rig.SendPose(sent, heading, velocity);
        var along = Vector3.Normalize(velocity);
        // What separates the copy from the sent car's path: the part of the offset across the velocity.
        Vector3 Across(Vector3 p) => (p - sent) - Vector3.Dot(p - sent, along) * along;
        var across = Across(start);
        for (int frame = 0; frame < 18; frame++)
        {
            FrameRunner.RunSeconds(1.0 / 60);
            Assert.True(Vector3.Distance(Across(CopyAt), across) < 0.01f, $"frame {frame}: {Across(CopyAt).Length():F3} m from the path, was {across.Length():F3}");
        }
        Assert.True(Quaternion.Dot(rig.Rig(rig.Copy).Rotation, heading) > 0.99f);
        Assert.True(Vector3.Dot(CopyAt - start, Vector3.Normalize(velocity)) > 2f, "the copy moved along the velocity");
    }

    [Theory]
    [InlineData(-3f, true)]
    [InlineData(3f, false)]
    [InlineData(0f, false)]
    public void The_reverse_flag_follows_the_last_velocity_against_the_copy_heading(float forward, bool reversing)
    {
        // A copy turned half round: a world velocity along −z is forwards for it.
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        rig.Copy.Transform.Rotation = half;
        rig.Rig(rig.Copy).Rotation = half;
        rig.SendPose(CopyAt, half, new Vector3(0f, 0f, -forward));
        FrameRunner.RunSeconds(2.0 / 60);
        Assert.Equal(reversing, rig.Copy.Get<NetworkConditionManager>()!.BackLight);
    }

    [Fact]
    public void The_owner_car_keeps_its_controller_wheels_and_gravity_and_a_copy_has_none()
    {
        FrameRunner.RunSeconds(0.2);
        Assert.True(rig.Rig(rig.Own).HasGravity);
        Assert.True(rig.Own.Get<VehicleController>()!.Enabled);
        Assert.All(rig.Own.GetAllBelow<VehicleWheel>(true), w => Assert.True(w.Enabled));
        Assert.False(rig.Copy.Get<VehicleController>()!.Enabled);
        Assert.All(rig.Copy.GetAllBelow<VehicleWheel>(true), w => Assert.False(w.Enabled));
        Assert.Equal(Vector3.Zero, rig.Body(rig.Own).rigVelocity);
    }
}
