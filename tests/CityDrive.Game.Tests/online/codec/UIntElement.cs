using CityDrive.Game.online.codec.BitPacking;

namespace CityDrive.Game.Tests.online.codec;

/// <summary>A collection element of one uint: one byte on the wire below 128, up to five above.</summary>
public sealed class UIntElement : IBitSerializable
{
    public uint Value;

    public UIntElement()
    {
    }

    public UIntElement(uint value) => Value = value;

    public void Serialize(BitPacker bitPacker) => bitPacker.WriteUInt(Value);

    public void Deserialize(BitPacker bitPacker) => Value = bitPacker.ReadUInt();

    public override string ToString() => "element " + Value;
}
