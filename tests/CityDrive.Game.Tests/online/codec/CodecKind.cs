namespace CityDrive.Game.Tests.online.codec;

/// <summary>The element kinds of the wire format, as <see cref="CodecItem"/> writes and reads them.</summary>
public enum CodecKind
{
    Bits,
    Bool,
    Byte,
    UInt,
    Int,
    ULong,
    Long,
    Float,
    Double,
    Bytes,
    Ascii,
    Utf8,
    CompressedInt,
    CompressedFloat,
    Counted,
    SizeLimited,
}
