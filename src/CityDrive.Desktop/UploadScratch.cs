namespace CityDrive.Desktop;

/// <summary>
/// Buffers the uploads fill and hand to the driver straight away: one of each kind, grown to the largest
/// mesh seen, so laying out a scene's meshes does not leave a copy of each behind for the collector.
/// Once a load's uploads are done they are let go (<see cref="Release"/>): what is uploaded after it
/// (ropes, sprites, a repainted part) is small and grows them again only as far as it needs.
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

    /// <summary>Lets go of the buffers (they grow again on the next use).</summary>
    public void Release()
    {
        shorts = Array.Empty<ushort>();
        words = Array.Empty<uint>();
        normals = Array.Empty<uint>();
    }
}
