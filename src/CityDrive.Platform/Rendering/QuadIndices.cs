namespace CityDrive.Platform.Rendering;

/// <summary>
/// The 16-bit indices of quads written one after another, each two triangles over four vertices of its
/// own (a, a + 1, a + 2 and a, a + 2, a + 3), for as many vertices as 16 bits number. Most of a city
/// block's meshes (walls, windows, roofs, glass: flat faces a quad each) are nothing else, so a sealed
/// mesh of them reads its indices from the start of this one array rather than keeping its own: only the
/// first <see cref="Mesh.IndexCount"/> are its.
/// </summary>
internal static class QuadIndices
{
    /// <summary>The most vertices quads fill within 16-bit numbers.</summary>
    internal const int MostVertices = ushort.MaxValue / 4 * 4;

    internal static readonly ushort[] Pattern = Make();

    private static ushort[] Make()
    {
        var pattern = new ushort[MostVertices / 4 * 6];
        for (var q = 0; q < MostVertices / 4; q++)
        {
            var a = (ushort)(q * 4);
            pattern[q * 6] = a;
            pattern[q * 6 + 1] = (ushort)(a + 1);
            pattern[q * 6 + 2] = (ushort)(a + 2);
            pattern[q * 6 + 3] = a;
            pattern[q * 6 + 4] = (ushort)(a + 2);
            pattern[q * 6 + 5] = (ushort)(a + 3);
        }
        return pattern;
    }

    /// <summary>Whether <paramref name="vertices"/> vertices and <paramref name="indices"/> indices can be quads in order at all.</summary>
    internal static bool Fit(int vertices, int indices) =>
        vertices > 0 && vertices <= MostVertices && vertices % 4 == 0 && indices == vertices / 4 * 6;

    /// <summary>The index at <paramref name="at"/> of quads in order.</summary>
    internal static int At(int at) => at / 6 * 4 + (at % 6) switch { 0 or 3 => 0, 1 => 1, 2 or 4 => 2, _ => 3 };
}
