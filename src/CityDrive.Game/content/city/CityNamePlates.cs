using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// The lettering of the street signs: each sign's two plates carry the name of the street they run
/// along, on both faces. The names are painted once into one shared picture, and the lettered faces of
/// every sign in a district go into one mesh with one shared material, so that the names cost a draw
/// or two in view rather than one per sign; the signs themselves stay as they were. Every name has a
/// cell of its own: past the cells of one page the picture grows by whole pages, downward. The picture
/// is painted when first uploaded, so a build without a window makes none of its pixels.
/// </summary>
public sealed class CityNamePlates
{
    public const string MaterialPath = CityMaterials.Folder + "Street Name Plates";

    private const int CellWidth = 256;
    private const int CellHeight = 64;
    private const int Columns = 2;
    /// <summary>The rows of one page of the picture; the coordinates are written as for one page and squeezed at the build when there are more.</summary>
    private const int PageRows = 16;

    /// <summary>The side of a district whose plates share one mesh, in metres.</summary>
    private const float District = 300f;

    // The sign mesh's plates (see CityPropMeshes): along local x at 2.85 m, along local z at 2.55 m,
    // each 1 m long from 0.05 m behind the pole, 0.26 m high and 0.03 m thick.
    private const float Length = 0.94f;
    private const float Height = 0.235f;
    private const float Proud = 0.017f;

    private static readonly Color Ink = new(0.96f, 0.97f, 0.95f);
    private static readonly Color Ground = new(0.10f, 0.42f, 0.26f);

    private readonly CityStreetNames names;
    private readonly Dictionary<string, int> cells = new(StringComparer.Ordinal);
    private readonly Dictionary<(int, int), MeshWriter> districts = new();
    private readonly List<(StreetNameLettering Lettering, (int, int) District)> signs = new();

    public CityNamePlates(CityPlan plan) => names = new CityStreetNames(plan);

    /// <summary>Letters the sign standing at <paramref name="position"/>, turned by <paramref name="rotation"/>.</summary>
    /// <remarks>With <paramref name="sign"/>, the sign carries a <see cref="StreetNameLettering"/> naming its faces, so that they can go with its plates when it falls.</remarks>
    public void Add(Vector3 position, Quaternion rotation, SceneObject? sign = null)
    {
        var alongX = Vector3.Transform(Vector3.UnitX, rotation);
        var alongZ = Vector3.Transform(Vector3.UnitZ, rotation);
        var at = new Vector2(position.X, position.Z);
        var writer = DistrictOf(position);
        var first = writer.VertexCount;
        Plate(writer, names.NameAlong(at, new Vector2(alongX.X, alongX.Z)), position + Vector3.UnitY * 2.85f + alongX * 0.45f, alongX, alongZ);
        Plate(writer, names.NameAlong(at, new Vector2(alongZ.X, alongZ.Z)), position + Vector3.UnitY * 2.55f + alongZ * 0.45f, alongZ, alongX);
        if (sign == null || writer.VertexCount == first) return;
        var lettering = sign.Attach<StreetNameLettering>();
        lettering.firstVertex = first;
        lettering.vertexCount = writer.VertexCount - first;
        signs.Add((lettering, DistrictKey(position)));
    }

    /// <summary>Puts the lettered faces under <paramref name="parent"/>, one renderer per district.</summary>
    public void Build(SceneObject parent, int layer)
    {
        if (districts.Count == 0) return;
        var rows = PageRows * Math.Max(1, (cells.Count + Columns * PageRows - 1) / (Columns * PageRows));
        var material = new Material("Street Name Plates", Color.White) { Specular = 0.1f, BaseTexture = Picture(rows) };
        ContentRegistry.Register(MaterialPath, material);
        var renderers = new Dictionary<(int, int), MeshRenderer>();
        foreach (var ((x, z), writer) in districts)
        {
            var o = new SceneObject($"Name Plates {x} {z}") { Layer = layer };
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
            var r = o.Attach<MeshRenderer>();
            r.Mesh = writer.ToMesh("Street name plates");
            writer.Release();
            if (rows > PageRows) Squeeze(r.Mesh, rows);
            r.Material = material;
            renderers[(x, z)] = r;
        }
        foreach (var (lettering, key) in signs) lettering.district = renderers[key];
    }

    private static (int, int) DistrictKey(Vector3 p) => ((int)MathF.Floor(p.X / District), (int)MathF.Floor(p.Z / District));

    private MeshWriter DistrictOf(Vector3 p)
    {
        var key = DistrictKey(p);
        if (!districts.TryGetValue(key, out var w)) districts[key] = w = new MeshWriter();
        return w;
    }

    // Both faces of one plate, centred on <paramref name="center"/>, running along <paramref name="along"/>
    // with its faces toward ±<paramref name="facing"/>; each face reads left to right for its viewer.
    private void Plate(MeshWriter w, string? name, Vector3 center, Vector3 along, Vector3 facing)
    {
        if (name == null) return;
        if (!cells.TryGetValue(name, out var cell))
        {
            cell = cells.Count;
            cells[name] = cell;
        }
        var u0 = (cell % Columns) / (float)Columns;
        var u1 = u0 + 1f / Columns;
        var top = 1f - (cell / Columns) / (float)PageRows;
        var bottom = top - 1f / PageRows;
        var half = along * (Length * 0.5f);
        var up = Vector3.UnitY * (Height * 0.5f);
        foreach (var side in stackalloc[] { 1f, -1f })
        {
            var n = facing * side;
            var c = center + n * Proud;
            // Seen from the side the normal points to, "right" is the cross of up with the normal.
            var right = Vector3.Dot(Vector3.Cross(Vector3.UnitY, n), along) > 0f ? half : -half;
            var a = w.Vertex(c - right - up, n, new Vector2(u0, bottom));
            var b = w.Vertex(c + right - up, n, new Vector2(u1, bottom));
            var d = w.Vertex(c + right + up, n, new Vector2(u1, top));
            var e = w.Vertex(c - right + up, n, new Vector2(u0, top));
            w.Quad(a, b, d, e);
        }
    }

    // From coordinates laid out as for one page to the whole picture's: distances from its top shrink.
    private static void Squeeze(Mesh mesh, int rows)
    {
        var uvs = mesh.Uvs;
        if (uvs == null) return;
        var k = PageRows / (float)rows;
        for (var i = 0; i < uvs.Length; i++) uvs[i].Y = 1f - (1f - uvs[i].Y) * k;
    }

    private ImageTexture Picture(int rows)
    {
        // The painter keeps the names alone, in cell order, not the builder's rooms.
        var byCell = new string[cells.Count];
        foreach (var (name, cell) in cells) byCell[cell] = name;
        var atlas = ImageTexture.Painted(CellWidth * Columns, CellHeight * rows, "Street Name Plates", t => Paint(t, byCell));
        ContentRegistry.Register("Textures/City/Street Name Plates", atlas);
        return atlas;
    }

    private static void Paint(ImageTexture atlas, string[] byCell)
    {
        atlas.Fill(Ground);
        // Each name is painted into one cell-sized picture, painted over for the next.
        var one = new ImageTexture(CellWidth, CellHeight, "Street Name Plate") { Wrap = TextureWrap.Clamp };
        var lines = new string[1];
        for (var cell = 0; cell < byCell.Length; cell++)
        {
            lines[0] = byCell[cell];
            PlateFont.Fill(one, lines, 3, Ink, Ground, border: 3);
            var x0 = (cell % Columns) * CellWidth;
            var y0 = (cell / Columns) * CellHeight;
            // Row by row as the bytes they are: the cell lies wholly inside the atlas.
            for (var y = 0; y < CellHeight; y++)
                one.Pixels.AsSpan(y * CellWidth * 4, CellWidth * 4).CopyTo(atlas.Pixels.AsSpan(((y0 + y) * atlas.Width + x0) * 4));
        }
    }
}
