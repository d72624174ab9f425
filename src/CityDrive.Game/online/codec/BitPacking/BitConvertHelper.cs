using System.Buffers.Binary;

namespace CityDrive.Game.online.codec.BitPacking;

/// <summary>
/// The IEEE 754 bits of floats and doubles as bytes, least significant byte first on every machine: the
/// byte order is part of the wire format, so it must not follow the processor's.
/// </summary>
public static class BitConvertHelper
{
    public static void FloatToBytes(float value, byte[] bytes) => BinaryPrimitives.WriteSingleLittleEndian(bytes, value);

    public static float FloatFromBytes(byte[] bytes) => BinaryPrimitives.ReadSingleLittleEndian(bytes);

    public static void DoubleToBytes(double value, byte[] bytes) => BinaryPrimitives.WriteDoubleLittleEndian(bytes, value);

    public static double DoubleFromBytes(byte[] bytes) => BinaryPrimitives.ReadDoubleLittleEndian(bytes);
}
