using System.Globalization;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// One street tile's finished meshes (or the countryside's, which has only ground and its shape), made
/// from the road writers away from the scene: the builder hangs them on the tile's object. Null where a
/// part is empty.
/// </summary>
internal sealed class CityStreetTile
{
    private readonly List<Mesh> made = new(6);

    private CityStreetTile(string name) => Name = name;

    /// <summary>The tile's object name.</summary>
    public string Name { get; }

    public Mesh? Asphalt;
    public Mesh? Markings;
    public Mesh? Sidewalks;
    public Mesh? Kerbs;
    public Mesh? Rails;

    /// <summary>The countryside's ground (only on the countryside).</summary>
    public Mesh? Ground;

    /// <summary>What its collider is made from.</summary>
    public Mesh? Collision;

    /// <summary>The street tile at <paramref name="column"/>, <paramref name="row"/>, or null where it holds neither road nor sidewalk.</summary>
    public static CityStreetTile? Make(CityRoadMeshes roads, int column, int row)
    {
        var tile = roads.BuildTile(column, row);
        if (tile.Asphalt.IsEmpty && tile.Sidewalks.IsEmpty) return null;
        var t = new CityStreetTile(string.Create(CultureInfo.InvariantCulture, $"street_tile_{column}_{row}"));
        // In the order they were made on the scene's thread, so that the drawing side sorts them as it did.
        t.Asphalt = t.Sealed(tile.Asphalt, " Asphalt");
        t.Markings = t.Sealed(tile.Paint, " Markings");
        t.Sidewalks = t.Sealed(tile.Sidewalks, " Sidewalks");
        t.Kerbs = t.Sealed(tile.Kerbs, " Kerbs");
        t.Rails = t.Sealed(tile.Rails, " Rails");
        t.Collision = t.Shape(tile.Collision);
        return t;
    }

    /// <summary>The countryside's ground round the city, from the shared road meshes.</summary>
    public static CityStreetTile Countryside(CityRoadMeshes roads)
    {
        var t = new CityStreetTile("Countryside");
        t.Ground = t.Sealed(roads.Countryside, " Ground");
        t.Collision = t.Shape(roads.Countryside);
        return t;
    }

    /// <summary>Numbers every mesh in the order they were made, as if made on the thread that takes them (see <see cref="CityBlockParts.Renumber"/>).</summary>
    public void Renumber()
    {
        foreach (var m in made) m.Renumber();
    }

    private Mesh? Sealed(MeshWriter writer, string suffix)
    {
        if (writer.IsEmpty) return null;
        // Merged once and never changed: the drawing side may keep it in video memory only.
        var mesh = writer.ToMesh(Name + suffix, seal: true);
        made.Add(mesh);
        return mesh;
    }

    private Mesh? Shape(MeshWriter writer)
    {
        if (writer.IsEmpty) return null;
        var mesh = writer.ToShapeMesh(Name + " Collision");
        made.Add(mesh);
        return mesh;
    }
}
