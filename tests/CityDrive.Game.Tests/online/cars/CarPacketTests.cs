/*
 * Checks what a car sends each tick and what a receiving copy accepts. The rig holds an own car
 * and its copy: Write serialises the first, Carry turns the written stream into a readable one,
 * and Deliver feeds it to the second. Several tests build the body packet by hand through the
 * shared bit packer, so that one thing at a time can be spoiled. State is read straight from the
 * copy's body and wheel components, before any smoothing over frames.
 */
using System.Numerics;
using CityDrive.Game.online.cars;
using CityDrive.Game.online.codec;
using CityDrive.Game.online.codec.Compression;
using CityDrive.Platform.Network;

namespace CityDrive.Game.Tests.online.cars;

/// <summary>The body and wheel packets on the wire with compressor 0, and every packet that must not move a copy.</summary>
public sealed class CarPacketTests : IDisposable
{
    private readonly CarStreamRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_tick_carries_wheels_then_body_in_26_and_34_bytes_and_reads_back_into_the_copy()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.05f, -0.02f);
        var steer = Quaternion.CreateFromYawPitchRoll(0.3f, 1.1f, 0f);
        rig.Wheels(rig.Own).FL!.LocalRotation = steer;
        var front = rig.Wheels(rig.Own).FL!.LocalPosition;
        rig.Wheels(rig.Own).FL!.LocalPosition = front with { Y = 0.21f };

        rig.SendPose(new Vector3(123.456f, 2.5f, -987.25f), rotation, new Vector3(10.5f, -0.3f, 13.9f));

        var update = rig.Write(rig.Own);
        // Four items: the wheel bytes, their length, the body bytes and their length. The length
        // repeats the array's own size and serves as a check for the reader.
        Assert.Equal(4, update.Count);
        var read = CarStreamRig.Carry(update);
        Assert.True(read.TryRead(out ReadOnlySpan<byte> wheels));
        Assert.True(read.TryRead(out int wheelSize));
        Assert.Equal((34, 34), (wheels.Length, wheelSize));
        Assert.True(read.TryRead(out ReadOnlySpan<byte> body));
        Assert.True(read.TryRead(out int bodySize));
        // Three raw floats take 12 of the 26 bytes. The other 14 hold seven compressed values,
        // four for rotation and three for velocity, at no more than 16 bits each.
        Assert.Equal((26, 26), (body.Length, bodySize));

        var copy = rig.Body(rig.Copy);
        // Raw floats carry the position exactly; the compressed values to within the compressor's step.
        Assert.Equal(new Vector3(123.456f, 2.5f, -987.25f), copy.selfPos);
        Assert.True(Quaternion.Dot(rotation, copy.selfRot) > 0.9999f, copy.selfRot.ToString());
        Assert.True(Vector3.Distance(new Vector3(10.5f, -0.3f, 13.9f), copy.rigVelocity) < 0.011f, copy.rigVelocity.ToString());
        var copyWheels = rig.Wheels(rig.Copy);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts for the wheel.
        Assert.True(MathF.Abs(Quaternion.Dot(steer, copyWheels.flWheelRot)) > 0.9999f);
        // frontY follows the height of 0.21 given to the front left wheel above.
        Assert.InRange(copyWheels.frontY, 0.2f, 0.22f);
        Assert.Equal(1f, copyWheels.flWheelRot.Length(), 4);
    }

    public enum Malformed { LengthDisagrees, ItemsSwapped, LastByteCut, ByteAppended, WheelPacketAsBody, NaNPosition, InfinitePosition, OutsideTheCity, Empty }

    /// <summary>
    /// Writes the fields in the order the reader expects: raw position, compressed identity
    /// rotation, compressed velocity. The position must stay raw for NaN, infinity and 3e7 to reach
    /// the reader unchanged. The packer is shared, so it is cleared first and its bytes are packed
    /// out before anyone else writes.
    /// </summary>
    private byte[] BodyPacket(Vector3 position, Vector3 velocity)
    {
        var packer = BandwidthOptimizer.Instance!.BitPacker;
        var compressor = BandwidthOptimizer.Instance.GetFloatCompressor(0)!;
        packer.Clear();
        packer.WriteFloat(position.X);
        packer.WriteFloat(position.Y);
        packer.WriteFloat(position.Z);
        packer.WriteFloat(0f, compressor);
        packer.WriteFloat(0f, compressor);
        packer.WriteFloat(0f, compressor);
        packer.WriteFloat(1f, compressor);
        packer.WriteFloat(velocity.X, compressor);
        packer.WriteFloat(velocity.Y, compressor);
        packer.WriteFloat(velocity.Z, compressor);
        return packer.Pack();
    }

    [Theory]
    [InlineData(Malformed.LengthDisagrees)]
    [InlineData(Malformed.ItemsSwapped)]
    [InlineData(Malformed.LastByteCut)]
    [InlineData(Malformed.ByteAppended)]
    [InlineData(Malformed.WheelPacketAsBody)]
    [InlineData(Malformed.NaNPosition)]
    [InlineData(Malformed.InfinitePosition)]
    [InlineData(Malformed.OutsideTheCity)]
    [InlineData(Malformed.Empty)]
    public void A_malformed_body_update_is_dropped_and_the_copy_keeps_its_state(Malformed form)
    {
        var copy = rig.Body(rig.Copy);
        // updateTime belongs to the snapshot because it would show that an update was accepted
        // even where the values happened to match.
        var before = (copy.selfPos, copy.selfRot, copy.rigVelocity, copy.updateTime, rig.Copy.Transform.Position);
        var good = BodyPacket(new Vector3(40f, 1f, 0f), new Vector3(0f, 0f, 5f));
        var wheels = rig.Write(rig.Own);
        Assert.True(CarStreamRig.Carry(wheels).TryRead(out ReadOnlySpan<byte> wheelBytes));
        var wheelPacket = wheelBytes.ToArray();

        var update = new ViewStream();
        update.BeginWrite();
        // A sound wheel packet goes first, as in a real tick, so only the body part can be the
        // reason for dropping the update.
        update.Write(wheelPacket);
        update.Write(wheelPacket.Length);
        // The cut, appended and wheel packets are 25, 27 and 34 bytes long and are sent with their
        // true lengths, so they must be caught by the size expected of a body. ItemsSwapped and
        // LengthDisagrees use the good packet and are spoiled when it is written below.
        byte[] packet = form switch
        {
            Malformed.LastByteCut => good[..^1],
            Malformed.ByteAppended => [.. good, 1],
            Malformed.WheelPacketAsBody => wheelPacket,
            Malformed.NaNPosition => BodyPacket(new Vector3(float.NaN, 1f, 0f), Vector3.Zero),
            Malformed.InfinitePosition => BodyPacket(new Vector3(0f, float.PositiveInfinity, 0f), Vector3.Zero),
            Malformed.OutsideTheCity => BodyPacket(new Vector3(3e7f, 1f, 0f), Vector3.Zero),
            Malformed.Empty => [],
            _ => good,
        };
        if (form == Malformed.ItemsSwapped)
        {
            update.Write(packet.Length);
            update.Write(packet);
        }
        else
        {
            update.Write(packet);
            update.Write(form == Malformed.LengthDisagrees ? packet.Length - 1 : packet.Length);
        }
        CarStreamRig.Deliver(rig.Copy, CarStreamRig.Carry(update));

        Assert.Equal(before, (copy.selfPos, copy.selfRot, copy.rigVelocity, copy.updateTime, rig.Copy.Transform.Position));
    }

    /// <summary>
    /// The control for the test above: the same packet and the same writing order, unspoiled, must
    /// be accepted. Without it, a copy that ignored every update would pass all the malformed
    /// cases.
    /// </summary>
    [Fact]
    public void The_good_form_of_the_malformed_fixture_does_move_the_copy()
    {
        var packet = BodyPacket(new Vector3(40f, 1f, 0f), new Vector3(0f, 0f, 5f));
        var update = new ViewStream();
        update.BeginWrite();
        var wheels = CarStreamRig.Carry(rig.Write(rig.Own));
        Assert.True(wheels.TryRead(out ReadOnlySpan<byte> wheelBytes));
        update.Write(wheelBytes.ToArray());
        update.Write(wheelBytes.Length);
        update.Write(packet);
        update.Write(packet.Length);
        CarStreamRig.Deliver(rig.Copy, CarStreamRig.Carry(update));
        Assert.Equal(new Vector3(40f, 1f, 0f), rig.Body(rig.Copy).selfPos);
    }

    [Fact]
    public void A_sign_flipped_or_zero_rotation_reads_as_a_unit_rotation_and_blends_the_short_way()
    {
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var flipped = Quaternion.Negate(turned);
        // The negated quaternion is the same rotation, so halfway between them must be that
        // rotation still. Blending the raw components would cancel to zero: 0.5 - 0.5 in each.
        var halfway = CarStreamPacket.BlendTowards(turned, flipped, 0.5f);
        Assert.True(Quaternion.Dot(turned, halfway) > 0.9999f, halfway.ToString());
        Assert.Equal(Quaternion.Identity, CarStreamPacket.Normalised(new Quaternion(0f, 0f, 0f, 0f)));
        Assert.Equal(Quaternion.Identity, CarStreamPacket.Normalised(new Quaternion(float.NaN, 0f, 0f, 1f)));
        // The input has a length of about 0.42 and is scaled up to 1. Zero and NaN have no
        // direction to scale, which is why they become identity above.
        Assert.Equal(1f, CarStreamPacket.Normalised(new Quaternion(0f, 0.3f, 0f, 0.3f)).Length(), 5);
    }

    [Fact]
    public void Compressor_settings_are_part_of_the_wire_format()
    {
        var update = CarStreamRig.Carry(rig.Write(rig.Own));
        // A range of 128 in steps of 0.01 is 12,800 steps, which fit in 14 bits. Seven such values
        // and 12 raw bytes come to 25 bytes, while the update written above carries 26.
        var other = new CompressorFloat(new CompressorFloatConfig { minValue = -64f, maxValue = 64f, precision = 0.01f });
        rig.Body(rig.Copy).floatCompressor = other;
        rig.Wheels(rig.Copy).floatCompressor = other;
        // Minus one is a marker that an accepted update would overwrite.
        rig.Body(rig.Copy).updateTime = -1f;
        CarStreamRig.Deliver(rig.Copy, update);
        // Fewer bits a value: the packet's length gives it away and it is dropped rather than misread.
        Assert.Equal(-1f, rig.Body(rig.Copy).updateTime);
    }
}
