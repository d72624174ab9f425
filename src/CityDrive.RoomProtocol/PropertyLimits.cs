namespace CityDrive.RoomProtocol;

/// <summary>How large a property table may be; a set beyond any of these is refused whole.</summary>
public sealed record PropertyLimits(int MaxKeys = 16, int MaxKeyBytes = 32, int MaxValueBytes = 2048, int MaxTableBytes = 4096)
{
    public static readonly PropertyLimits Default = new();

    /// <summary>Whether the encoded size of a merged table stays within the total.</summary>
    public bool Fits(IEnumerable<KeyValuePair<string, object?>> table)
    {
        var writer = new PacketWriter();
        int keys = 0;
        foreach (var (key, value) in table)
        {
            keys++;
            writer.String(key);
            if (!ValueCodec.Write(writer, value)) return false;
        }
        return keys <= MaxKeys && writer.Length <= MaxTableBytes;
    }
}
