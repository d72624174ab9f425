/*
 * Ties a value to the packer calls that write, read and peek it, so that values of different kinds
 * can go through the same three methods. A factory method fixes the kind, the value and the
 * expected result, plus a bit count or compressor where the kind needs one. Write puts the value
 * into a packer; after packing and unpacking, Read or Peek gives an object that Matches compares
 * with the expected one. The item keeps no stream position, so items must be read in the order
 * they were written.
 */
using System.Globalization;
using CityDrive.Game.online.codec.BitPacking;
using CityDrive.Game.online.codec.Compression;

namespace CityDrive.Game.Tests.online.codec;

/// <summary>
/// One value as a test writes it into a packer, and what reading it back (and peeking it, where the kind
/// has a peek form) must give. Compressed floats match within half a step; everything else exactly, floats
/// by their bits.
/// </summary>
public sealed class CodecItem
{
    /// <summary>
    /// Value and expected result are stored boxed. Unboxing works only to the exact type, so the
    /// factories must pass the type that Write casts to, such as uint and not int for Bits.
    /// </summary>
    private CodecItem(CodecKind kind, object value, object expected)
    {
        Kind = kind;
        Value = value;
        Expected = expected;
    }

    public CodecKind Kind { get; }

    public object Value { get; }

    public object Expected { get; }

    /// <summary>
    /// Only the Bits kind sets this; other kinds leave it at 0 and do not use it.
    /// </summary>
    private int bits;
    private CompressorInt? intCompressor;
    private CompressorFloat? floatCompressor;
    /// <summary>
    /// Largest accepted difference, set and used for compressed floats only.
    /// </summary>
    private float tolerance;

    /// <summary>
    /// Expects only the low bits to come back: 5 bits of 0xFF give 0x1F. A count of 32 needs its
    /// own case, because C# takes a uint shift modulo 32, so 1u &lt;&lt; 32 is 1 and the mask would
    /// be 0.
    /// </summary>
    public static CodecItem Bits(int count, uint value) =>
        new(CodecKind.Bits, value, count == 32 ? value : value & ((1u << count) - 1)) { bits = count };

    public static CodecItem Bool(bool value) => new(CodecKind.Bool, value, value);

    public static CodecItem Byte(byte value) => new(CodecKind.Byte, value, value);

    public static CodecItem UInt(uint value) => new(CodecKind.UInt, value, value);

    public static CodecItem Int(int value) => new(CodecKind.Int, value, value);

    public static CodecItem ULong(ulong value) => new(CodecKind.ULong, value, value);

    public static CodecItem Long(long value) => new(CodecKind.Long, value, value);

    public static CodecItem Float(float value) => new(CodecKind.Float, value, value);

    public static CodecItem Double(double value) => new(CodecKind.Double, value, value);

    /// <summary>
    /// Value and Expected are the same array, so a caller that changes it later changes the
    /// expectation too.
    /// </summary>
    public static CodecItem Bytes(params byte[] value) => new(CodecKind.Bytes, value, value);

    /// <summary>
    /// Pass readBack when the text is not expected to return as it was written.
    /// </summary>
    public static CodecItem Ascii(string value, string? readBack = null) => new(CodecKind.Ascii, value, readBack ?? value);

    public static CodecItem Utf8(string value) => new(CodecKind.Utf8, value, value);

    /// <summary>
    /// The caller states readBack itself, so that a clamped value can be expected to come back as
    /// the bound and the compressor is not used to check itself.
    /// </summary>
    public static CodecItem Compressed(int value, CompressorInt compressor, int readBack) =>
        new(CodecKind.CompressedInt, value, readBack) { intCompressor = compressor };

    public static CodecItem Compressed(float value, CompressorFloat compressor, float readBack, float tolerance) =>
        new(CodecKind.CompressedFloat, value, readBack) { floatCompressor = compressor, tolerance = tolerance };

    public static CodecItem Counted(params uint[] values) => new(CodecKind.Counted, values, values);

    public static CodecItem SizeLimited(params uint[] values) => new(CodecKind.SizeLimited, values, values);

    public void Write(BitPacker p)
    {
        switch (Kind)
        {
            case CodecKind.Bits: p.Write(bits, (uint)Value); break;
            case CodecKind.Bool: p.WriteBool((bool)Value); break;
            case CodecKind.Byte: p.WriteByte((byte)Value); break;
            case CodecKind.UInt: p.WriteUInt((uint)Value); break;
            case CodecKind.Int: p.WriteInt((int)Value); break;
            case CodecKind.ULong: p.WriteULong((ulong)Value); break;
            case CodecKind.Long: p.WriteLong((long)Value); break;
            case CodecKind.Float: p.WriteFloat((float)Value); break;
            case CodecKind.Double: p.WriteDouble((double)Value); break;
            case CodecKind.Bytes: p.WriteBytes((byte[])Value, 0); break;
            case CodecKind.Ascii: p.WriteStringASCII((string)Value); break;
            case CodecKind.Utf8: p.WriteStringUTF8((string)Value); break;
            case CodecKind.CompressedInt: p.WriteInt((int)Value, intCompressor!); break;
            case CodecKind.CompressedFloat: p.WriteFloat((float)Value, floatCompressor!); break;
            case CodecKind.Counted: p.WriteAll(Elements(), 0); break;
            // Reached by SizeLimited. Both limits are set out of reach, but the packer still stops
            // at 255 elements, so a longer item would not match when read back.
            default: p.WriteAllToSize(int.MaxValue, int.MaxValue, Elements(), 0); break;
        }
    }

    /// <summary>
    /// Counted and SizeLimited share the last arm: ReadAll takes both forms, as the stream itself
    /// says which one follows. Raw bytes are read with the length of Value, which therefore has to
    /// be known on the reading side.
    /// </summary>
    public object Read(BitPacker p) => Kind switch
    {
        CodecKind.Bits => p.Read(bits),
        CodecKind.Bool => p.ReadBool(),
        CodecKind.Byte => p.ReadByte(),
        CodecKind.UInt => p.ReadUInt(),
        CodecKind.Int => p.ReadInt(),
        CodecKind.ULong => p.ReadULong(),
        CodecKind.Long => p.ReadLong(),
        CodecKind.Float => p.ReadFloat(),
        CodecKind.Double => p.ReadDouble(),
        CodecKind.Bytes => p.ReadBytes(0, ((byte[])Value).Length),
        CodecKind.Ascii => p.ReadStringASCII(),
        CodecKind.Utf8 => p.ReadStringUTF8(),
        CodecKind.CompressedInt => p.ReadInt(intCompressor!),
        CodecKind.CompressedFloat => p.ReadFloat(floatCompressor!),
        _ => Array.ConvertAll(p.ReadAll<UIntElement>(), e => e.Value),
    };

    /// <summary>The value the kind's peek form gives, or none for collections, which have no peek form.</summary>
    public object? Peek(BitPacker p) => Kind switch
    {
        CodecKind.Bits => p.Peek(bits),
        CodecKind.Bool => p.PeekBool(),
        CodecKind.Byte => p.PeekByte(),
        CodecKind.UInt => p.PeekUInt(),
        CodecKind.Int => p.PeekInt(),
        CodecKind.ULong => p.PeekULong(),
        CodecKind.Long => p.PeekLong(),
        CodecKind.Float => p.PeekFloat(),
        CodecKind.Double => p.PeekDouble(),
        CodecKind.Bytes => p.PeekBytes(0, ((byte[])Value).Length),
        CodecKind.Ascii => p.PeekStringASCII(),
        CodecKind.Utf8 => p.PeekStringUTF8(),
        CodecKind.CompressedInt => p.PeekInt(intCompressor!),
        CodecKind.CompressedFloat => p.PeekFloat(floatCompressor!),
        _ => null,
    };

    /// <summary>
    /// Everything but compressed floats is compared through its text, so the type is not checked: a
    /// byte 5 matches a uint 5. A NaN read for a compressed float fails, as no comparison with NaN
    /// is true.
    /// </summary>
    public bool Matches(object read) => Kind == CodecKind.CompressedFloat
        ? Math.Abs((float)read - (float)Expected) <= tolerance
        : Describe(read) == Describe(Expected);

    /// <summary>
    /// Floats and doubles add their bits in hex to the number, which keeps apart values that print
    /// or compare alike: 0 gives 0/00000000 and negative zero -0/80000000, and two NaNs match only
    /// with the same bits.
    /// </summary>
    public static string Describe(object value) => value switch
    {
        byte[] bytes => Convert.ToHexString(bytes),
        uint[] values => "[" + string.Join(",", values) + "]",
        float f => f.ToString("R", CultureInfo.InvariantCulture) + "/" + BitConverter.SingleToUInt32Bits(f).ToString("X8"),
        double d => d.ToString("R", CultureInfo.InvariantCulture) + "/" + BitConverter.DoubleToUInt64Bits(d).ToString("X16"),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    public override string ToString() => Kind + " " + Describe(Value);

    /// <summary>
    /// Wraps the plain numbers anew for each write, because the packer's collection calls take
    /// elements and not uints.
    /// </summary>
    private UIntElement[] Elements() => Array.ConvertAll((uint[])Value, v => new UIntElement(v));
}
