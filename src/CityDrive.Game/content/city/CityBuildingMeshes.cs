using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// The meshes of one block: its ground (courtyard, park with paths, or the plaza with its fountain) and
/// its buildings — brick and plaster houses with rows of windows, sills, doors and cornices; glass office
/// towers with mullions and lit floors; shops with awnings and shop windows; the landmarks; service
/// buildings and showrooms. Window glass goes into one writer per style (lit at night) or the dark one.
/// The same writers take the block's far version (<see cref="BuildFar"/>): every building a hair inside
/// its near walls, the houses' windows a picture on their walls, the small pieces left out.
/// </summary>
public sealed class CityBuildingMeshes
{
    private static readonly Color[] HouseWalls =
    {
        new(0.56f, 0.31f, 0.25f), new(0.64f, 0.40f, 0.30f), new(0.86f, 0.80f, 0.66f), new(0.78f, 0.72f, 0.60f),
        new(0.72f, 0.71f, 0.68f), new(0.62f, 0.70f, 0.76f), new(0.67f, 0.74f, 0.62f), new(0.82f, 0.63f, 0.40f),
        new(0.91f, 0.90f, 0.86f), new(0.74f, 0.55f, 0.48f),
    };

    private static readonly Color[] OfficeWalls =
    {
        new(0.56f, 0.59f, 0.63f), new(0.76f, 0.77f, 0.79f), new(0.42f, 0.44f, 0.48f), new(0.83f, 0.81f, 0.75f), new(0.62f, 0.56f, 0.50f),
        new(0.71f, 0.60f, 0.47f), new(0.36f, 0.31f, 0.27f), new(0.47f, 0.55f, 0.53f), new(0.66f, 0.45f, 0.36f),
    };

    // The bands between the floors of a banded office: dark bronze, white stone, slate.
    private static readonly Color[] OfficeBands = { new(0.22f, 0.18f, 0.14f), new(0.88f, 0.87f, 0.83f), new(0.30f, 0.33f, 0.38f) };

    private static readonly Color LobbyFrame = new(0.18f, 0.19f, 0.21f);

    private static readonly Color[] Awnings =
    {
        new(0.74f, 0.16f, 0.14f), new(0.16f, 0.46f, 0.28f), new(0.18f, 0.32f, 0.62f), new(0.90f, 0.52f, 0.14f), new(0.50f, 0.20f, 0.45f), new(0.92f, 0.86f, 0.30f),
    };

    private static readonly Color RoofFlat = new(0.38f, 0.38f, 0.40f);
    private static readonly Color RoofTiles = new(0.56f, 0.26f, 0.19f);
    private static readonly Color TrimLight = new(0.88f, 0.86f, 0.82f);
    private static readonly Color DoorColor = new(0.30f, 0.20f, 0.14f);
    private static readonly Color Stone = new(0.80f, 0.77f, 0.70f);

    private CityBlock block;

    public CityBuildingMeshes(CityBlock block) => this.block = block;

    /// <summary>Empties the writers for another block: the city builds every block through one set of them, grown once.</summary>
    public void Reuse(CityBlock next)
    {
        block = next;
        Ground.Clear();
        Walls.Clear();
        Roofs.Clear();
        Trim.Clear();
        DarkGlass.Clear();
        ShopGlass.Clear();
        Metal.Clear();
        Clock.Clear();
        foreach (var w in LitWindows) w.Clear();
        Collision.Clear();
        Facades.Clear();
    }

    /// <summary>Gives the writers' room to the writers filled next, once every block's meshes were taken.</summary>
    public void Release()
    {
        Reuse(block);
        foreach (var w in (ReadOnlySpan<MeshWriter>)[Ground, Walls, Roofs, Trim, DarkGlass, ShopGlass, Metal, Clock, Collision, .. LitWindows]) w.Release();
    }

    public MeshWriter Ground { get; } = new();
    public MeshWriter Walls { get; } = new();
    public MeshWriter Roofs { get; } = new();
    public MeshWriter Trim { get; } = new();
    public MeshWriter DarkGlass { get; } = new();
    public MeshWriter ShopGlass { get; } = new();
    public MeshWriter Metal { get; } = new();
    public MeshWriter Clock { get; } = new();
    public MeshWriter[] LitWindows { get; } = MakeWriters();

    /// <summary>The far version's house walls, their windows a picture laid over them (empty in the near version).</summary>
    public CityFarFacades Facades { get; } = new();

    /// <summary>The block for collisions: its ground and a box per building.</summary>
    public MeshWriter Collision { get; } = new();

    private static MeshWriter[] MakeWriters()
    {
        var w = new MeshWriter[Enum.GetValues<CityBuildingStyle>().Length];
        for (var i = 0; i < w.Length; i++) w[i] = new MeshWriter();
        return w;
    }

    public void Build()
    {
        far = false;
        GroundOf();
        foreach (var b in block.Buildings) Building(b);
        CollisionOf();
    }

    /// <summary>
    /// The block's far version, into the emptied writers (<see cref="Reuse"/> first): each building stands
    /// <see cref="FarInset"/> inside its near walls and under its near roof, so the near version covers it
    /// wherever both are drawn. A house's walls are one face a side (<see cref="Facades"/>) whose windows
    /// are a picture laid over them, and no lit windows are written for it: the far version draws the near
    /// version's lit panes at night (see <see cref="CityFarLights"/>); an office's dark stretches of glass run on as one pane; the
    /// sills, frames, door glass, the undersides of cornices and the ends of awnings are left out. The
    /// ground, the metal and the clock faces are not written: the near version keeps drawing those.
    /// Each building draws the same random numbers as in <see cref="Build"/>, so windows light alike.
    /// </summary>
    public void BuildFar()
    {
        far = true;
        FoldedDetail = 0f;
        GroundOf();
        foreach (var b in block.Buildings) Building(b);
        far = false;
    }

    /// <summary>How far the far version's walls stand inside the near walls, and its roofs under the near roofs, in metres.</summary>
    public const float FarInset = 0.2f;

    /// <summary>
    /// The widest detail the last <see cref="BuildFar"/> folded away, in metres: the spacing of a house's
    /// windows (0 when it folded nothing wider than a frame). The far version may take over where this is a few pixels.
    /// </summary>
    public float FoldedDetail { get; private set; }

    private bool far;

    // How much lower the far version's roofs stand.
    private float Drop => far ? FarInset : 0f;

    private void CollisionOf()
    {
        var y = CityJunctionShaper.SidewalkHeight;
        if (block.Kind != CityBlockKind.Water)
        {
            var outline = new Vector3[block.Outline.Count];
            for (var i = 0; i < outline.Length; i++) outline[i] = CityPolyline.To3(block.Outline[i], y);
            Collision.Polygon(outline, Color.White);
        }
        foreach (var b in block.Buildings)
        {
            Footprint(b);
            // A showroom's hall is walked into: its walls are built with its interior.
            if (b.Style == CityBuildingStyle.Showroom) continue;
            var top = y + (b.Style == CityBuildingStyle.Landmark && b.Variant == 0 ? 14f : b.Height);
            Box(y - 0.1f, top, Color.White, Collision);
        }
    }

    // ---- ground --------------------------------------------------------------------------------

    private void GroundOf()
    {
        if (block.Kind == CityBlockKind.Water) return;
        if (far)
        {
            // The ground stays drawn by the near version; only the fountain's stone goes far.
            if (block.Kind == CityBlockKind.Plaza) Fountain(CityPolyline.To3(block.Center, CityJunctionShaper.SidewalkHeight));
            return;
        }
        var y = CityJunctionShaper.SidewalkHeight;
        var outline = new Vector3[block.Outline.Count];
        for (var i = 0; i < outline.Length; i++) outline[i] = CityPolyline.To3(block.Outline[i], y);
        var color = block.Kind switch
        {
            CityBlockKind.Park => new Color(0.40f, 0.60f, 0.30f),
            CityBlockKind.Plaza => new Color(0.80f, 0.76f, 0.70f),
            _ => new Color(0.52f, 0.58f, 0.42f),
        };
        Ground.Polygon(outline, color);
        var c = block.Center;
        if (block.Kind == CityBlockKind.Park && block.Area > CityBlockPlanner.IslandArea)
        {
            // A path round the park, a little in from its edge.
            Ring(c, 0.80f, 0.86f, y + 0.01f, new Color(0.78f, 0.72f, 0.60f));
        }
        if (block.Kind == CityBlockKind.Plaza)
        {
            Ring(c, 0.30f, 0.36f, y + 0.01f, new Color(0.66f, 0.60f, 0.54f));
            Ring(c, 0.62f, 0.66f, y + 0.01f, new Color(0.66f, 0.60f, 0.54f));
            // The fountain: a stone basin with water and a column.
            var foot = CityPolyline.To3(c, y);
            Ground.Cylinder(foot + new Vector3(0f, 0.45f, 0f), 5.6f, 5.6f, 0.05f, 24, new Color(0.30f, 0.46f, 0.58f));
            Fountain(foot);
        }
    }

    private void Fountain(Vector3 foot)
    {
        // Far off the basin and the column take fewer sides, a hair smaller.
        var k = far ? 1f - FarInset / 6f : 1f;
        Trim.Cylinder(foot, 6f * k, 6f * k, 0.6f * k, far ? 12 : 24, Stone);
        Trim.Cylinder(foot, 0.8f * k, 0.6f * k, 3.2f * k, far ? 6 : 10, Stone);
        Trim.Cylinder(foot + new Vector3(0f, 3.2f * k, 0f), 1.8f * k, 1.6f * k, 0.3f * k, far ? 8 : 14, Stone);
    }

    private void Ring(Vector2 c, float k0, float k1, float y, Color color)
    {
        var o = block.Outline;
        for (var i = 0; i < o.Count; i++)
        {
            var a = o[i];
            var b = o[(i + 1) % o.Count];
            Ground.Quad(P(c + (a - c) * k0, y), P(c + (b - c) * k0, y), P(c + (b - c) * k1, y), P(c + (a - c) * k1, y), Vector3.UnitY, color);
        }
    }

    // ---- buildings -----------------------------------------------------------------------------

    private void Building(CityBuilding b)
    {
        var random = new RandomSource(b.Variant * 7919 + (int)(b.Center.X * 13f) + (int)(b.Center.Y * 17f));
        switch (b.Style)
        {
            case CityBuildingStyle.Office:
                Office(b, random);
                break;
            case CityBuildingStyle.Shop:
                House(b, random, shop: true);
                break;
            case CityBuildingStyle.Landmark:
                Landmark(b, random);
                break;
            case CityBuildingStyle.Service:
                Service(b, random);
                break;
            case CityBuildingStyle.Showroom:
                Showroom(b);
                break;
            default:
                House(b, random, shop: false);
                break;
        }
    }

    private readonly Vector2[] corners = new Vector2[4];

    private void Footprint(CityBuilding b)
    {
        b.Corners(corners);
        if (!far) return;
        // Every wall moves in by the inset: each corner along both of its walls.
        Span<Vector2> moved = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var k = corners[i];
            moved[i] = k + (Vector2.Normalize(corners[(i + 1) % 4] - k) + Vector2.Normalize(corners[(i + 3) % 4] - k)) * FarInset;
        }
        moved.CopyTo(corners);
    }

    // Faces of the footprint: (a, b, outward) with a→b running counter-clockwise; face 3 is the front.
    private (Vector2 A, Vector2 B, Vector3 Out) Face(int i)
    {
        var a = corners[i];
        var b = corners[(i + 1) % 4];
        var d = Vector2.Normalize(b - a);
        return (a, b, CityPolyline.To3(CityPolyline.Right(d)));
    }

    private void Box(float y0, float y1, Color color, MeshWriter into, float inset = 0f)
    {
        var c = (corners[0] + corners[2]) / 2f;
        Span<Vector2> k = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++) k[i] = corners[i] + Vector2.Normalize(c - corners[i]) * inset;
        for (var i = 0; i < 4; i++)
        {
            var a = k[i];
            var b = k[(i + 1) % 4];
            into.Wall(a, b, y0, y1, CityPolyline.To3(CityPolyline.Right(Vector2.Normalize(b - a))), color);
        }
        var top = new Vector3[] { P(k[0], y1), P(k[1], y1), P(k[2], y1), P(k[3], y1) };
        into.Polygon(top, color);
    }

    private void House(CityBuilding b, RandomSource random, bool shop)
    {
        Footprint(b);
        var wall = HouseWalls[random.Next(HouseWalls.Length)];
        var baseY = CityJunctionShaper.SidewalkHeight;
        var floorHeight = shop ? 3.4f : 3.1f;
        var floors = Math.Max(1, (int)MathF.Round((b.Height - 0.8f) / floorHeight));
        var top = baseY + b.Height;
        var roof = top - Drop;
        if (!far) Box(baseY, roof, wall, Walls);

        var pitched = !shop && floors <= 4 && b.Width <= 18f && random.Chance(0.6f);
        var litChance = random.Range(0.35f, 0.7f);
        var windowWidth = random.Range(1.1f, 1.5f);
        var bay = random.Range(2.8f, 3.6f);
        for (var f = 0; f < 4; f++)
        {
            var (a, e, n) = Face(f);
            var length = Vector2.Distance(a, e);
            var dir = Vector2.Normalize(e - a);
            var front = f == 3;
            var firstFloor = 0;
            if (shop && front)
            {
                // The shop front: a wide window, a door, the awning and a fascia above it.
                firstFloor = 1;
                var inset = 0.8f;
                LitPane(ShopGlass, a + dir * inset, e - dir * inset, baseY + 0.5f, baseY + 2.3f, n, 0.05f, ShopGlow);
                LitPane(ShopGlass, a + dir * inset, e - dir * inset, baseY + 2.3f, baseY + 3.0f, n, 0.05f, TransomGlow);
                // The window in frames a metre and a half apart, on a stall riser, the door in the middle.
                if (!far)
                {
                    Pane(Trim, a + dir * inset, e - dir * inset, baseY + 0.35f, baseY + 0.5f, n, 0.07f, DoorColor);
                    var lights = Math.Max(2, (int)((length - 2f * inset) / 1.5f));
                    for (var k = 1; k < lights; k++)
                    {
                        var m = a + dir * (inset + (length - 2f * inset) * k / lights);
                        Pane(Trim, m - dir * 0.04f, m + dir * 0.04f, baseY + 0.5f, baseY + 3.0f, n, 0.06f, DoorColor);
                    }
                }
                Pane(Trim, a + dir * (length / 2f - 0.6f), a + dir * (length / 2f + 0.6f), baseY, baseY + 2.4f, n, 0.07f, DoorColor);
                if (!far) LitPane(ShopGlass, a + dir * (length / 2f - 0.45f), a + dir * (length / 2f + 0.45f), baseY + 0.9f, baseY + 2.25f, n, 0.08f, MeshWriter.Shade(ShopGlow, 0.9f));
                var awning = Awnings[random.Next(Awnings.Length)];
                Awning(a + dir * 0.3f, e - dir * 0.3f, baseY, n, awning);
                Pane(Trim, a + dir * 0.2f, e - dir * 0.2f, baseY + 3.45f, baseY + 3.95f, n, 0.08f, MeshWriter.Shade(awning, 0.8f));
            }
            // The bays are laid out along the near wall, so the far version's windows fall where the near ones are.
            var a0 = a - dir * Drop;
            var columns = Math.Max(1, (int)((length + 2f * Drop) / bay));
            var step = (length + 2f * Drop) / columns;
            if (far)
            {
                // The wall with its windows in the picture: plain under a shop front and above the last row.
                FoldedDetail = MathF.Max(FoldedDetail, step);
                var rows = floors;
                while (pitched && rows > 0 && baseY + (rows - 1) * floorHeight + (rows == 1 ? 2.3f : 2.4f) > top - 0.3f) rows--;
                var from = baseY + firstFloor * floorHeight;
                var upTo = MathF.Max(from, MathF.Min(roof, baseY + rows * floorHeight));
                Facades.Wall(a, e, baseY, from, n, wall, 0f, -Drop, floorHeight, baseY);
                Facades.Wall(a, e, from, upTo, n, wall, step, -Drop, floorHeight, baseY);
                Facades.Wall(a, e, upTo, roof, n, wall, 0f, -Drop, floorHeight, baseY);
            }
            for (var fl = firstFloor; fl < floors; fl++)
            {
                var y0 = baseY + fl * floorHeight + (fl == 0 ? 0.9f : 0.85f);
                var y1 = y0 + (fl == 0 ? 1.4f : 1.55f);
                if (pitched && y1 > top - 0.3f) break;
                for (var k = 0; k < columns; k++)
                {
                    var m = a0 + dir * (step * (k + 0.5f));
                    if (fl == 0 && front && k == columns / 2)
                    {
                        Pane(Trim, m - dir * 0.6f, m + dir * 0.6f, baseY, baseY + 2.3f, n, 0.06f, DoorColor);
                        continue;
                    }
                    var lit = random.Chance(litChance);
                    // The far version shows the near version's own lit panes (see CityBuilder).
                    if (far) continue;
                    Window(lit, b, m - dir * (windowWidth / 2f), m + dir * (windowWidth / 2f), y0, y1, n, 0.04f);
                    Pane(Trim, m - dir * (windowWidth / 2f + 0.1f), m + dir * (windowWidth / 2f + 0.1f), y0 - 0.12f, y0, n, 0.1f, TrimLight);
                }
            }
            // A band between the ground floor and the ones above.
            if (floors > 1) Pane(Trim, a, e, baseY + floorHeight - 0.1f, baseY + floorHeight + 0.12f, n, 0.06f, MeshWriter.Shade(wall, 0.82f));
        }

        if (pitched)
        {
            // A gable roof with its ridge along the street.
            var ridge = roof + MathF.Min(b.Depth, 12f) * 0.35f - Drop;
            var mid0 = (corners[0] + corners[1]) / 2f;
            var mid1 = (corners[2] + corners[3]) / 2f;
            var front0 = P(corners[3], roof);
            var front1 = P(corners[0], roof);
            var back0 = P(corners[2], roof);
            var back1 = P(corners[1], roof);
            var r0 = P(mid1, ridge);
            var r1 = P(mid0, ridge);
            var fn = CityPolyline.To3(b.Front) + Vector3.UnitY;
            Roofs.Quad(front1, front0, r0, r1, fn, RoofTiles);
            Roofs.Quad(back1, back0, r0, r1, -CityPolyline.To3(b.Front) + Vector3.UnitY, MeshWriter.Shade(RoofTiles, 0.9f));
            var side = CityPolyline.To3(CityPolyline.Right(b.Front));
            Walls.Triangle(front0, back0, r0, side, wall);
            Walls.Triangle(front1, back1, r1, -side, wall);
        }
        else
        {
            Cornice(roof, MeshWriter.Shade(wall, 0.85f), 0.45f);
            Roofs.Polygon(new[] { P(corners[0], roof + 0.01f), P(corners[1], roof + 0.01f), P(corners[2], roof + 0.01f), P(corners[3], roof + 0.01f) }, RoofFlat);
            if (random.Chance(0.5f)) RoofBox(b, roof, random);
        }
    }

    private void Office(CityBuilding b, RandomSource random)
    {
        Footprint(b);
        var wall = OfficeWalls[random.Next(OfficeWalls.Length)];
        var baseY = CityJunctionShaper.SidewalkHeight;
        var top = baseY + b.Height;
        var roof = top - Drop;
        const float floorHeight = 3.6f;
        const float lobby = 4.5f;
        Box(baseY, roof, wall, Walls);
        var floors = Math.Max(1, (int)((b.Height - lobby) / floorHeight));
        var mullion = random.Range(1.4f, 2.2f);
        var litChance = random.Range(0.45f, 0.8f);
        var banded = random.Chance(0.4f);
        var band = OfficeBands[random.Next(OfficeBands.Length)];
        for (var f = 0; f < 4; f++)
        {
            var (a, e, n) = Face(f);
            var length = Vector2.Distance(a, e);
            var dir = Vector2.Normalize(e - a);
            Lobby(a, e, n, baseY, baseY + lobby - 0.4f, front: f == 3);
            // Glass and mullions are laid out along the near wall, so the far version's fall where the near ones are.
            var a0 = a - dir * Drop;
            var span = length + 2f * Drop;
            for (var fl = 0; fl < floors; fl++)
            {
                var y0 = baseY + lobby + fl * floorHeight + 0.9f;
                var y1 = y0 + floorHeight - 1.2f;
                if (y1 > top - 0.8f) break;
                // Each floor's glass in stretches, some of them lit.
                var pieces = Math.Max(1, (int)(span / 7f));
                // Far off, stretches of dark glass side by side run on as one pane.
                var dark = -1;
                for (var k = 0; k < pieces; k++)
                {
                    var p0 = a0 + dir * (0.4f + (span - 0.8f) * k / pieces);
                    var p1 = a0 + dir * (0.4f + (span - 0.8f) * (k + 1) / pieces);
                    // A whole stretch of office glass lit at once glows softer than a single window.
                    var lit = random.Chance(litChance);
                    if (!far) Window(lit, b, p0, p1, y0, y1, n, 0.03f, 0.75f);
                    else if (!lit) dark = dark < 0 ? k : dark;
                    else
                    {
                        if (dark >= 0) Pane(DarkGlass, a0 + dir * (0.4f + (span - 0.8f) * dark / pieces), p0, y0, y1, n, 0.03f, Color.White);
                        dark = -1;
                        Window(true, b, p0, p1, y0, y1, n, 0.03f, 0.75f);
                    }
                }
                if (dark >= 0) Pane(DarkGlass, a0 + dir * (0.4f + (span - 0.8f) * dark / pieces), a0 + dir * (span - 0.4f), y0, y1, n, 0.03f, Color.White);
                // A banded tower shows a proud band under every floor's glass in place of upright mullions.
                if (banded) Pane(Trim, a - dir * 0.1f, e + dir * 0.1f, y0 - 0.9f, y0 - 0.15f, n, 0.12f, band);
            }
            if (banded) continue;
            var count = (int)(span / mullion);
            for (var k = 1; k < count; k++)
            {
                var m = a0 + dir * (span * k / count);
                Pane(Trim, m - dir * 0.08f, m + dir * 0.08f, baseY + lobby, top - 0.6f, n, 0.1f, MeshWriter.Shade(wall, 1.1f));
            }
        }
        Cornice(roof, MeshWriter.Shade(wall, 0.8f), 0.6f);
        Roofs.Polygon(new[] { P(corners[0], roof + 0.01f), P(corners[1], roof + 0.01f), P(corners[2], roof + 0.01f), P(corners[3], roof + 0.01f) }, RoofFlat);
        // The plant room on the roof and, on the tall ones, a mast.
        var saved = (Vector2[])corners.Clone();
        var c = (corners[0] + corners[2]) / 2f;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = c + (corners[i] - c) * 0.45f;
            if (far) corners[i] += Vector2.Normalize(c - corners[i]) * FarInset;
        }
        Box(roof, top + 3.5f - Drop, MeshWriter.Shade(wall, 0.9f), Walls);
        Array.Copy(saved, corners, 4);
        if (b.Height > 50f && !far) Metal.Cylinder(P(c, top + 3.5f), 0.25f, 0.05f, 12f, 6, new Color(0.6f, 0.6f, 0.62f));
    }

    private void Landmark(CityBuilding b, RandomSource random)
    {
        Footprint(b);
        var baseY = CityJunctionShaper.SidewalkHeight;
        var c = (corners[0] + corners[2]) / 2f;
        var saved = (Vector2[])corners.Clone();
        switch (b.Variant)
        {
            case 0:
            {
                // The tower: a stone podium, a glass shaft with two setbacks, a spire.
                Box(baseY, baseY + 14f, Stone, Walls);
                Cornice(baseY + 14f, MeshWriter.Shade(Stone, 0.9f), 0.5f);
                var y = baseY + 14f;
                var levels = new[] { (0.8f, 70f), (0.62f, 40f), (0.45f, 22f) };
                foreach (var (scale, height) in levels)
                {
                    for (var i = 0; i < 4; i++) corners[i] = c + (saved[i] - c) * scale;
                    Box(y, y + height, new Color(0.45f, 0.50f, 0.56f), Walls);
                    for (var f = 0; f < 4; f++)
                    {
                        var (a, e, n) = Face(f);
                        var dir = Vector2.Normalize(e - a);
                        for (var fy = y + 1f; fy + 2.6f < y + height - 0.5f; fy += 3.6f)
                            Window(random.Chance(0.7f), b, a + dir * 0.3f, e - dir * 0.3f, fy, fy + 2.6f, n, 0.03f);
                    }
                    y += height;
                    Cornice(y, new Color(0.75f, 0.72f, 0.64f), 0.4f);
                }
                if (!far) Metal.Cylinder(P(c, y), 1.2f, 0.05f, 26f, 8, new Color(0.78f, 0.76f, 0.70f));
                break;
            }
            case 1:
            {
                // The hall: stone walls with tall windows, a portico of columns, a drum and a dome.
                var h = 18f;
                Box(baseY, baseY + h, Stone, Walls);
                for (var f = 0; f < 4; f++)
                {
                    var (a, e, n) = Face(f);
                    var length = Vector2.Distance(a, e);
                    var dir = Vector2.Normalize(e - a);
                    var count = Math.Max(2, (int)(length / 4.5f));
                    for (var k = 0; k < count; k++)
                    {
                        var m = a + dir * (length * (k + 0.5f) / count);
                        Window(random.Chance(0.6f), b, m - dir * 0.9f, m + dir * 0.9f, baseY + 3f, baseY + 12f, n, 0.04f);
                    }
                }
                Cornice(baseY + h, MeshWriter.Shade(Stone, 0.92f), 0.8f);
                var (fa, fe, fn) = Face(3);
                var fdir = Vector2.Normalize(fe - fa);
                var flen = Vector2.Distance(fa, fe);
                for (var k = 0; k < 6; k++)
                {
                    var m = fa + fdir * (flen * (k + 0.5f) / 6f) + new Vector2(fn.X, fn.Z) * 3f;
                    Trim.Cylinder(P(m, baseY), 0.6f, 0.5f, h - 2f, far ? 6 : 10, Stone);
                }
                var pl = fa + new Vector2(fn.X, fn.Z) * 3.8f;
                var pr = fe + new Vector2(fn.X, fn.Z) * 3.8f;
                Trim.Box(P((pl + pr) / 2f, baseY + h - 1f) + Vector3.Zero, CityPolyline.To3((pr - pl) / 2f), new Vector3(0f, 1f, 0f), fn * 2.3f, MeshWriter.Shade(Stone, 0.95f));
                var apex = P((fa + fe) / 2f + new Vector2(fn.X, fn.Z) * 3.8f, baseY + h + 4f);
                Trim.Triangle(P(pl, baseY + h), P(pr, baseY + h), apex, fn, Stone);
                var radius = MathF.Min(b.Width, b.Depth) * 0.32f;
                Walls.Cylinder(P(c, baseY + h), radius, radius, 5f, 20, MeshWriter.Shade(Stone, 0.95f));
                Dome(P(c, baseY + h + 5f), radius * 1.02f, new Color(0.42f, 0.58f, 0.52f));
                break;
            }
            default:
            {
                // The clock tower over a low hall.
                Box(baseY, baseY + 12f, new Color(0.62f, 0.36f, 0.28f), Walls);
                Cornice(baseY + 12f, Stone, 0.4f);
                var side = MathF.Min(b.Width, b.Depth) * 0.45f;
                var f = b.Front;
                var r = CityPolyline.Right(f);
                corners[0] = c + f * side / 2f - r * side / 2f;
                corners[1] = c - f * side / 2f - r * side / 2f;
                corners[2] = c - f * side / 2f + r * side / 2f;
                corners[3] = c + f * side / 2f + r * side / 2f;
                var top = baseY + b.Height;
                Box(baseY + 12f, top, new Color(0.64f, 0.38f, 0.30f), Walls);
                for (var k = 0; k < 4; k++)
                {
                    var (a, e, n) = Face(k);
                    var m = (a + e) / 2f;
                    var disc = P(m, top - side * 0.6f) + n * 0.08f;
                    if (!far) Disc(Clock, disc, n, side * 0.32f);
                    var dir = Vector2.Normalize(e - a);
                    for (var y = baseY + 16f; y < top - side * 1.2f; y += 7f)
                        Pane(DarkGlass, m - dir * 0.5f, m + dir * 0.5f, y, y + 3.2f, n, 0.04f, Color.White);
                }
                Cornice(top, Stone, 0.5f);
                var apex = P(c, top + side * 1.3f);
                for (var k = 0; k < 4; k++)
                {
                    var (a, e, n) = Face(k);
                    Roofs.Triangle(P(a, top + 0.5f), P(e, top + 0.5f), apex, n + Vector3.UnitY, new Color(0.30f, 0.44f, 0.40f));
                }
                break;
            }
        }
        Array.Copy(saved, corners, 4);
    }

    private void Service(CityBuilding b, RandomSource random)
    {
        Footprint(b);
        var baseY = CityJunctionShaper.SidewalkHeight;
        var top = baseY + b.Height;
        var stripe = b.Variant < 10 ? new Color(0.15f, 0.55f, 0.30f) : new Color(0.90f, 0.50f, 0.12f);
        Box(baseY, top - Drop, new Color(0.86f, 0.86f, 0.84f), Walls);
        var (a, e, n) = Face(3);
        var length = Vector2.Distance(a, e);
        var dir = Vector2.Normalize(e - a);
        if (b.Variant < 10)
        {
            LitPane(ShopGlass, a + dir * 1f, e - dir * 1f, baseY + 0.3f, baseY + 3f, n, 0.04f, ShopGlow);
        }
        else
        {
            var doors = Math.Max(1, (int)(length / 7f));
            for (var k = 0; k < doors; k++)
            {
                var m = a + dir * (length * (k + 0.5f) / doors);
                if (!far) Pane(Metal, m - dir * 2.4f, m + dir * 2.4f, baseY, baseY + 4.2f, n, 0.05f, new Color(0.55f, 0.57f, 0.60f));
            }
        }
        Pane(Trim, a, e, top - 1.2f, top - 0.2f, n, 0.12f, stripe);
        var roof = top - Drop;
        Roofs.Polygon(new[] { P(corners[0], roof + 0.01f), P(corners[1], roof + 0.01f), P(corners[2], roof + 0.01f), P(corners[3], roof + 0.01f) }, RoofFlat);
        _ = random;
    }

    private void Showroom(CityBuilding b)
    {
        Footprint(b);
        var baseY = CityJunctionShaper.SidewalkHeight;
        var top = baseY + b.Height - Drop;
        Box(baseY, baseY + 0.3f, Stone, Trim);
        for (var f = 0; f < 4; f++)
        {
            var (a, e, n) = Face(f);
            LitPane(ShopGlass, a, e, baseY + 0.3f, top - 1.2f, n, 0f, ShowroomGlow);
            Pane(Trim, a, e, top - 1.2f, top, n, 0.0f, new Color(0.20f, 0.22f, 0.26f));
        }
        var c = (corners[0] + corners[2]) / 2f;
        var roof = new Vector3[4];
        for (var i = 0; i < 4; i++) roof[i] = P(c + (corners[i] - c) * 1.06f, top);
        Roofs.Polygon(roof, new Color(0.25f, 0.26f, 0.30f));
        Roofs.Polygon(roof, new Color(0.25f, 0.26f, 0.30f), up: false);
        Walls.Polygon(new[] { P(corners[0], baseY + 0.31f), P(corners[1], baseY + 0.31f), P(corners[2], baseY + 0.31f), P(corners[3], baseY + 0.31f) }, new Color(0.85f, 0.85f, 0.86f));
    }

    // ---- pieces --------------------------------------------------------------------------------

    // A flat panel on a facade from a to b (on the ground), standing `proud` in front of it.
    /// <summary>
    /// An office's ground floor along one face: glass between slim frames, a transom bar, the upper
    /// band of the glass brighter where the lobby's ceiling lights show through, and on the front a pair
    /// of glass doors in a dark frame.
    /// </summary>
    private void Lobby(Vector2 a, Vector2 e, Vector3 n, float y0, float y1, bool front)
    {
        var length = Vector2.Distance(a, e);
        var dir = Vector2.Normalize(e - a);
        var transom = y0 + 2.8f;
        LitPane(ShopGlass, a + dir * 0.5f, e - dir * 0.5f, y0, transom, n, 0.04f, MeshWriter.Shade(ShopGlow, 0.85f));
        LitPane(ShopGlass, a + dir * 0.5f, e - dir * 0.5f, transom, y1, n, 0.04f, TransomGlow);
        // Far off the frames are under a pixel wide, and the doors' glass is the lobby's.
        if (far) return;
        Pane(Trim, a + dir * 0.5f, e - dir * 0.5f, transom - 0.06f, transom + 0.06f, n, 0.07f, LobbyFrame);
        var bays = Math.Max(2, (int)((length - 1f) / 1.6f));
        for (var k = 1; k < bays; k++)
        {
            var m = a + dir * (0.5f + (length - 1f) * k / bays);
            Pane(Trim, m - dir * 0.05f, m + dir * 0.05f, y0, y1, n, 0.07f, LobbyFrame);
        }
        if (!front || length < 6f) return;
        var mid = a + dir * (length / 2f);
        Pane(Trim, mid - dir * 1.2f, mid + dir * 1.2f, y0, transom, n, 0.08f, LobbyFrame);
        LitPane(ShopGlass, mid - dir * 1.08f, mid - dir * 0.04f, y0 + 0.08f, transom - 0.1f, n, 0.09f, new Color(0.9f, 0.92f, 0.95f));
        LitPane(ShopGlass, mid + dir * 0.04f, mid + dir * 1.08f, y0 + 0.08f, transom - 0.1f, n, 0.09f, new Color(0.9f, 0.92f, 0.95f));
    }

    // Shop fronts and lobbies glow warm from within; a showroom's glass walls glow paler and dimmer, so
    // at dusk a whole glazed facade does not light up as one flat panel.
    private static readonly Color ShopGlow = new(1f, 0.70f, 0.38f);
    private static readonly Color TransomGlow = new(1f, 0.76f, 0.46f);
    private static readonly Color ShowroomGlow = new(0.74f, 0.68f, 0.58f);

    // What lights a lit window, as its vertex colour (the lit glass takes its glow from it): homes mostly
    // warm lamps, some dim or bluish with a screen; offices cool tubes and warm desk lights about evenly.
    // The tone curve pulls bright light toward white, so warm lights are saturated here (little blue),
    // or they would come out cream. Picked from the pane's place, so the building's own random draws
    // stay as they were.
    private static readonly Color[] HomeGlows =
    [
        new(1f, 0.66f, 0.30f), new(1f, 0.62f, 0.26f), new(0.96f, 0.56f, 0.22f), new(0.80f, 0.48f, 0.20f),
        new(1f, 0.74f, 0.40f), new(0.66f, 0.40f, 0.18f), new(0.50f, 0.62f, 0.92f), new(1f, 0.82f, 0.56f),
    ];

    private static readonly Color[] OfficeGlows =
    [
        new(0.76f, 0.88f, 1f), new(0.70f, 0.82f, 0.98f), new(0.86f, 0.92f, 1f), new(0.56f, 0.66f, 0.84f),
        new(1f, 0.72f, 0.40f), new(1f, 0.80f, 0.52f), new(0.92f, 0.62f, 0.30f), new(1f, 0.66f, 0.34f),
    ];

    /// <summary>The glow colour of a lit pane of a building of <paramref name="style"/> at that place.</summary>
    public static Color WindowGlow(CityBuildingStyle style, Vector2 at, float y)
    {
        var h = unchecked((uint)((int)MathF.Floor(at.X * 4f) * 73856093 ^ (int)MathF.Floor(at.Y * 4f) * 19349663 ^ (int)MathF.Floor(y * 4f) * 83492791));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        var glows = style is CityBuildingStyle.Office or CityBuildingStyle.Showroom ? OfficeGlows : HomeGlows;
        // Rooms are lit more and less brightly, not all at one level.
        var level = 0.62f + 0.38f * ((h >> 8) % 16u) / 15f;
        return MeshWriter.Shade(glows[h % (uint)glows.Length], level);
    }

    private void Window(bool lit, CityBuilding b, Vector2 a, Vector2 e, float y0, float y1, Vector3 n, float proud, float glow = 1f)
    {
        if (lit) LitPane(LitWindows[(int)b.Style], a, e, y0, y1, n, proud, MeshWriter.Shade(WindowGlow(b.Style, a, y0), glow));
        else Pane(DarkGlass, a, e, y0, y1, n, proud, Color.White);
    }

    /// <summary>The awning over a shop front from <paramref name="a"/> to <paramref name="e"/>, on a street floor at <paramref name="baseY"/>.</summary>
    // The cloth falls steeply from under the fascia and ends in a valance: a shallow awning lies almost in
    // line with a pedestrian's eye, so from the pavement it showed as a thin sliver; a steep one with its
    // hanging edge shows its colour (and its shaded underside) from the street, while still clearing heads.
    private void Awning(Vector2 a, Vector2 e, float baseY, Vector3 n, Color color)
    {
        const float reach = AwningReach;
        var hi = baseY + 3.4f;
        var lo = baseY + 2.55f;
        var hem = lo - AwningValance;
        var wall = n * 0.05f;
        var out3 = n * reach;
        var under = MeshWriter.Shade(color, 0.6f);
        var w0 = P(a, hi) + wall;
        var w1 = P(e, hi) + wall;
        var o0 = P(a, lo) + out3;
        var o1 = P(e, lo) + out3;
        Trim.Quad(w0, w1, o1, o0, n + Vector3.UnitY, color);
        if (far)
        {
            // From afar the cloth and its hem; the underside and the cheeks are what a passer-by sees.
            Trim.Quad(o0, o1, P(e, hem) + out3, P(a, hem) + out3, n, color);
            return;
        }
        Trim.Quad(w0, w1, o1, o0, -n - Vector3.UnitY, under);
        // The valance, seen from the street and from under the awning.
        Trim.Quad(o0, o1, P(e, hem) + out3, P(a, hem) + out3, n, color);
        Trim.Quad(o0, o1, P(e, hem) + out3, P(a, hem) + out3, -n, under);
        // The cheeks at either end, from the wall out to the valance's hem, shaded on their inner faces.
        var side = CityPolyline.To3(Vector2.Normalize(e - a));
        Trim.Quad(w0, o0, P(a, hem) + out3, P(a, lo) + wall, -side, color);
        Trim.Quad(w0, o0, P(a, hem) + out3, P(a, lo) + wall, side, under);
        Trim.Quad(w1, o1, P(e, hem) + out3, P(e, lo) + wall, side, color);
        Trim.Quad(w1, o1, P(e, hem) + out3, P(e, lo) + wall, -side, under);
    }

    /// <summary>How far an awning reaches out from the shop front, in metres.</summary>
    public const float AwningReach = 1.4f;

    /// <summary>How deep the hanging edge at an awning's front is, in metres.</summary>
    public const float AwningValance = 0.3f;

    private static void Pane(MeshWriter into, Vector2 a, Vector2 b, float y0, float y1, Vector3 n, float proud, Color color)
    {
        var o = n * proud;
        into.Quad(P(a, y0) + o, P(b, y0) + o, P(b, y1) + o, P(a, y1) + o, n, color);
    }

    // Lit glass carries the height up the pane in its colour's alpha (0 at the sill, 1 at the head), so
    // the lit shader can draw the room behind it (floor, back wall, ceiling lamps) without texture
    // coordinates; the glass is opaque, so the alpha is free.
    private static void LitPane(MeshWriter into, Vector2 a, Vector2 b, float y0, float y1, Vector3 n, float proud, Color color)
    {
        var o = n * proud;
        into.Quad(P(a, y0) + o, P(b, y0) + o, P(b, y1) + o, P(a, y1) + o, n, color with { a = 0f }, color with { a = 1f });
    }

    private void Cornice(float top, Color color, float height)
    {
        for (var f = 0; f < 4; f++)
        {
            var (a, e, n) = Face(f);
            var dir = CityPolyline.To3(Vector2.Normalize(e - a));
            var o = n * 0.25f;
            var pa = P(a, top) - dir * 0.25f;
            var pe = P(e, top) + dir * 0.25f;
            Trim.Quad(pa + o, pe + o, pe + o + new Vector3(0f, height, 0f), pa + o + new Vector3(0f, height, 0f), n, color);
            if (far)
            {
                // The ledge's top and the parapet's cap as one face; from afar nobody sees under it.
                Trim.Quad(pa + new Vector3(0f, height, 0f) - o * 0.8f, pe + new Vector3(0f, height, 0f) - o * 0.8f, pe + o + new Vector3(0f, height, 0f), pa + o + new Vector3(0f, height, 0f), Vector3.UnitY, color);
                continue;
            }
            Trim.Quad(pa, pe, pe + o, pa + o, -Vector3.UnitY, MeshWriter.Shade(color, 0.7f));
            Trim.Quad(pa + new Vector3(0f, height, 0f), pe + new Vector3(0f, height, 0f), pe + o + new Vector3(0f, height, 0f), pa + o + new Vector3(0f, height, 0f), Vector3.UnitY, color);
            // A cap over the parapet, so the roof's edge reads from above.
            Trim.Quad(pa + new Vector3(0f, height, 0f), pe + new Vector3(0f, height, 0f), pe + new Vector3(0f, height, 0f) - o * 0.8f, pa + new Vector3(0f, height, 0f) - o * 0.8f, Vector3.UnitY, color);
        }
    }

    private void RoofBox(CityBuilding b, float top, RandomSource random)
    {
        var c = (corners[0] + corners[2]) / 2f + b.Front * random.Range(-2f, 2f);
        Roofs.UprightBox(P(c, top), random.Range(0f, 90f), new Vector3(random.Range(1.5f, 3f), random.Range(1f, 2f), random.Range(1.5f, 3f)), new Color(0.62f, 0.63f, 0.64f));
    }

    private void Dome(Vector3 centre, float radius, Color color)
    {
        const int rings = 6;
        const int sides = 20;
        for (var r = 0; r < rings; r++)
        {
            var a0 = r * MathF.PI / 2f / rings;
            var a1 = (r + 1) * MathF.PI / 2f / rings;
            for (var s = 0; s < sides; s++)
            {
                var b0 = s * MathF.Tau / sides;
                var b1 = (s + 1) * MathF.Tau / sides;
                Vector3 At(float a, float b) => centre + new Vector3(MathF.Cos(a) * MathF.Cos(b), MathF.Sin(a), MathF.Cos(a) * MathF.Sin(b)) * radius;
                var p00 = At(a0, b0);
                var p01 = At(a0, b1);
                var p11 = At(a1, b1);
                var p10 = At(a1, b0);
                var outward = Vector3.Normalize((p00 + p11) / 2f - centre);
                if (r == rings - 1) Roofs.Triangle(p00, p01, p11, outward, color);
                else Roofs.Quad(p00, p01, p11, p10, outward, color);
            }
        }
    }

    private static void Disc(MeshWriter into, Vector3 centre, Vector3 n, float radius)
    {
        var u = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
        var v = Vector3.UnitY;
        const int sides = 16;
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            into.Triangle(centre, centre + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius, centre + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius, n, Color.White);
        }
    }

    private static Vector3 P(Vector2 p, float y) => CityPolyline.To3(p, y);
}
