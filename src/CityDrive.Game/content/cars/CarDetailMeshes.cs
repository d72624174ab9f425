using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

/// <summary>
/// The smaller meshes of a design: its wheels (tyre and rim in two slots, turned to face out on either
/// side), the brake disc and caliper, the cabin (seats, dashboard, console, floor, headliner), the
/// steering wheel and a gauge needle.
/// </summary>
public static class CarDetailMeshes
{
    public const int TyreSlot = 0;
    public const int RimSlot = 1;

    private static readonly Mesh RoundCube = MeshBuilder.BevelledBox(Vector3.One, 0.2f, default, 2);
    private static readonly Mesh SoftCube = MeshBuilder.BevelledBox(Vector3.One, 0.4f, default, 2);
    private static readonly Mesh Cylinder = MeshBuilder.Cylinder(0.5f, 1f, 20);

    // The far versions' pieces: one bevel step, or none for what is a pixel or two across.
    private static readonly Mesh FarRoundCube = MeshBuilder.BevelledBox(Vector3.One, 0.2f, default, 1);
    private static readonly Mesh FarSoftCube = MeshBuilder.BevelledBox(Vector3.One, 0.4f, default, 1);
    private static readonly Mesh PlainCube = MeshBuilder.Box(Vector3.One);

    // Sixteen sides: a wheel 0.66 m across turned so strays under a centimetre from round, a third of
    // a pixel where its far version takes over (see CarDetailDistances.WheelParts).
    private const int FarSides = 16;
    private static readonly Mesh FarCylinder = MeshBuilder.Cylinder(0.5f, 1f, FarSides);

    /// <summary>
    /// Seals a mesh made here: each is drawn only, never changed or read after its upload, so the drawing
    /// side may keep it in video memory alone; a window opened later makes it again from its recipe.
    /// </summary>
    public static Mesh Remade(Mesh mesh, Func<Mesh> recipe)
    {
        mesh.Seal(recipe);
        return mesh;
    }

    /// <summary>
    /// The wheel a few pixels across: the tyre turned in twelve sides, closed by a dark disc, and the rim
    /// as a smaller face of its colour: together the spoked wheel's mean shade.
    /// </summary>
    public static Mesh FarWheel(CarDesign d, bool left)
    {
        var r = d.tyreRadius;
        var h = d.tyreWidth * 0.5f;
        var w = new MeshWriter(2);
        var turn = Matrix4x4.CreateFromQuaternion(Rotation.FromEuler(0f, 0f, left ? 90f : -90f));
        Span<Vector2> tyre = [new(0.68f * r, -h), new(0.95f * r, -h), new(r, -0.5f * h), new(r, 0.5f * h), new(0.95f * r, h), new(0.68f * r, h)];
        w.Add(MeshBuilder.Lathe(tyre, 12), turn, TyreSlot);
        // The tyre's outer end is a dark disc; the rim's face a lighter one over it.
        Span<Vector2> face = [new(0.58f * r, h), new(0f, h + 0.012f)];
        w.Add(MeshBuilder.Lathe(face, 12), turn, RimSlot);
        return Remade(w.ToMesh(d.id + (left ? " far wheel left" : " far wheel right"), seal: true), () => FarWheel(d, left));
    }

    /// <summary>
    /// A wheel round its hub, its axle along x, the rim's face outwards (−x on the left); <paramref name="far"/>,
    /// the same wheel a dozen pixels across: turned in sixteen sides, no tread, plain spokes and bolts.
    /// </summary>
    public static Mesh Wheel(CarDesign d, bool left, bool far = false)
    {
        var r = d.tyreRadius;
        var h = d.tyreWidth * 0.5f;
        var sides = far ? FarSides : 28;
        var cylinder = far ? FarCylinder : Cylinder;
        var round = far ? PlainCube : RoundCube;
        var w = new MeshWriter(2);
        // Built round y (the lathe's axis) with the outer face at +y, then turned onto x.
        var turn = Matrix4x4.CreateFromQuaternion(Rotation.FromEuler(0f, 0f, left ? 90f : -90f));
        Span<Vector2> tyre =
        [
            new(0.68f * r, -h), new(0.9f * r, -h), new(0.975f * r, -0.8f * h), new(r, -0.45f * h),
            new(r, 0.45f * h), new(0.975f * r, 0.8f * h), new(0.9f * r, h), new(0.68f * r, h),
        ];
        w.Add(MeshBuilder.Lathe(tyre, sides), turn, TyreSlot);
        // A tread: shallow grooves round the tyre, under a third of a pixel deep where the far wheel takes over.
        for (var k = 0; k < 2 && !far; k++)
            w.Add(Cylinder, Matrix4x4.CreateScale(new Vector3(r * 2f + 0.004f, 0.012f, r * 2f + 0.004f)) * Matrix4x4.CreateTranslation(0f, (k - 0.5f) * h * 0.6f, 0f) * turn, TyreSlot);
        Span<Vector2> lip = [new(0.6f * r, 0.2f * h), new(0.69f * r, h + 0.004f), new(0.66f * r, h + 0.012f), new(0.6f * r, h - 0.01f)];
        w.Add(MeshBuilder.Lathe(lip, sides), turn, RimSlot);
        // A recessed barrel behind the spokes.
        w.Add(cylinder, Matrix4x4.CreateScale(new Vector3(1.22f * r, 0.01f, 1.22f * r)) * Matrix4x4.CreateTranslation(0f, -0.2f * h, 0f) * turn, TyreSlot);
        if (d.rimSpokes <= 0)
        {
            // A steel wheel with a domed hub cap.
            Span<Vector2> cap = [new(0.61f * r, h - 0.02f), new(0.58f * r, h + 0.006f), new(0.35f * r, h + 0.02f), new(0.1f * r, h + 0.03f), new(0f, h + 0.032f)];
            w.Add(MeshBuilder.Lathe(cap, far ? FarSides : 24), turn, RimSlot);
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI * 2f / 8f;
                w.Add(far ? PlainCube : Cylinder, Matrix4x4.CreateScale(new Vector3(0.07f * r, 0.01f, 0.07f * r)) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.45f * r, h + 0.018f, MathF.Sin(a) * 0.45f * r) * turn, TyreSlot);
            }
        }
        else
        {
            for (var k = 0; k < d.rimSpokes; k++)
            {
                var a = k * 360f / d.rimSpokes;
                var spoke = Matrix4x4.CreateScale(new Vector3(0.09f * r * (d.rimSpokes > 6 ? 0.6f : 1f), 0.035f, 0.52f * r))
                            * Matrix4x4.CreateTranslation(0f, h - 0.008f, 0.33f * r)
                            * Matrix4x4.CreateRotationY(a * MathUtil.DegToRad);
                w.Add(round, spoke * turn, RimSlot);
            }
            w.Add(cylinder, Matrix4x4.CreateScale(new Vector3(0.26f * r, 0.04f, 0.26f * r)) * Matrix4x4.CreateTranslation(0f, h - 0.005f, 0f) * turn, RimSlot);
        }
        return Remade(w.ToMesh(d.id + (far ? " far" : "") + (left ? " wheel L" : " wheel R")), () => Wheel(d, left, far));
    }

    /// <summary>The brake disc (slot 0) and the caliper over its rear top (slot 1), on the wheel's support; <paramref name="far"/>, in sixteen sides and a plain caliper.</summary>
    public static Mesh Brake(CarDesign d, bool left, bool far = false)
    {
        var r = d.tyreRadius;
        var side = left ? -1f : 1f;
        var w = new MeshWriter(2);
        w.Add(far ? FarCylinder : Cylinder, new Vector3(side * d.tyreWidth * 0.12f, 0f, 0f), new Vector3(1.1f * r, 0.025f, 1.1f * r), new Vector3(0f, 0f, 90f), 0);
        w.Add(far ? PlainCube : RoundCube, new Vector3(side * d.tyreWidth * 0.2f, 0.36f * r, -0.3f * r), new Vector3(0.06f, 0.2f * r, 0.34f * r), new Vector3(40f, 0f, 0f), 1);
        return Remade(w.ToMesh(d.id + (far ? " far" : "") + (left ? " brake L" : " brake R"), seal: far), () => Brake(d, left, far));
    }

    public const int CabinUpholstery = 0;
    public const int CabinTrim = 1;
    public const int CabinGauge = 2;
    public const int CabinChrome = 3;

    /// <summary>The driver's seat, in car space, where the kit's first-person camera goes a little above.</summary>
    public static Vector3 DriverSeat(CarDesign d) => new(-SeatX(d), d.sillHeight + 0.2f, SeatZ(d));

    public static float SeatX(CarDesign d) => d.width * 0.21f;

    public static float SeatZ(CarDesign d) => d.fourDoors || d.style == CarBodyStyle.Van ? d.doorSplit + 0.1f : (d.doorRear + d.doorFront) * 0.5f - 0.25f;

    public static float RearSeatZ(CarDesign d) => d.doorRear + 0.35f;

    /// <summary>
    /// Seats, dashboard with its two gauge faces, console, floor and headliner; <paramref name="far"/>, the
    /// same pieces with one bevel step, for a camera outside the car.
    /// </summary>
    public static Mesh Cabin(CarDesign d, bool far = false)
    {
        var round = far ? FarRoundCube : RoundCube;
        var soft = far ? FarSoftCube : SoftCube;
        var w = new MeshWriter(4);
        var floor = d.sillHeight + 0.08f;
        var seatZ = SeatZ(d);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            Seat(w, new Vector3(side * SeatX(d), floor, seatZ), 0.5f, d.beltHeight - floor, round, soft);
        if (d.fourDoors && d.style != CarBodyStyle.Van)
        {
            // A bench across the back.
            var z = RearSeatZ(d);
            w.Add(soft, new Vector3(0f, floor + 0.2f, z), new Vector3(d.width - 0.42f, 0.16f, 0.5f), Vector3.Zero, CabinUpholstery);
            w.Add(soft, new Vector3(0f, floor + 0.5f, z - 0.28f), new Vector3(d.width - 0.42f, 0.52f, 0.14f), new Vector3(-12f, 0f, 0f), CabinUpholstery);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                w.Add(soft, new Vector3(side * SeatX(d), floor + 0.84f, z - 0.33f), new Vector3(0.24f, 0.16f, 0.09f), Vector3.Zero, CabinUpholstery);
        }
        // The dashboard under the windscreen, with the cluster in front of the driver.
        var dashZ = d.windscreenBase - 0.16f;
        w.Add(round, new Vector3(0f, d.beltHeight - 0.06f, dashZ), new Vector3(d.width - 0.22f, 0.2f, 0.42f), Vector3.Zero, CabinTrim);
        w.Add(round, new Vector3(0f, d.beltHeight - 0.24f, dashZ - 0.05f), new Vector3(d.width - 0.3f, 0.22f, 0.3f), Vector3.Zero, CabinUpholstery);
        w.Add(round, new Vector3(-SeatX(d), d.beltHeight + 0.02f, dashZ - 0.12f), new Vector3(0.38f, 0.12f, 0.1f), Vector3.Zero, CabinTrim);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            w.Add(Cylinder, Gauge(d, side), new Vector3(0.11f, 0.01f, 0.11f), new Vector3(-90f + 15f, 0f, 0f), CabinGauge);
        // The centre console and the radio in it.
        w.Add(round, new Vector3(0f, floor + 0.2f, seatZ + 0.1f), new Vector3(0.2f, 0.22f, 0.6f), Vector3.Zero, CabinTrim);
        w.Add(round, new Vector3(0f, d.beltHeight - 0.18f, dashZ - 0.21f), new Vector3(0.22f, 0.07f, 0.02f), Vector3.Zero, CabinGauge);
        w.Add(round, new Vector3(0f, d.beltHeight - 0.18f, dashZ - 0.225f), new Vector3(0.04f, 0.04f, 0.01f), Vector3.Zero, CabinChrome);
        w.Add(round, new Vector3(0f, floor - 0.02f, (d.windscreenBase + d.rearWindowBase) * 0.5f), new Vector3(d.width - 0.2f, 0.04f, MathF.Max(0.6f, d.windscreenBase - d.rearWindowBase) * 0.95f), Vector3.Zero, CabinTrim);
        var roofZ0 = d.roofRear + 0.05f;
        var roofZ1 = d.roofFront - 0.05f;
        w.Add(round, new Vector3(0f, d.roofHeight - 0.03f, (roofZ0 + roofZ1) * 0.5f), new Vector3(d.width - 0.5f, 0.02f, MathF.Max(0.2f, roofZ1 - roofZ0)), Vector3.Zero, CabinUpholstery);
        return Remade(w.ToMesh(d.id + (far ? " far cabin" : " cabin"), seal: far), () => Cabin(d, far));
    }

    /// <summary>The middle of a gauge face: <paramref name="side"/> −1 the rev counter, +1 the speedometer.</summary>
    public static Vector3 Gauge(CarDesign d, float side) => new(-SeatX(d) + side * 0.08f, d.beltHeight + 0.02f, d.windscreenBase - 0.16f - 0.18f);

    private static void Seat(MeshWriter w, Vector3 foot, float width, float height, Mesh round, Mesh soft)
    {
        w.Add(soft, foot + new Vector3(0f, 0.18f, 0f), new Vector3(width, 0.14f, 0.5f), Vector3.Zero, CabinUpholstery);
        w.Add(soft, foot + new Vector3(0f, 0.18f + height * 0.55f, -0.27f), new Vector3(width * 0.96f, height * 0.95f, 0.13f), new Vector3(-14f, 0f, 0f), CabinUpholstery);
        w.Add(soft, foot + new Vector3(0f, 0.24f + height * 1.05f, -0.4f), new Vector3(width * 0.5f, 0.17f, 0.1f), new Vector3(-10f, 0f, 0f), CabinUpholstery);
        w.Add(round, foot + new Vector3(0f, 0.05f, 0f), new Vector3(width * 0.7f, 0.1f, 0.45f), Vector3.Zero, CabinTrim);
    }

    /// <summary>A steering wheel facing −z round its own origin: rim, hub and three spokes; <paramref name="far"/>, with one bevel step.</summary>
    public static Mesh SteeringWheel(bool far = false)
    {
        var round = far ? FarRoundCube : RoundCube;
        var w = new MeshWriter(1);
        const int pieces = 20;
        for (var k = 0; k < pieces; k++)
        {
            var a = k * MathF.PI * 2f / pieces;
            w.Add(round, new Vector3(MathF.Cos(a) * 0.18f, MathF.Sin(a) * 0.18f, 0f), new Vector3(0.062f, 0.032f, 0.032f), new Vector3(0f, 0f, a * MathUtil.RadToDeg + 90f), 0);
        }
        w.Add(round, Vector3.Zero, new Vector3(0.1f, 0.08f, 0.05f), Vector3.Zero, 0);
        foreach (var a in (ReadOnlySpan<float>)[0f, 180f, 270f])
            w.Add(round, new Vector3(MathF.Cos(a * MathUtil.DegToRad) * 0.1f, MathF.Sin(a * MathUtil.DegToRad) * 0.1f, 0.005f), new Vector3(0.12f, 0.03f, 0.02f), new Vector3(0f, 0f, a), 0);
        return Remade(w.ToMesh(far ? "Far steering wheel" : "Steering wheel", seal: far), () => SteeringWheel(far));
    }

    /// <summary>A gauge needle pointing up its own y from its origin; <paramref name="far"/>, a plain sliver.</summary>
    public static Mesh Needle(bool far = false)
    {
        var w = new MeshWriter(1);
        w.Add(far ? PlainCube : RoundCube, new Vector3(0f, 0.022f, -0.004f), new Vector3(0.006f, 0.046f, 0.004f), Vector3.Zero, 0);
        return w.ToMesh("Gauge needle");
    }
}
