namespace CityDrive.Desktop;

/// <summary>
/// Buffers the uploads fill and hand to the driver straight away: one of each kind, grown to the largest
/// mesh seen, so laying out a scene's meshes does not leave a copy of each behind for the collector.
/// </summary>
internal sealed class UploadScratch
{
    private ushort[] shorts = Array.Empty<ushort>();
    private uint[] words = Array.Empty<uint>();
    private uint[] normals = Array.Empty<uint>();

    /// <summary>At least <paramref name="count"/> 16-bit slots; the contents are left over from the last use.</summary>
    public ushort[] Shorts(int count)
    {
        if (shorts.Length < count) shorts = new ushort[count];
        return shorts;
    }

    /// <summary>At least <paramref name="count"/> 32-bit slots; the contents are left over from the last use.</summary>
    public uint[] Words(int count)
    {
        if (words.Length < count) words = new uint[count];
        return words;
    }

    /// <summary>At least <paramref name="count"/> 32-bit slots apart from <see cref="Words"/>, for the normals.</summary>
    public uint[] Normals(int count)
    {
        if (normals.Length < count) normals = new uint[count];
        return normals;
    }
}
