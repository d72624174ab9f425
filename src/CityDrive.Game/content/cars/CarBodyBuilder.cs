using System.Numerics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

/// <summary>
/// Cuts a design's skin into the meshes of its two chassis: the one-mesh chassis seen from afar, and the
/// shell with every openable panel (doors with their windows, bonnet, trunk, fuel flap, hopper) as a
/// mesh of its own drawn round its hinge, plus the fixed pieces both share (bumpers, grille, mirrors,
/// wheel wells, sills, exhaust).
/// </summary>
public sealed class CarBodyBuilder
{
    public const int SlotCount = 7;
    public const int Paint = 0;
    public const int Glass = 1;
    public const int Trim = 2;
    public const int Chrome = 3;
    public const int Livery = 4;
    public const int Dark = 5;
    public const int Upholstery = 6;

    private static readonly Mesh NearRoundCube = MeshBuilder.BevelledBox(Vector3.One, 0.2f, default, 2);
    private static readonly Mesh NearSoftCube = MeshBuilder.BevelledBox(Vector3.One, 0.45f, default, 2);

    // The far body's rounded pieces: one step of bevel reads the same a few pixels across.
    private static readonly Mesh FarRoundCube = MeshBuilder.BevelledBox(Vector3.One, 0.2f, default, 1);
    private static readonly Mesh FarSoftCube = MeshBuilder.BevelledBox(Vector3.One, 0.45f, default, 1);
    private static readonly Mesh WellShape = WellMesh();

    private readonly CarShape shape;
    private readonly CarDesign d;
    private readonly List<CarPanel> panels = new();
    private Mesh roundCube = NearRoundCube;
    private Mesh softCube = NearSoftCube;
    private bool middle;

    public CarBodyBuilder(CarShape shape)
    {
        this.shape = shape;
        d = shape.Design;
        Combined = BuildCombined();
        middle = true;
        Middle = BuildCombined(" middle");
        middle = false;
        Far = BuildFar();
        Shell = BuildShell();
        BuildPanels();
        SealAll();
    }

    // Every mesh here is drawn only, never changed or read after its upload: the drawing side may keep
    // it in video memory alone, and a window opened later gets it from a new cut.
    private void SealAll()
    {
        var again = new CarBodyRemake(d);
        again.Seal(Combined, b => b.Combined);
        again.Seal(Middle, b => b.Middle);
        again.Seal(Far, b => b.Far);
        again.Seal(Shell, b => b.Shell);
        for (var i = 0; i < panels.Count; i++)
        {
            var at = i;
            again.Seal(panels[i].Mesh, b => b.panels[at].Mesh);
            if (panels[i].Window is { } window) again.Seal(window, b => b.panels[at].Window!);
        }
    }

    public Mesh Combined { get; }

    /// <summary>
    /// The one-mesh chassis a few hundred pixels long: the skin without the sections that stray less than
    /// <see cref="MiddleStray"/> from the straight run past them, and every piece with one bevel step where
    /// that reads the same (<see cref="CarDetailDistances.RoundedPiece"/>).
    /// </summary>
    public Mesh Middle { get; }

    /// <summary>
    /// How far the middle chassis's skin may stray from the near one's: a third of a pixel where it takes
    /// over (<see cref="CarDetailDistances.BodyMiddle"/>, at 600 pixels a metre one metre away).
    /// </summary>
    public const float MiddleStray = CarDetailDistances.BodyMiddle / (3f * 600f);

    /// <summary>
    /// The one-mesh chassis for a car a few dozen pixels long: the skin through every other section and
    /// every other point round it, the fixed pieces with a single bevel step, no door handles or fuel flap.
    /// </summary>
    public Mesh Far { get; }

    public Mesh Shell { get; }

    public IReadOnlyList<CarPanel> Panels => panels;

    private bool HasRearDoors => d.fourDoors && d.style != CarBodyStyle.Van;

    private bool DeckLid => d.style is CarBodyStyle.Saloon or CarBodyStyle.Coupe;

    private bool Hatch => d.style is CarBodyStyle.Hatchback or CarBodyStyle.Estate;

    // ---- which panel owns a quad ----------------------------------------------------------------------

    private const int RightDoorFrom = CarShape.LowerArcMid;
    private const int RightDoorTo = CarShape.ShoulderMid;
    private const int LeftDoorFrom = CarShape.BodyColumns - CarShape.ShoulderMid;
    private const int LeftDoorTo = CarShape.BodyColumns - CarShape.LowerArcMid;

    /// <summary>The panel a body quad belongs to, or none for the shell.</summary>
    private string? BodyOwner(int row, int column)
    {
        var z0 = shape.BodyZ[row];
        var z1 = shape.BodyZ[row + 1];
        var mid = (z0 + z1) * 0.5f;
        var right = column >= RightDoorFrom && column < RightDoorTo;
        var left = column >= LeftDoorFrom && column < LeftDoorTo;
        var top = column >= RightDoorTo && column < LeftDoorFrom;
        if (right || left)
        {
            var split = d.fourDoors || d.style == CarBodyStyle.Van ? d.doorSplit : d.doorRear;
            if (mid > split && mid < d.doorFront) return left ? "DOOR_FL" : "DOOR_FR";
            if (HasRearDoors && mid > d.doorRear && mid < d.doorSplit) return left ? "DOOR_RL" : "DOOR_RR";
            if (d.style == CarBodyStyle.Van && right && mid > d.doorRear && mid < d.doorSplit) return "DOOR_RR";
        }
        if (top)
        {
            if (mid > d.hoodRear && mid < d.hoodFront) return "HOOD";
            if (DeckLid && mid > d.trunkRear && mid < d.trunkFront) return "TRUNK";
            if (Hatch && mid < d.rearWindowBase) return "TRUNK";
        }
        return null;
    }

    /// <summary>The panel a glass-house quad belongs to (door windows, the van's sliding door), or none.</summary>
    private string? HouseOwner(int row, int column, out bool window)
    {
        window = false;
        var s = (shape.HouseS[row] + shape.HouseS[row + 1]) * 0.5f;
        var left = column < CarShape.HouseSideQuads;
        var right = column >= CarShape.HouseColumns - 1 - CarShape.HouseSideQuads;
        if (!left && !right) return null;
        if (s > shape.PillarB1 && s < shape.PillarA)
        {
            window = true;
            return left ? "DOOR_FL" : "DOOR_FR";
        }
        if (HasRearDoors && s > shape.PillarC && s < shape.PillarB0)
        {
            window = true;
            return left ? "DOOR_RL" : "DOOR_RR";
        }
        if (d.style == CarBodyStyle.Van && right && s > shape.HouseAt(d.doorRear) && s < shape.PillarB0) return "DOOR_RR";
        return null;
    }

    private int BodySlot(int row, int column, string? owner)
    {
        // Under the glass house the body has no lid: the cabin is open up to the roof.
        var mid = (shape.BodyZ[row] + shape.BodyZ[row + 1]) * 0.5f;
        if (column >= CarShape.TopStart && column < CarShape.BodyColumns - CarShape.TopStart && mid > d.rearWindowBase && mid < d.windscreenBase) return -1;
        // The underside and the wheel-arch roofs are dark.
        if (column < 2 || column >= CarShape.BodyColumns - 2) return Dark;
        if (owner != null && owner.StartsWith("DOOR_", StringComparison.Ordinal) && d.doorPaint.HasValue) return Livery;
        return Paint;
    }

    private int HouseSlot(int row, int column)
    {
        var s = (shape.HouseS[row] + shape.HouseS[row + 1]) * 0.5f;
        var side = column < CarShape.HouseSideQuads || column >= CarShape.HouseColumns - 1 - CarShape.HouseSideQuads;
        if (!side) return Paint;
        if (s >= shape.PillarA) return Paint;
        if (s > shape.PillarB0 && s < shape.PillarB1) return Trim;
        if (d.style == CarBodyStyle.Van) return s < shape.PillarB0 ? (HouseOwnerIsSlide(row, column) && d.doorPaint.HasValue ? Livery : Paint) : Glass;
        if (s <= shape.PillarC) return Paint;
        return Glass;
    }

    private bool HouseOwnerIsSlide(int row, int column) => HouseOwner(row, column, out _) == "DOOR_RR";

    // ---- the two chassis ----------------------------------------------------------------------------

    /// <summary>Adds a rounded piece; the middle chassis takes its one-step version where that reads the same there.</summary>
    private void Piece(MeshWriter w, Mesh mesh, Vector3 at, Vector3 size, Vector3 angles, int slot)
    {
        if (middle && mesh == NearRoundCube && CarDetailDistances.RoundedPiece(size, 0.2f) <= CarDetailDistances.BodyMiddle) mesh = FarRoundCube;
        else if (middle && mesh == NearSoftCube && CarDetailDistances.RoundedPiece(size, 0.45f) <= CarDetailDistances.BodyMiddle) mesh = FarSoftCube;
        w.Add(mesh, at, size, angles, slot);
    }

    private Mesh BuildCombined(string name = " combined")
    {
        var w = new MeshWriter(SlotCount);
        var body = shape.Body;
        var house = shape.House;
        if (middle)
        {
            body.WriteMerged(w, MiddleStray, (r, c) => BodySlot(r, c, BodyOwner(r, c)));
            house.WriteMerged(w, MiddleStray, HouseSlot);
        }
        else
        {
            body.Write(w, 0, body.Rows - 1, 0, body.QuadColumns, (r, c) => BodySlot(r, c, BodyOwner(r, c)), Vector3.Zero);
            house.Write(w, 0, house.Rows - 1, 0, house.QuadColumns, HouseSlot, Vector3.Zero);
        }
        Caps(w, rearCap: true);
        HouseCaps(w, rearCap: true);
        // Seen from afar through the glass, the cabin is a dark volume.
        var cabinLength = d.windscreenBase - d.rearWindowBase;
        Piece(w, softCube, new Vector3(0f, (d.beltHeight + d.roofHeight) * 0.5f - 0.1f, (d.windscreenBase + d.rearWindowBase) * 0.5f),
            new Vector3(d.width - 0.5f, (d.roofHeight - d.beltHeight) * 0.8f, cabinLength * 0.8f), Vector3.Zero, Dark);
        Fixed(w);
        foreach (var handle in DoorHandles()) Piece(w, roundCube, handle, new Vector3(0.03f, 0.035f, 0.16f), Vector3.Zero, Chrome);
        FuelFlap(w, Vector3.Zero);
        if (d.style == CarBodyStyle.Pickup)
        {
            HopperTub(w, Vector3.Zero);
            Tailgate(w, Vector3.Zero);
        }
        return w.ToMesh(d.id + name, seal: middle);
    }

    private Mesh BuildFar()
    {
        roundCube = FarRoundCube;
        softCube = FarSoftCube;
        try
        {
            var w = new MeshWriter(SlotCount);
            shape.Body.WriteCoarse(w, 2, (r, c) => BodySlot(r, c, BodyOwner(r, c)));
            Caps(w, rearCap: true);
            shape.House.WriteCoarse(w, 2, HouseSlot);
            HouseCaps(w, rearCap: true);
            var cabinLength = d.windscreenBase - d.rearWindowBase;
            Piece(w, softCube, new Vector3(0f, (d.beltHeight + d.roofHeight) * 0.5f - 0.1f, (d.windscreenBase + d.rearWindowBase) * 0.5f),
                new Vector3(d.width - 0.5f, (d.roofHeight - d.beltHeight) * 0.8f, cabinLength * 0.8f), Vector3.Zero, Dark);
            Fixed(w);
            if (d.style == CarBodyStyle.Pickup)
            {
                HopperTub(w, Vector3.Zero);
                Tailgate(w, Vector3.Zero);
            }
            return w.ToMesh(d.id + " far", seal: true);
        }
        finally
        {
            roundCube = NearRoundCube;
            softCube = NearSoftCube;
        }
    }

    private Mesh BuildShell()
    {
        var w = new MeshWriter(SlotCount);
        var body = shape.Body;
        body.Write(w, 0, body.Rows - 1, 0, body.QuadColumns, (r, c) => BodyOwner(r, c) == null ? BodySlot(r, c, null) : -1, Vector3.Zero);
        Caps(w, rearCap: true);
        var house = shape.House;
        house.Write(w, 0, house.Rows - 1, 0, house.QuadColumns, (r, c) => HouseOwner(r, c, out _) == null ? HouseSlot(r, c) : -1, Vector3.Zero);
        HouseCaps(w, rearCap: !Hatch && d.style != CarBodyStyle.Van);
        Fixed(w);
        // Under the bonnet and the lid: an engine and a floor, not the empty inside of the skin.
        var bay = new Vector3(0f, (d.sillHeight + d.hoodFrontTop) * 0.5f, (d.hoodRear + d.hoodFront) * 0.5f);
        Piece(w, roundCube, bay, new Vector3(d.width - 0.45f, (d.hoodFrontTop - d.sillHeight) * 0.7f, (d.hoodFront - d.hoodRear) * 0.8f), Vector3.Zero, Trim);
        Piece(w, roundCube, bay + new Vector3(0f, (d.hoodFrontTop - d.sillHeight) * 0.38f, -0.05f), new Vector3(0.55f, 0.12f, 0.5f), Vector3.Zero, Chrome);
        if (DeckLid)
        {
            var floor = new Vector3(0f, d.sillHeight + 0.12f, (d.trunkFront + d.trunkRear) * 0.5f);
            Piece(w, roundCube, floor, new Vector3(d.width - 0.3f, 0.06f, (d.trunkFront - d.trunkRear) * 0.9f), Vector3.Zero, Upholstery);
        }
        return w.ToMesh(d.id + " shell");
    }

    /// <summary>The body's nose and tail faces.</summary>
    private void Caps(MeshWriter w, bool rearCap)
    {
        var body = shape.Body;
        body.WriteCap(w, body.Rows - 1, Vector3.UnitZ, Paint, Vector3.Zero);
        if (rearCap) body.WriteCap(w, 0, -Vector3.UnitZ, Paint, Vector3.Zero);
    }

    /// <summary>The windscreen and, when the rear end is not a panel of its own, the rear window.</summary>
    private void HouseCaps(MeshWriter w, bool rearCap)
    {
        var house = shape.House;
        var front = Vector3.Normalize(new Vector3(0f, d.windscreenBase - d.roofFront, d.roofHeight - d.beltHeight));
        house.WriteCap(w, house.Rows - 1, front, Glass, Vector3.Zero);
        if (!rearCap) return;
        var back = Vector3.Normalize(new Vector3(0f, d.roofRear - d.rearWindowBase, -(d.roofHeight - d.beltHeight)));
        house.WriteCap(w, 0, back, d.style == CarBodyStyle.Van ? Paint : Glass, Vector3.Zero);
    }

    private float BumperHeight => d.style is CarBodyStyle.Pickup or CarBodyStyle.Van ? 0.26f : 0.2f;

    /// <summary>
    /// The middle of the front bumper (where the front plate goes), a little lower than the rear one's
    /// so that the head lamps above it show whole.
    /// </summary>
    public float FrontBumperCentre => shape.BottomAt(shape.Front) + 0.02f;

    /// <summary>The top of the front bumper: the head lamps sit above it.</summary>
    public float FrontBumperTop => FrontBumperCentre + BumperHeight * 0.5f;

    /// <summary>The top of the rear bumper: the tail lamps sit above it.</summary>
    public float RearBumperTop => shape.BottomAt(shape.Rear) + 0.04f + BumperHeight * 0.5f;

    /// <summary>Pieces that never open: bumpers, grille, mirrors, wheel wells, sill trims, exhaust.</summary>
    private void Fixed(MeshWriter w)
    {
        var front = shape.Front;
        var rear = shape.Rear;
        var frontHalf = shape.HalfWidthAt(front - 0.05f);
        var rearHalf = shape.HalfWidthAt(rear + 0.05f);
        var frontBottom = shape.BottomAt(front);
        var rearBottom = shape.BottomAt(rear);
        var bumper = BumperHeight;
        Piece(w, roundCube, new Vector3(0f, FrontBumperCentre, front - 0.06f), new Vector3(frontHalf * 2f + 0.03f, bumper, 0.24f), Vector3.Zero, Trim);
        Piece(w, roundCube, new Vector3(0f, rearBottom + 0.04f, rear + 0.06f), new Vector3(rearHalf * 2f + 0.03f, bumper, 0.24f), Vector3.Zero, Trim);
        // The grille between the head lamps, with chrome slats.
        var grilleY = (FrontBumperTop + d.noseTop) * 0.5f;
        var grilleH = MathF.Max(0.06f, d.noseTop - FrontBumperTop - 0.04f);
        var grilleW = MathF.Max(0.4f, frontHalf * 2f - 0.95f);
        Piece(w, roundCube, new Vector3(0f, grilleY, front + 0.005f), new Vector3(grilleW, grilleH, 0.04f), Vector3.Zero, Dark);
        for (var k = 0; k < 3; k++)
            Piece(w, roundCube, new Vector3(0f, grilleY - grilleH * 0.3f + k * grilleH * 0.3f, front + 0.02f), new Vector3(grilleW * 0.96f, 0.012f, 0.015f), Vector3.Zero, Chrome);
        // Mirrors at the foot of the windscreen pillars.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var z = d.windscreenBase - 0.12f;
            var x = shape.HalfWidthAt(z) + 0.06f;
            Piece(w, softCube, new Vector3(side * x, d.beltHeight + 0.1f, z), new Vector3(0.1f, 0.11f, 0.17f), new Vector3(0f, side * -8f, 0f), Paint);
            Piece(w, roundCube, new Vector3(side * (x - 0.07f), d.beltHeight + 0.06f, z + 0.02f), new Vector3(0.08f, 0.03f, 0.05f), Vector3.Zero, Trim);
            // A rubbing strip along the sides.
            var stripY = shape.BottomAt(0f) + (d.beltHeight - shape.BottomAt(0f)) * 0.42f;
            var z0 = d.rearAxle + d.ArchRadius + 0.05f;
            var z1 = d.frontAxle - d.ArchRadius - 0.05f;
            Piece(w, roundCube, new Vector3(side * (shape.SideX((z0 + z1) * 0.5f, stripY) + 0.008f), stripY, (z0 + z1) * 0.5f), new Vector3(0.02f, 0.035f, z1 - z0), Vector3.Zero, Trim);
            // Wheel wells: a dark arch behind each tyre hides the see-through above it. Only the upper
            // half: a whole disc hangs below the sills behind the tyres like a mud flap, into the ground.
            foreach (var axle in (ReadOnlySpan<float>)[d.frontAxle, d.rearAxle])
            {
                var inner = d.track * 0.5f - d.tyreWidth * 0.5f - 0.05f;
                w.Add(WellShape, new Vector3(side * inner, d.tyreRadius, axle), new Vector3(d.ArchRadius * 2f, 0.02f, d.ArchRadius * 2f), new Vector3(0f, 0f, 90f), Dark);
            }
        }
        // The exhaust under the rear bumper, on the right.
        w.Add(MeshBuilder.Cylinder(0.5f, 1f, 12), new Vector3(rearHalf * 0.55f, rearBottom - 0.02f, rear + 0.02f), new Vector3(0.07f, 0.2f, 0.07f), new Vector3(90f, 0f, 0f), Chrome);
    }

    /// <summary>A half disc of diameter 1, 1 thick along y, its round side towards +x and its chord a little below the middle.</summary>
    private static Mesh WellMesh()
    {
        const int segments = 18;
        var outline = new Vector2[segments + 3];
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.PI * i / segments;
            outline[i] = new Vector2(0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a));
        }
        outline[segments + 1] = new Vector2(-0.12f, -0.49f);
        outline[segments + 2] = new Vector2(-0.12f, 0.49f);
        return MeshBuilder.Extrude(outline, -0.5f, 0.5f);
    }

    private IEnumerable<Vector3> DoorHandles()
    {
        var y = d.beltHeight - 0.08f;
        var front = (d.fourDoors || d.style == CarBodyStyle.Van ? d.doorSplit : d.doorRear) + 0.14f;
        foreach (var side in new[] { -1f, 1f })
        {
            yield return new Vector3(side * (shape.SideX(front, y) + 0.012f), y, front);
            if (HasRearDoors) yield return new Vector3(side * (shape.SideX(d.doorRear + 0.14f, y) + 0.012f), y, d.doorRear + 0.14f);
        }
    }

    // ---- the panels -----------------------------------------------------------------------------------

    private void BuildPanels()
    {
        var split = d.fourDoors || d.style == CarBodyStyle.Van ? d.doorSplit : d.doorRear;
        Door("DOOR_FL", -1f, split, d.doorFront, "WINDOW_FL", 62f);
        Door("DOOR_FR", 1f, split, d.doorFront, "WINDOW_FR", -62f);
        if (HasRearDoors)
        {
            Door("DOOR_RL", -1f, d.doorRear, d.doorSplit, "WINDOW_RL", 62f);
            Door("DOOR_RR", 1f, d.doorRear, d.doorSplit, "WINDOW_RR", -62f);
        }
        else if (d.style == CarBodyStyle.Van)
        {
            SlidingDoor();
        }
        Hood();
        switch (d.style)
        {
            case CarBodyStyle.Saloon or CarBodyStyle.Coupe: DeckPanel(); break;
            case CarBodyStyle.Hatchback or CarBodyStyle.Estate: HatchPanel(); break;
            case CarBodyStyle.Van: VanRearDoor(); break;
            case CarBodyStyle.Pickup: PickupPanels(); break;
        }
        FuelFlapPanel();
    }

    private void Door(string part, float side, float rearEdge, float frontEdge, string windowPart, float angle)
    {
        var y = (shape.BottomAt(frontEdge) + d.beltHeight) * 0.5f;
        var pivot = new Vector3(side * shape.SideX(frontEdge, y), y, frontEdge);
        var w = new MeshWriter(SlotCount);
        var body = shape.Body;
        var r0 = shape.BodyRow(rearEdge);
        var r1 = shape.BodyRow(frontEdge);
        var c0 = side < 0f ? LeftDoorFrom : RightDoorFrom;
        var c1 = side < 0f ? LeftDoorTo : RightDoorTo;
        body.Write(w, r0, r1, c0, c1, (r, c) => BodySlot(r, c, part), pivot);
        // The door's inside: its trim panel a few centimetres in.
        body.Write(w, r0, r1, c0, c1, (_, _) => Upholstery, pivot, 0.05f);
        foreach (var handle in DoorHandles())
            if (MathF.Sign(handle.X) == MathF.Sign(side) && handle.Z > rearEdge && handle.Z < frontEdge)
                Piece(w, roundCube, handle - pivot, new Vector3(0.03f, 0.035f, 0.16f), Vector3.Zero, Chrome);
        var glass = new MeshWriter(SlotCount);
        var house = shape.House;
        house.Write(glass, 0, house.Rows - 1, side < 0f ? 0 : CarShape.HouseColumns - 1 - CarShape.HouseSideQuads, side < 0f ? CarShape.HouseSideQuads : CarShape.HouseColumns - 1,
            (r, c) => HouseOwner(r, c, out var isWindow) == part && isWindow ? Glass : -1, pivot);
        panels.Add(new CarPanel(part, pivot, w.ToMesh(d.id + " " + part))
        {
            OpenRotation = new Vector3(0f, angle, 0f),
            Window = glass.IsEmpty ? null : glass.ToMesh(d.id + " " + windowPart),
            WindowPart = glass.IsEmpty ? null : windowPart,
        });
    }

    private void SlidingDoor()
    {
        var front = d.doorSplit;
        var rear = d.doorRear;
        var y = (shape.BottomAt(front) + d.beltHeight) * 0.5f;
        var pivot = new Vector3(shape.SideX(front, y), y, front);
        var w = new MeshWriter(SlotCount);
        var body = shape.Body;
        body.Write(w, shape.BodyRow(rear), shape.BodyRow(front), RightDoorFrom, RightDoorTo, (r, c) => BodySlot(r, c, "DOOR_RR"), pivot);
        body.Write(w, shape.BodyRow(rear), shape.BodyRow(front), RightDoorFrom, RightDoorTo, (_, _) => Upholstery, pivot, 0.05f);
        var house = shape.House;
        house.Write(w, 0, house.Rows - 1, CarShape.HouseColumns - 1 - CarShape.HouseSideQuads, CarShape.HouseColumns - 1,
            (r, c) => HouseOwner(r, c, out _) == "DOOR_RR" ? HouseSlot(r, c) : -1, pivot);
        house.Write(w, 0, house.Rows - 1, CarShape.HouseColumns - 1 - CarShape.HouseSideQuads, CarShape.HouseColumns - 1,
            (r, c) => HouseOwner(r, c, out _) == "DOOR_RR" ? Upholstery : -1, pivot, 0.04f);
        panels.Add(new CarPanel("DOOR_RR", pivot, w.ToMesh(d.id + " DOOR_RR"))
        {
            OpenOffset = new Vector3(0.09f, 0f, -(front - rear) + 0.12f),
            Time = 1.2f,
        });
    }

    private void Hood()
    {
        var pivot = new Vector3(0f, shape.TopAt(d.hoodRear), d.hoodRear);
        var w = new MeshWriter(SlotCount);
        shape.Body.Write(w, shape.BodyRow(d.hoodRear), shape.BodyRow(d.hoodFront), RightDoorTo, LeftDoorFrom, (_, _) => Paint, pivot);
        shape.Body.Write(w, shape.BodyRow(d.hoodRear), shape.BodyRow(d.hoodFront), RightDoorTo, LeftDoorFrom, (_, _) => Dark, pivot, 0.03f);
        panels.Add(new CarPanel("HOOD", pivot, w.ToMesh(d.id + " HOOD")) { OpenRotation = new Vector3(-52f, 0f, 0f) });
    }

    private void DeckPanel()
    {
        var pivot = new Vector3(0f, shape.TopAt(d.trunkFront), d.trunkFront);
        var w = new MeshWriter(SlotCount);
        shape.Body.Write(w, shape.BodyRow(d.trunkRear), shape.BodyRow(d.trunkFront), RightDoorTo, LeftDoorFrom, (_, _) => Paint, pivot);
        shape.Body.Write(w, shape.BodyRow(d.trunkRear), shape.BodyRow(d.trunkFront), RightDoorTo, LeftDoorFrom, (_, _) => Dark, pivot, 0.03f);
        panels.Add(new CarPanel("TRUNK", pivot, w.ToMesh(d.id + " TRUNK")) { OpenRotation = new Vector3(58f, 0f, 0f) });
    }

    private void HatchPanel()
    {
        var pivot = new Vector3(0f, d.roofHeight, d.roofRear);
        var w = new MeshWriter(SlotCount);
        var back = Vector3.Normalize(new Vector3(0f, d.roofRear - d.rearWindowBase, -(d.roofHeight - d.beltHeight)));
        shape.House.WriteCap(w, 0, back, Glass, pivot);
        shape.Body.Write(w, 0, shape.BodyRow(d.rearWindowBase), RightDoorTo, LeftDoorFrom, (_, _) => Paint, pivot);
        panels.Add(new CarPanel("TRUNK", pivot, w.ToMesh(d.id + " TRUNK")) { OpenRotation = new Vector3(78f, 0f, 0f) });
    }

    private void VanRearDoor()
    {
        var waist = shape.House.At(0, CarShape.HouseColumns - 1);
        var pivot = new Vector3(waist.X, d.beltHeight, d.rearWindowBase);
        var w = new MeshWriter(SlotCount);
        var back = Vector3.Normalize(new Vector3(0f, d.roofRear - d.rearWindowBase, -(d.roofHeight - d.beltHeight)));
        shape.House.WriteCap(w, 0, back, Paint, pivot);
        // A window in the rear door, high up.
        Piece(w, roundCube, new Vector3(-waist.X, d.beltHeight + (d.roofHeight - d.beltHeight) * 0.62f, d.rearWindowBase - 0.008f) - pivot,
            new Vector3(waist.X * 1.5f, (d.roofHeight - d.beltHeight) * 0.32f, 0.01f), Vector3.Zero, Glass);
        Piece(w, roundCube, new Vector3(0f, d.beltHeight + 0.35f, d.rearWindowBase - 0.01f) - pivot, new Vector3(0.03f, 0.18f, 0.02f), Vector3.Zero, Chrome);
        panels.Add(new CarPanel("TRUNK", pivot, w.ToMesh(d.id + " TRUNK")) { OpenRotation = new Vector3(0f, -100f, 0f), Time = 1.2f });
    }

    // The pickup's hopper: a tub on the rear deck that tips about its rear edge, with a drop tailgate.
    private float HopperFront => d.rearWindowBase - 0.08f;

    private float HopperRear => shape.Rear + 0.03f;

    private float HopperFloor => d.deckTop + 0.03f;

    private const float HopperWall = 0.42f;

    private void HopperTub(MeshWriter w, Vector3 origin)
    {
        var half = shape.HalfWidthAt(HopperRear + 0.3f) - 0.01f;
        var length = HopperFront - HopperRear;
        var midZ = (HopperFront + HopperRear) * 0.5f + 0.03f;
        Piece(w, roundCube, new Vector3(0f, HopperFloor, midZ) - origin, new Vector3(half * 2f, 0.06f, length - 0.06f), Vector3.Zero, Trim);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Piece(w, roundCube, new Vector3(side * (half - 0.025f), HopperFloor + HopperWall * 0.5f, midZ) - origin, new Vector3(0.05f, HopperWall, length - 0.06f), Vector3.Zero, Paint);
            Piece(w, roundCube, new Vector3(side * (half - 0.02f), HopperFloor + HopperWall + 0.01f, midZ) - origin, new Vector3(0.07f, 0.03f, length - 0.04f), Vector3.Zero, Trim);
        }
        Piece(w, roundCube, new Vector3(0f, HopperFloor + HopperWall * 0.5f + 0.04f, HopperFront - 0.02f) - origin, new Vector3(half * 2f, HopperWall + 0.08f, 0.05f), Vector3.Zero, Paint);
        // Ribs on the floor.
        for (var k = -2; k <= 2; k++)
            Piece(w, roundCube, new Vector3(k * half * 0.36f, HopperFloor + 0.04f, midZ) - origin, new Vector3(0.04f, 0.02f, length - 0.12f), Vector3.Zero, Chrome);
    }

    private void Tailgate(MeshWriter w, Vector3 origin)
    {
        var half = shape.HalfWidthAt(HopperRear + 0.3f) - 0.01f;
        Piece(w, roundCube, new Vector3(0f, HopperFloor + HopperWall * 0.5f, HopperRear + 0.025f) - origin, new Vector3(half * 2f - 0.1f, HopperWall, 0.05f), Vector3.Zero, Paint);
        Piece(w, roundCube, new Vector3(0f, HopperFloor + HopperWall * 0.75f, HopperRear - 0.002f) - origin, new Vector3(0.25f, 0.05f, 0.02f), Vector3.Zero, Chrome);
    }

    private void PickupPanels()
    {
        var tub = new MeshWriter(SlotCount);
        var pivot = new Vector3(0f, HopperFloor - 0.03f, HopperRear);
        HopperTub(tub, pivot);
        panels.Add(new CarPanel("HOPPER", pivot, tub.ToMesh(d.id + " HOPPER")) { OpenRotation = new Vector3(-38f, 0f, 0f), Time = 1.6f });
        var gate = new MeshWriter(SlotCount);
        var hinge = new Vector3(0f, HopperFloor, HopperRear + 0.025f);
        Tailgate(gate, hinge);
        panels.Add(new CarPanel("TRUNK", hinge, gate.ToMesh(d.id + " TRUNK")) { OpenRotation = new Vector3(-88f, 0f, 0f), Parent = "HOPPER" });
    }

    // ---- the fuel flap on the right rear quarter --------------------------------------------------

    /// <summary>The middle of the fuel flap on the body's surface.</summary>
    public Vector3 FuelFlapCentre
    {
        get
        {
            var z = (d.rearAxle - d.ArchRadius + shape.Rear + 0.22f) * 0.5f;
            if (d.style == CarBodyStyle.Pickup) z = d.rearAxle + d.ArchRadius + 0.16f;
            var y = shape.BottomAt(z) + (MathF.Min(shape.TopAt(z), d.beltHeight) - shape.BottomAt(z)) * 0.55f;
            return new Vector3(shape.SideX(z, y) + 0.004f, y, z);
        }
    }

    private const float FlapSize = 0.15f;

    private void FuelFlap(MeshWriter w, Vector3 origin) =>
        Piece(w, roundCube, FuelFlapCentre - origin, new Vector3(0.012f, FlapSize, FlapSize), Vector3.Zero, Paint);

    private void FuelFlapPanel()
    {
        var centre = FuelFlapCentre;
        var pivot = centre + new Vector3(0f, 0f, FlapSize * 0.5f);
        var w = new MeshWriter(SlotCount);
        FuelFlap(w, pivot);
        panels.Add(new CarPanel("GAS_TANK", pivot, w.ToMesh(d.id + " GAS_TANK")) { OpenRotation = new Vector3(0f, -75f, 0f), Time = 0.6f });
    }
}
