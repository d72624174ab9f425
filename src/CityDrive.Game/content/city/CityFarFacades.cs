using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// The walls of a block's far houses: a face a quad, in the wall's colour, with texture coordinates that
/// lay the window picture (<see cref="WindowCell"/>) once over every window of the house, a column a unit
/// across and a floor a unit up. One writer serves every block, emptied between them.
/// </summary>
public sealed class CityFarFacades
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<ushort> indices = new();

    /// <summary>Where in the window picture plain wall lies: for faces without windows.</summary>
    public static readonly Vector2 PlainWall = new(0.05f, 0.05f);

    public bool IsEmpty => indices.Count == 0;

    public int TriangleCount => indices.Count / 3;

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
    }

    /// <summary>
    /// The wall from <paramref name="a"/> to <paramref name="b"/> (on the ground) between two heights, facing
    /// <paramref name="n"/>, its windows <paramref name="column"/> metres apart from <paramref name="columnStart"/>
    /// metres along from a (the first centred half a column on) and <paramref name="floor"/> metres apart from
    /// <paramref name="floorBase"/>; a zero column is plain wall.
    /// </summary>
    public void Wall(Vector2 a, Vector2 b, float y0, float y1, Vector3 n, Color color, float column, float columnStart, float floor, float floorBase)
    {
        if (positions.Count + 4 > ushort.MaxValue || y1 <= y0) return;
        var length = Vector2.Distance(a, b);
        Vector2 Uv(float s, float y) => column <= 0f ? PlainWall : new Vector2((s - columnStart) / column, (y - floorBase) / floor);
        var first = (ushort)positions.Count;
        Corner(new Vector3(a.X, y0, a.Y), n, Uv(0f, y0), color);
        Corner(new Vector3(b.X, y0, b.Y), n, Uv(length, y0), color);
        Corner(new Vector3(b.X, y1, b.Y), n, Uv(length, y1), color);
        Corner(new Vector3(a.X, y1, a.Y), n, Uv(0f, y1), color);
        // Wound as the city's other faces are, so that n is the front (as the mesh writer turns its quads).
        var front = Vector3.Dot(Vector3.Cross(new Vector3(b.X - a.X, 0f, b.Y - a.Y), Vector3.UnitY), n) > 0f;
        if (front) Add(first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3));
        else Add(first, (ushort)(first + 2), (ushort)(first + 1), first, (ushort)(first + 3), (ushort)(first + 2));
    }

    private void Add(ushort i0, ushort i1, ushort i2, ushort i3, ushort i4, ushort i5)
    {
        indices.Add(i0);
        indices.Add(i1);
        indices.Add(i2);
        indices.Add(i3);
        indices.Add(i4);
        indices.Add(i5);
    }

    private void Corner(Vector3 p, Vector3 n, Vector2 uv, Color color)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(color);
    }

    /// <summary>
    /// The faces as one final mesh, kept as the block's other meshes are: colours as bytes, and positions on
    /// the finest <see cref="PositionGrid"/> that spans them (half the room of floats) when there is one.
    /// </summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        var packedNormals = new uint[normals.Count];
        for (var i = 0; i < packedNormals.Length; i++) packedNormals[i] = Mesh.PackNormal(normals[i]);
        var packedColors = new uint[colors.Count];
        for (var i = 0; i < packedColors.Length; i++) packedColors[i] = Mesh.PackBytes(colors[i]);
        mesh.SetSealedGeometry(Positions(), packedNormals, indices.ToArray(), packedColors, uvs.ToArray());
        mesh.Seal();
        return mesh;
    }

    private SealedPositions Positions()
    {
        var box = AxisBox.Empty;
        foreach (var p in positions) box = box.Include(p);
        if (!PositionGrid.TryFit(box, out var grid)) return positions.ToArray();
        var counts = new ushort[positions.Count * 3];
        for (var i = 0; i < positions.Count; i++) grid.Encode(positions[i], counts.AsSpan(i * 3, 3));
        return SealedPositions.OnGrid(grid, counts);
    }

    /// <summary>
    /// One window in its bay, as the far walls' picture: plain wall (white, the wall's colour shows) round a
    /// pane that darkens it toward the glass. The pane is as wide as a house's window is of its bay and as tall
    /// as of its floor, so the picture's windows sit where the near ones are; from afar its mipmaps blend the two.
    /// </summary>
    public static ImageTexture WindowCell()
    {
        const int size = 32;
        var texture = new ImageTexture(size, size, "Far Windows") { Wrap = TextureWrap.Repeat };
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var u = (x + 0.5f) / size;
            var v = (y + 0.5f) / size;
            var pane = u > PaneLeft && u < 1f - PaneLeft && v > PaneBottom && v < PaneTop;
            texture.SetPixel(x, y, pane ? Glass : Color.White);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The pane in the picture: from this share of the bay in from either side, and between these shares of the floor.</summary>
    public const float PaneLeft = 0.29f;

    public const float PaneBottom = 0.27f;

    public const float PaneTop = 0.77f;

    // Multiplies the wall's colour: a light wall turns the grey-blue of glass with the sky in it, a dark one darker.
    private static readonly Color Glass = new(0.22f, 0.27f, 0.36f);
}
