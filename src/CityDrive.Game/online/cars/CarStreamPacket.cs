using System.Numerics;
using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Platform.Network;

namespace CityDrive.Game.online.cars;

/// <summary>
/// The checks every car packet from another machine passes before it may move a copy: the stream's two
/// items (bytes, then their length), a packet the packer accepts with exactly the layout's bit count, and
/// decoded rotations that are real rotations. A packet that fails is dropped whole; the copy keeps its state.
/// </summary>
public static class CarStreamPacket
{
    /// <summary>Room for either layout with the packer's whole-chunk copy (a wheel packet needs 36).</summary>
    public const int BufferBytes = 64;

    /// <summary>
    /// Reads the bytes and the int into <paramref name="buffer"/>. Both items are always consumed when
    /// their types are right, so the components after this one still find their own items.
    /// </summary>
    public static bool TryReadItems(ViewStream stream, byte[] buffer, out int length)
    {
        length = 0;
        if (!stream.TryRead(out ReadOnlySpan<byte> bytes)) return false;
        if (!stream.TryRead(out int declared)) return false;
        if (declared != bytes.Length || bytes.Length == 0 || bytes.Length > buffer.Length) return false;
        bytes.CopyTo(buffer);
        length = declared;
        return true;
    }

    /// <summary>Unpacks and insists on exactly <paramref name="dataBits"/> bits before the stop bit.</summary>
    public static bool TryUnpack(BitPacker packer, byte[] buffer, int length, int dataBits) =>
        packer.Unpack(buffer, length) && !packer.HasOverrun && packer.PackedBits == dataBits;

    /// <summary>After reading, so a short packet that still unpacked is caught too.</summary>
    public static bool ReadCleanly(BitPacker packer) => !packer.HasOverrun && packer.IsFinished;

    /// <summary>A unit rotation; identity when the received one has almost no length.</summary>
    public static Quaternion Normalised(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-6f) return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// The normalised linear blend, the shorter way round: q and −q are the same rotation, and blending
    /// towards the far sign would swing the car through a half turn or through zero length.
    /// </summary>
    public static Quaternion BlendTowards(Quaternion from, Quaternion to, float factor)
    {
        var t = Math.Clamp(factor, 0f, 1f);
        if (Quaternion.Dot(from, to) < 0f) to = Quaternion.Negate(to);
        return Normalised(new Quaternion(
            from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t,
            from.Z + (to.Z - from.Z) * t, from.W + (to.W - from.W) * t));
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
