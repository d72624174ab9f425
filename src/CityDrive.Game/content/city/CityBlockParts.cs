using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// One block's finished meshes, near and far, made from its writers (<see cref="Make"/>) away from the
/// scene: the builder hangs them on the block's objects. Null where a part is empty, and no far meshes
/// where the far version would not pay.
/// </summary>
internal sealed class CityBlockParts
{
    private static readonly CityBuildingStyle[] Styles = Enum.GetValues<CityBuildingStyle>();

    private readonly List<Mesh> made = new();

    public Mesh? Ground;
    public Mesh? Walls;
    public Mesh? Roofs;
    public Mesh? Trim;
    public Mesh? FineTrim;
    public readonly Mesh?[] LitWindows = new Mesh?[Styles.Length];
    public Mesh? DarkGlass;
    public Mesh? ShopGlass;
    public Mesh? Metal;
    public Mesh? Clock;
    public Mesh? Collision;

    /// <summary>Whether the block has a far version; its meshes follow.</summary>
    public bool HasFar;

    public Mesh? FarFacades;
    public Mesh? FarWalls;
    public Mesh? FarRoofs;
    public Mesh? FarTrim;

    // The far version's lit windows of the styles lit by day; the houses' and shops' share the near ones.
    public readonly Mesh?[] FarLitWindows = new Mesh?[Styles.Length];
    public Mesh? FarDarkGlass;
    public Mesh? FarShopGlass;

    /// <summary>From how far the far version is drawn (and the near parts up to there).</summary>
    public float FarFrom;

    /// <summary>The houses' lit windows: by day plain glass, which the far walls' window picture shows.</summary>
    public static bool NightOnly(CityBuildingStyle style) => style is CityBuildingStyle.Residential or CityBuildingStyle.Shop;

    /// <summary>
    /// Numbers every mesh in the order they were made (<see cref="Mesh.Renumber"/>), as if made on the thread
    /// that takes them: the drawing side then sorts the city as it did when one thread made it all.
    /// </summary>
    public void Renumber()
    {
        foreach (var m in made) m.Renumber();
    }

    /// <summary>The block's meshes, built through <paramref name="m"/> (which is left holding the far version's writers).</summary>
    public static CityBlockParts Make(CityBuildingMeshes m, CityBlock block, string[] windowsNames)
    {
        var p = new CityBlockParts();
        var name = block.Name;
        m.Reuse(block);
        m.Build();
        p.Ground = p.Sealed(m.Ground, name, " Ground");
        p.Walls = p.Sealed(m.Walls, name, " Walls");
        p.Roofs = p.Sealed(m.Roofs, name, " Roofs");
        if (!m.Trim.IsEmpty)
        {
            (p.Trim, p.FineTrim) = CityFineDetail.Split(m.Trim, name + " Trim", seal: true);
            if (p.Trim != null) p.made.Add(p.Trim);
            if (p.FineTrim != null) p.made.Add(p.FineTrim);
            m.Trim.Release();
        }
        foreach (var style in Styles) p.LitWindows[(int)style] = p.Sealed(m.LitWindows[(int)style], name, " ", windowsNames[(int)style]);
        p.DarkGlass = p.Sealed(m.DarkGlass, name, " Dark Windows");
        p.ShopGlass = p.Sealed(m.ShopGlass, name, " Shop Windows");
        p.Metal = p.Sealed(m.Metal, name, " Metal");
        p.Clock = p.Sealed(m.Clock, name, " Clock");
        if (!m.Collision.IsEmpty) p.made.Add(p.Collision = m.Collision.ToShapeMesh(name + " Collision"));
        m.Collision.Release();
        if (block.Buildings.Count > 0) p.Far(m, block, name, windowsNames);
        return p;
    }

    private void Far(CityBuildingMeshes m, CityBlock block, string name, string[] windowsNames)
    {
        m.Reuse(block);
        m.BuildFar();
        // Weighed from the writers' counts before any mesh is made: a block whose far version would not
        // pay makes none, instead of making them all to throw away.
        var farTriangles = m.Facades.TriangleCount + m.Walls.TriangleCount + m.Roofs.TriangleCount + m.Trim.TriangleCount
            + m.DarkGlass.TriangleCount + m.ShopGlass.TriangleCount;
        foreach (var style in Styles)
        {
            if (!NightOnly(style)) farTriangles += m.LitWindows[(int)style].TriangleCount;
            else if (LitWindows[(int)style] is { } lit) farTriangles += lit.TriangleCount;
        }
        // Worth it only where it draws well under what the near version draws that far off (not its fine trim).
        var nearTriangles = Count(Walls) + Count(Roofs) + Count(Trim) + Count(DarkGlass) + Count(ShopGlass);
        foreach (var lit in LitWindows) nearTriangles += Count(lit);
        if (farTriangles > CityViewDistances.FarBlocksShare * nearTriangles) return;
        HasFar = true;
        var far = name + " Far ";
        if (!m.Facades.IsEmpty) made.Add(FarFacades = m.Facades.ToMesh(far + "Facades"));
        FarWalls = Sealed(m.Walls, far, "Walls");
        FarRoofs = Sealed(m.Roofs, far, "Roofs");
        FarTrim = Sealed(m.Trim, far, "Trim");
        foreach (var style in Styles)
            if (!NightOnly(style)) FarLitWindows[(int)style] = Sealed(m.LitWindows[(int)style], far, windowsNames[(int)style]);
        FarDarkGlass = Sealed(m.DarkGlass, far, "Dark Windows");
        FarShopGlass = Sealed(m.ShopGlass, far, "Shop Windows");
        FarFrom = CityViewDistances.FarBlocksFrom(m.FoldedDetail);
    }

    private static int Count(Mesh? mesh) => mesh?.TriangleCount ?? 0;

    // Each writer's room goes back to the pool as soon as its mesh is made: a worker (and the workers
    // together) then hold about one block's vertices, not every writer grown to its own largest block.
    // Its name is put together only for a mesh that is made: most blocks leave most writers empty.
    private Mesh? Sealed(MeshWriter writer, string name, string suffix, string more = "")
    {
        if (writer.IsEmpty) return null;
        var mesh = writer.ToMesh(string.Concat(name, suffix, more), seal: true);
        writer.Release();
        made.Add(mesh);
        return mesh;
    }
}
