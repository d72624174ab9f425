namespace CityDrive.Game.online.codec.BitPacking;

/// <summary>Anything written as an element of a collection: it writes and reads its own bits.</summary>
public interface IBitSerializable
{
    void Serialize(BitPacker bitPacker);

    void Deserialize(BitPacker bitPacker);
}
