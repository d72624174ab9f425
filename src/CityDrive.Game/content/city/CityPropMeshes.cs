/*
 * Models the city's street furniture in code from boxes, tapered cylinders, discs and leaf lumps.
 * The constructor runs one drawing action per mesh through Make, which gives each action its own
 * MeshWriter, and keeps the results in get-only properties. Most meshes stand with their foot at
 * the origin; the signal lenses are instead centred on it and have to be moved to LensOffset. That
 * method and SignalHead compute the lamp heights separately from the same numbers, so the two must
 * change together.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// The shared meshes of the street furniture, made once per city and drawn by every prop of their kind:
/// lamps (pole and glowing head apart, so the glow can have its own material), benches, bins, signs,
/// bus shelters, trees, hydrants, guard rails, signal heads with their three lenses, and the site
/// fittings (fuel canopy and pump, speed camera, police booth). Local +z is the way a prop faces.
/// </summary>
public sealed class CityPropMeshes
{
    private static readonly Color PoleGreen = new(0.20f, 0.25f, 0.24f);
    /// <summary>
    /// Shared by the highway lamps, sign poles, shelter frame, guard rails and speed camera, so a
    /// new tint shows on all of them.
    /// </summary>
    private static readonly Color Steel = new(0.55f, 0.57f, 0.60f);
    private static readonly Color Wood = new(0.55f, 0.36f, 0.20f);
    private static readonly Color BinGreen = new(0.14f, 0.30f, 0.22f);
    private static readonly Color SignGreen = new(0.10f, 0.42f, 0.26f);
    private static readonly Color Bark = new(0.36f, 0.26f, 0.18f);
    /// <summary>
    /// Also colours the bench's legs and back posts, not just the signal heads.
    /// </summary>
    private static readonly Color SignalBody = new(0.12f, 0.13f, 0.12f);

    /// <summary>
    /// Box takes a centre and three half-extent vectors, so a 0.85 along z is 1.7 m long.
    /// UprightBox takes the middle of its base and full sizes. Cylinder takes its foot, bottom
    /// radius, top radius, height and number of sides. Mixing up half and full sizes doubles or
    /// halves a part.
    /// </summary>
    public CityPropMeshes()
    {
        LampPole = Make("Street Lamp", w =>
        {
            w.Cylinder(Vector3.Zero, 0.13f, 0.08f, 7.6f, 8, PoleGreen);
            w.Cylinder(Vector3.Zero, 0.22f, 0.18f, 0.9f, 8, PoleGreen);
            // The arm runs from z = -0.05, inside the pole, to 1.65, inside the lamp housing that
            // starts at 1.28, so no gap shows at either end.
            w.Box(new Vector3(0f, 7.55f, 0.8f), new Vector3(0.05f, 0f, 0f), new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0f, 0.85f), PoleGreen);
            w.Box(new Vector3(0f, 7.5f, 1.7f), new Vector3(0.22f, 0f, 0f), new Vector3(0f, 0.1f, 0f), new Vector3(0f, 0f, 0.42f), PoleGreen);
        });
        LampHead = Make("Street Lamp Glow", w =>
        {
            // Spans y 7.33 to 7.41 while the housing's underside is at 7.4: it is sunk 1 cm into
            // the housing and hangs 7 cm below it. Moving the housing means moving this too.
            w.Box(new Vector3(0f, 7.37f, 1.7f), new Vector3(0.18f, 0f, 0f), new Vector3(0f, 0.04f, 0f), new Vector3(0f, 0f, 0.36f), Color.White);
        });
        HighwayPole = Make("Highway Lamp", w =>
        {
            w.Cylinder(Vector3.Zero, 0.18f, 0.1f, 10f, 8, Steel);
            // The arms reach out along x, across the way the lamp faces. The planner turns highway
            // lamps along the road's direction on its centre line, so one arm hangs over each
            // side.
            foreach (var s in new[] { 1f, -1f })
            {
                w.Box(new Vector3(s * 1.2f, 9.95f, 0f), new Vector3(1.2f, 0f, 0f), new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0f, 0.05f), Steel);
                w.Box(new Vector3(s * 2.5f, 9.9f, 0f), new Vector3(0.45f, 0f, 0f), new Vector3(0f, 0.1f, 0f), new Vector3(0f, 0f, 0.22f), Steel);
            }
        });
        HighwayHead = Make("Highway Lamp Glow", w =>
        {
            foreach (var s in new[] { 1f, -1f })
                w.Box(new Vector3(s * 2.5f, 9.78f, 0f), new Vector3(0.4f, 0f, 0f), new Vector3(0f, 0.03f, 0f), new Vector3(0f, 0f, 0.17f), Color.White);
        });
        Bench = Make("Bench", w =>
        {
            // Three seat planks 0.12 deep at z 0.05, -0.11 and -0.27, which leaves 4 cm gaps. The
            // seat's open edge is towards +z and the backrest is behind it at -0.33.
            for (var i = 0; i < 3; i++) w.Box(new Vector3(0f, 0.45f, 0.05f - i * 0.16f), new Vector3(0.9f, 0f, 0f), new Vector3(0f, 0.025f, 0f), new Vector3(0f, 0f, 0.06f), Wood);
            for (var i = 0; i < 2; i++) w.Box(new Vector3(0f, 0.62f + i * 0.16f, -0.33f), new Vector3(0.9f, 0f, 0f), new Vector3(0f, 0.06f, 0f), new Vector3(0f, 0f, 0.025f), Wood);
            foreach (var x in new[] { -0.75f, 0.75f })
            {
                w.Box(new Vector3(x, 0.22f, -0.1f), new Vector3(0.04f, 0f, 0f), new Vector3(0f, 0.22f, 0f), new Vector3(0f, 0f, 0.22f), SignalBody);
                w.Box(new Vector3(x, 0.65f, -0.36f), new Vector3(0.04f, 0f, 0f), new Vector3(0f, 0.25f, 0f), new Vector3(0f, 0f, 0.03f), SignalBody);
            }
        });
        Bin = Make("Bin", w =>
        {
            w.Cylinder(Vector3.Zero, 0.28f, 0.3f, 0.9f, 10, BinGreen);
            w.Cylinder(new Vector3(0f, 0.9f, 0f), 0.32f, 0.2f, 0.12f, 10, MeshWriter.Shade(BinGreen, 0.8f));
        });
        Sign = Make("Street Sign", w =>
        {
            w.Cylinder(Vector3.Zero, 0.04f, 0.04f, 3.1f, 6, Steel);
            // The two name plates point along x and z, at right angles. Their heights, 2.72 to
            // 2.98 and 2.42 to 2.68, leave 4 cm between them, so they don't cut through each other
            // at the pole.
            w.Box(new Vector3(0.45f, 2.85f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0.13f, 0f), new Vector3(0f, 0f, 0.015f), SignGreen);
            w.Box(new Vector3(0f, 2.55f, 0.45f), new Vector3(0.015f, 0f, 0f), new Vector3(0f, 0.13f, 0f), new Vector3(0f, 0f, 0.5f), SignGreen);
        });
        Shelter = Make("Bus Shelter", w =>
        {
            // The roof's corners lie sqrt(2.1² + 0.85²) ≈ 2.27 m from the centre, just within the
            // 2.3 that CityProp.Reach gives a shelter. A bigger roof needs a bigger reach, or it
            // can stick out into space the planner took as free.
            w.Box(new Vector3(0f, 2.5f, 0f), new Vector3(2.1f, 0f, 0f), new Vector3(0f, 0.06f, 0f), new Vector3(0f, 0f, 0.85f), Steel);
            foreach (var x in new[] { -2f, 2f })
            foreach (var z in new[] { -0.7f, 0.7f })
                w.UprightBox(new Vector3(x, 0f, z), 0f, new Vector3(0.08f, 2.45f, 0.08f), Steel);
            w.Box(new Vector3(0f, 0.5f, -0.45f), new Vector3(1.4f, 0f, 0f), new Vector3(0f, 0.03f, 0f), new Vector3(0f, 0f, 0.2f), Wood);
            w.Box(new Vector3(1.95f, 1.4f, 0f), new Vector3(0.03f, 0f, 0f), new Vector3(0f, 0.9f, 0f), new Vector3(0f, 0f, 0.6f), new Color(0.9f, 0.85f, 0.6f));
        });
        ShelterGlass = Make("Bus Shelter Glass", w =>
        {
            // Panes close the back and the -x end only. The +z side, which the planner turns to
            // the carriageway, stays open, and the +x end has the solid panel of the frame mesh.
            w.Box(new Vector3(0f, 1.4f, -0.72f), new Vector3(2f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 0.015f), Color.White);
            w.Box(new Vector3(-2f, 1.4f, 0f), new Vector3(0.015f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 0.6f), Color.White);
        });
        Tree = Make("Tree", w =>
        {
            w.Cylinder(Vector3.Zero, 0.2f, 0.13f, 2.8f, 7, Bark);
            // The lowest lump reaches down to 4.2 - 0.8 × 2.0 = 2.6, below the trunk's top at 2.8,
            // so the crown never floats. CityProp.Reach covers just the trunk (0.22 against a
            // radius of 0.2), not the crown, which spreads past 2 m.
            Blob(w, new Vector3(0f, 4.2f, 0f), new Vector3(2.3f, 2.0f, 2.3f), new Color(0.24f, 0.45f, 0.20f));
            Blob(w, new Vector3(0.5f, 5.5f, -0.3f), new Vector3(1.7f, 1.5f, 1.7f), new Color(0.30f, 0.52f, 0.23f));
            Blob(w, new Vector3(-0.6f, 5.0f, 0.5f), new Vector3(1.5f, 1.3f, 1.5f), new Color(0.27f, 0.48f, 0.21f));
        });
        Hydrant = Make("Hydrant", w =>
        {
            var red = new Color(0.78f, 0.12f, 0.10f);
            w.Cylinder(Vector3.Zero, 0.16f, 0.14f, 0.6f, 8, red);
            w.Cylinder(new Vector3(0f, 0.6f, 0f), 0.17f, 0.06f, 0.16f, 8, red);
            w.Box(new Vector3(0f, 0.42f, 0f), new Vector3(0.24f, 0f, 0f), new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0f, 0.05f), red);
        });
        GuardRail = Make("Guard Rail", w =>
        {
            // The rail is exactly 1 m long in z, so stretching z by the prop's Size, which holds a
            // guard rail's length, gives that length. Such a stretch thickens the post as well: at
            // 12 m its 0.02 becomes 0.24.
            w.Box(new Vector3(0f, 0.6f, 0f), new Vector3(0.02f, 0f, 0f), new Vector3(0f, 0.16f, 0f), new Vector3(0f, 0f, 0.5f), Steel);
            w.UprightBox(new Vector3(0f, 0f, 0f), 0f, new Vector3(0.1f, 0.7f, 0.02f), MeshWriter.Shade(Steel, 0.8f));
        });
        // Pole height, lens radius and depth must equal the values LensOffset uses for the same
        // kind.
        SignalCars = Make("Signal Head", w => SignalHead(w, 3.4f, 0.2f, 0.14f));
        SignalWalk = Make("Pedestrian Signal Head", w => SignalHead(w, 2.3f, 0.14f, 0.1f));
        LensCars = Make("Signal Lens", w => Lens(w, 0.14f));
        LensWalk = Make("Pedestrian Signal Lens", w => Lens(w, 0.1f));
        Canopy = Make("Fuel Canopy", w =>
        {
            w.Box(new Vector3(0f, 5.3f, 0f), new Vector3(7f, 0f, 0f), new Vector3(0f, 0.35f, 0f), new Vector3(0f, 0f, 4.5f), new Color(0.92f, 0.93f, 0.94f));
            // Starts at z = 4.5, right on the canopy's front face, and stands 4 cm proud of it, so
            // the stripe isn't hidden in the slab.
            w.Box(new Vector3(0f, 5.3f, 4.52f), new Vector3(7f, 0f, 0f), new Vector3(0f, 0.25f, 0f), new Vector3(0f, 0f, 0.02f), new Color(0.15f, 0.55f, 0.30f));
            foreach (var x in new[] { -5f, 5f }) w.UprightBox(new Vector3(x, 0f, 0f), 0f, new Vector3(0.35f, 5f, 0.35f), new Color(0.85f, 0.86f, 0.87f));
        });
        Pump = Make("Fuel Pump", w =>
        {
            w.UprightBox(new Vector3(0f, 0f, 0f), 0f, new Vector3(3.2f, 0.2f, 1.1f), new Color(0.70f, 0.70f, 0.68f));
            w.UprightBox(new Vector3(0f, 0.2f, 0f), 0f, new Vector3(0.9f, 1.7f, 0.5f), new Color(0.92f, 0.92f, 0.92f));
            // The cabinet's front is at z = 0.25; both panels reach 0.27 so that they show. This
            // one begins at y 1.37, just above the lower panel's top at 1.35.
            w.Box(new Vector3(0f, 1.55f, 0.26f), new Vector3(0.35f, 0f, 0f), new Vector3(0f, 0.18f, 0f), new Vector3(0f, 0f, 0.01f), new Color(0.10f, 0.12f, 0.14f));
            w.Box(new Vector3(0f, 0.9f, 0.26f), new Vector3(0.42f, 0f, 0f), new Vector3(0f, 0.45f, 0f), new Vector3(0f, 0f, 0.01f), new Color(0.15f, 0.55f, 0.30f));
        });
        SpeedCamera = Make("Speed Camera", w =>
        {
            w.Cylinder(Vector3.Zero, 0.1f, 0.08f, 4.6f, 8, Steel);
            w.Box(new Vector3(0f, 4.4f, 0.1f), new Vector3(0.25f, 0f, 0f), new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0f, 0.4f), new Color(0.92f, 0.78f, 0.12f));
            w.Box(new Vector3(0f, 4.45f, 0.52f), new Vector3(0.12f, 0f, 0f), new Vector3(0.0f, 0.12f, 0f), new Vector3(0f, 0f, 0.02f), new Color(0.08f, 0.08f, 0.1f));
        });
        Booth = Make("Police Booth", w =>
        {
            w.UprightBox(Vector3.Zero, 0f, new Vector3(2.2f, 2.6f, 2.2f), new Color(0.90f, 0.91f, 0.93f));
            w.UprightBox(new Vector3(0f, 2.6f, 0f), 0f, new Vector3(2.5f, 0.2f, 2.5f), new Color(0.14f, 0.22f, 0.46f));
            w.Box(new Vector3(0f, 1.6f, 1.11f), new Vector3(0.8f, 0f, 0f), new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0f, 0.01f), new Color(0.16f, 0.2f, 0.26f));
            // The board's lower edge (2.08) overlaps the window's top (2.10), so it sits 1 cm
            // farther out; at equal depth the two faces would flicker where they overlap.
            w.Box(new Vector3(0f, 2.2f, 1.12f), new Vector3(1.1f, 0f, 0f), new Vector3(0f, 0.12f, 0f), new Vector3(0f, 0f, 0.01f), new Color(0.14f, 0.22f, 0.46f));
        });
        Cone = Make("Traffic Cone", w =>
        {
            w.UprightBox(Vector3.Zero, 0f, new Vector3(0.4f, 0.04f, 0.4f), new Color(0.1f, 0.1f, 0.1f));
            w.Cylinder(new Vector3(0f, 0.04f, 0f), 0.15f, 0.02f, 0.7f, 8, new Color(0.95f, 0.42f, 0.08f));
        });
    }

    /// <summary>
    /// A pole and its glowing head, like the shelter and its glass, are modelled in the same local
    /// space, so both meshes of a pair need the same transform to line up.
    /// </summary>
    public Mesh LampPole { get; }
    public Mesh LampHead { get; }
    public Mesh HighwayPole { get; }
    public Mesh HighwayHead { get; }
    public Mesh Bench { get; }
    public Mesh Bin { get; }
    public Mesh Sign { get; }
    public Mesh Shelter { get; }
    public Mesh ShelterGlass { get; }
    public Mesh Tree { get; }
    public Mesh Hydrant { get; }
    public Mesh GuardRail { get; }
    public Mesh SignalCars { get; }
    public Mesh SignalWalk { get; }
    public Mesh LensCars { get; }
    public Mesh LensWalk { get; }
    public Mesh Canopy { get; }
    public Mesh Pump { get; }
    public Mesh SpeedCamera { get; }
    public Mesh Booth { get; }
    public Mesh Cone { get; }

    /// <summary>Where lamp <paramref name="lamp"/> (0 red, 1 yellow, 2 green, from the top) sits on a head of <paramref name="kind"/>.</summary>
    public static Vector3 LensOffset(CitySignalKind kind, int lamp)
    {
        // For cars, red is at 3.4 + 0.06 + 0.2 + 2 × 0.4 = 4.46, yellow at 4.06 and green at 3.66.
        // Kinds other than Cars get the pedestrian sizes, and the lamp number isn't checked.
        var (pole, lens, depth) = kind == CitySignalKind.Cars ? (3.4f, 0.2f, 0.14f) : (2.3f, 0.14f, 0.1f);
        return new Vector3(0f, pole + 0.06f + lens + (2 - lamp) * lens * 2f, depth);
    }

    private static Mesh Make(string name, Action<MeshWriter> draw)
    {
        var w = new MeshWriter();
        draw(w);
        return w.ToMesh(name);
    }

    private static void SignalHead(MeshWriter w, float pole, float lens, float depth)
    {
        w.Cylinder(Vector3.Zero, 0.07f, 0.06f, pole, 8, SignalBody);
        // Three lens diameters plus a 0.06 margin at top and bottom: 1.32 for cars, so the box
        // spans 3.4 to 4.72.
        var height = lens * 2f * 3f + 0.12f;
        w.Box(new Vector3(0f, pole + height / 2f, 0f), new Vector3(lens + 0.06f, 0f, 0f), new Vector3(0f, height / 2f, 0f), new Vector3(0f, 0f, depth), SignalBody);
        for (var i = 0; i < 3; i++)
        {
            var y = pole + 0.06f + lens + (2 - i) * lens * 2f;
            // Dark glass behind each lens, and a visor over it.
            DiscFacing(w, new Vector3(0f, y, depth + 0.005f), lens * 0.95f, new Color(0.08f, 0.08f, 0.08f));
            w.Box(new Vector3(0f, y + lens * 0.95f, depth + lens * 0.5f), new Vector3(lens, 0f, 0f), new Vector3(0f, 0.015f, 0f), new Vector3(0f, 0f, lens * 0.5f), SignalBody);
        }
    }

    /// <summary>
    /// The 0.01 in z puts a lens placed at LensOffset 5 mm in front of the dark glass, which lies
    /// at depth + 0.005, so the two don't flicker.
    /// </summary>
    private static void Lens(MeshWriter w, float lens) => DiscFacing(w, new Vector3(0f, 0f, 0.01f), lens * 0.9f, Color.White);

    /// <summary>
    /// Draws a flat fan of 12 triangles round c in the xy plane, all with a +z normal.
    /// </summary>
    private static void DiscFacing(MeshWriter w, Vector3 c, float r, Color color)
    {
        const int sides = 12;
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            w.Triangle(c, c + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * r, c + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * r, Vector3.UnitZ, color);
        }
    }

    // A low-poly lump of leaves: an octagonal double cone.
    private static void Blob(MeshWriter w, Vector3 c, Vector3 r, Color color)
    {
        const int sides = 8;
        var top = c + new Vector3(0f, r.Y, 0f);
        var bottom = c - new Vector3(0f, r.Y * 0.8f, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            // The rim zigzags by 15% of the height radius: even corners go up, odd ones down. The
            // next corner has the opposite parity, hence the swapped signs for p1. This needs an
            // even number of sides, or the last corner would not meet the first.
            var p0 = c + new Vector3(MathF.Cos(a0) * r.X, r.Y * 0.15f * ((i & 1) == 0 ? 1f : -1f), MathF.Sin(a0) * r.Z);
            var p1 = c + new Vector3(MathF.Cos(a1) * r.X, r.Y * 0.15f * ((i & 1) == 0 ? -1f : 1f), MathF.Sin(a1) * r.Z);
            var mid = Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) / 2f), 0f, MathF.Sin((a0 + a1) / 2f)));
            // The normals lean up for the upper cone and down for the lower one, and the lower one
            // is also shaded darker, so the crown's underside looks shadowed.
            w.Triangle(p0, p1, top, mid + Vector3.UnitY * 0.8f, MeshWriter.Shade(color, 1.08f));
            w.Triangle(p0, p1, bottom, mid - Vector3.UnitY * 0.6f, MeshWriter.Shade(color, 0.82f));
        }
    }
}
