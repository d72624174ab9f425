/*
 * Builds the complete set of tuning options for one car: what can be changed, how each option is
 * unlocked, what it costs and what it does. Most numbers come from the design or the stock
 * controller, so a retuned car takes its upgrades with it. Upgrade steps come from one shared loop
 * that sets prices and clears level 0, while each caller supplies the formula. Door options read
 * the body's panels, and kits are boxes placed from the design's measurements and merged into one
 * mesh. Body materials are made once behind a lock and the same list goes to every car.
 */
using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.cars;

/// <summary>
/// A catalogue car's tuning options, as a designer would set them: paint, materials, the shared rims,
/// kits fitted to its body, door styles and ten upgrades whose steps are shares of its own engine, brakes
/// and mass, so that every car gains about as much from each level.
/// </summary>
public static class CarTuning
{
    /// <summary>
    /// One mission id opens both the last turbo step and the brushed chrome material, so changing
    /// it moves both.
    /// </summary>
    private const string Mission = "mission_taxi";

    /// <summary>
    /// Reads the stock controller without changing it. Most upgrade values are amounts relative to
    /// stock, with level 0 at zero; the gearbox's gears, delay and threshold are whole values that
    /// already include the stock ones.
    /// </summary>
    public static TuningConfig Make(CarDesign d, CarBodyBuilder body, VehicleController stock)
    {
        var c = new TuningConfig
        {
            chasisColor = true,
            // A repaint is paid each time: the colour itself is never kept as bought.
            chasisColorConfig = new BaseConfig { category = "chasis_color", primaryLock = LockType.MONEY, price = 500, lockedAlways = true },
            defaultChasisColor = d.paint,
            chasisMaterial = true,
            chasisMaterialConfigs = Materials(),
            wheels = true,
            wheelsConfig = CarRims.Set,
            wheelsScale = d.tyreRadius / CarRims.NominalRadius,
            defaultWheel = CarRims.StockIndex(d),
            wheelColor = true,
            wheelColorConfig = new BaseConfig { category = "wheel_color", primaryLock = LockType.MONEY, price = 300 },
            defaultWheelColor = d.rimColor,
            glassColor = true,
            glassColorConfig = new BaseConfig { category = "glass_color", primaryLock = LockType.MONEY, price = 400 },
            defaultGlassColor = CarKit.Glass.Color,
            doors = true,
            doorConfigs = Doors(d, body),
            clirrens = true,
            clirrensConfig = new ClirrensConfig { category = "clirrens", primaryLock = LockType.MONEY, price = 800, min = 0.05f, max = 0.5f },
            defaultFrontClirrens = d.suspensionDistance,
            defaultReartClirrens = d.suspensionDistance,
            wheelCamber = true,
            camberConfig = new WheelCamberConfig { category = "camber", primaryLock = LockType.MONEY, price = 600, min = -5f, max = 2f },
            carNumber = true,
            carNumberConfig = new BaseConfig { category = "car_number", primaryLock = LockType.NONE },
            defaultNumber = "PLAYER",
            improvements = true,
            improvementConfigs = Kits(d),
        };
        // Each engine step is a share of this stock torque times its level. The sixth piston
        // option is level 5, so it gives 25 % of the torque and 15 of top speed.
        var torque = stock.engineTorque;
        c.pistons = true;
        c.pistonConfigs = Levels<PerformanceConfig>(TuningConfig.ID_PISTONS, 6, 900, (o, l) => { o.engineTorque = torque * 0.05f * l; o.maxSpeed = 3f * l; });
        c.cylinders = true;
        // Inertia steps are negative because they take inertia away. The top cylinder step (4 × 5
        // %) and the top clutch step (3 × 6 %) come to 38 % of stock, so even their sum stays well
        // short of the whole.
        c.cylinderConfigs = Levels<PerformanceConfig>(TuningConfig.ID_CYLINDERS, 5, 800, (o, l) => { o.engineTorque = torque * 0.04f * l; o.engineInertia = -stock.engineInertia * 0.05f * l; });
        c.clutch = true;
        c.clutchConfigs = Levels<PerformanceConfig>(TuningConfig.ID_CLUTCH, 4, 600, (o, l) => { o.engineInertia = -stock.engineInertia * 0.06f * l; o.engineTorque = torque * 0.01f * l; });
        c.gearbox = true;
        // Level 4, the last of the five, brings the extra gear and the added top speed together;
        // lower levels change only the shifting.
        c.gearBoxConfigs = Levels<GearBoxConfig>(TuningConfig.ID_GEAR_BOX, 5, 1000, (o, l) =>
        {
            // Level 0 is the car's own box: a retune of the car moves it too.
            o.totalGears = stock.totalGears + (l >= 4 ? 1 : 0);
            // The floor keeps the delay from reaching zero or going negative: a stock delay of
            // 0.25 comes down to 0.1 at level 3 and stays there at level 4.
            o.gearShiftingDelay = MathF.Max(0.1f, stock.gearShiftingDelay - 0.05f * l);
            // The cap keeps the threshold below 1. Level 4 adds 0.06, so a stock value above 0.91
            // gains less than the full step.
            o.gearShiftingTreshold = MathF.Min(0.97f, stock.gearShiftingTreshold + 0.015f * l);
            o.maxSpeed = l >= 4 ? 6f : 0f;
        });
        c.exhaust = true;
        c.exhaustConfigs = Levels<PerformanceConfig>(TuningConfig.ID_EXHAUST, 5, 500, (o, l) =>
        {
            o.engineTorque = torque * 0.02f * l;
            o.maxSoundPitch = 0.04f * l;
            o.useExhaustFlame = l >= 3;
        });
        c.fuelSystem = true;
        c.fuelSystemConfigs = Levels<PerformanceConfig>(TuningConfig.ID_FUEL_SYSTEM, 4, 600, (o, l) => o.engineTorque = torque * 0.025f * l);
        c.airSystem = true;
        c.airSystemConfigs = Levels<PerformanceConfig>(TuningConfig.ID_AIR_SYSTEM, 4, 600, (o, l) => { o.engineTorque = torque * 0.02f * l; o.maxSpeed = 2f * l; });
        // The first air-system step is paid for with a video.
        c.airSystemConfigs[1].primaryLock = LockType.AD;
        c.turbo = true;
        c.turboConfigs = Levels<TurboConfig>(TuningConfig.ID_TURBO, 5, 1500, (o, l) =>
        {
            // A car with a stock turbo keeps it at level 0, since the clearing of that level
            // leaves this flag alone.
            o.useTurbo = stock.useTurbo || l >= 1;
            o.engineTorque = torque * 0.05f * l;
            o.maxSpeed = 4f * l;
        });
        // The last turbo step wants the taxi licence as well as the money.
        c.turboConfigs[4].secondaryLock = LockType.MISSION;
        // Index 4 is the last step only while five are made above. With fewer this would throw,
        // and with more the mission lock would sit on a middle step.
        c.turboConfigs[4].missionId = Mission;
        c.brakes = true;
        c.brakeConfigs = Levels<PerformanceConfig>(TuningConfig.ID_BRAKES, 5, 500, (o, l) => o.brakeTorque = stock.brakeTorque * 0.08f * l);
        c.weightReduction = true;
        // The cast drops the fraction: a mass of 1250 gives 37.5 at level 1, stored as 37. The top
        // step takes off 12 % of the mass.
        c.weightReductionConfigs = Levels<WeightReductionConfig>(TuningConfig.ID_WEIGHT_REDUCTION, 5, 700, (o, l) => o.weightReduction = (int)(d.mass * 0.03f * l));
        return c;
    }

    /// <summary>Level 0 free and stock, each further level dearer than the one before.</summary>
    private static List<T> Levels<T>(string category, int count, int step, Action<T, int> set) where T : PerformanceConfig, new()
    {
        var list = new List<T>(count);
        for (var l = 0; l < count; l++)
        {
            // The price is the step times 1, 3, 6, 10 and so on, so each level costs one step more
            // over the last than that one did. With a step of 900 the prices run 0, 900, 2700,
            // 5400, 9000, 13500. The product is always even, so the halving loses nothing.
            var o = new T { category = category, index = l, primaryLock = l == 0 ? LockType.NONE : LockType.MONEY, price = step * l * (l + 1) / 2, icon = TuningIcons.Upgrade(category) };
            set(o, l);
            // Has to follow the formula, which would otherwise write its own values over the
            // zeros.
            if (l == 0) Zero(o);
            list.Add(o);
        }
        return list;
    }

    // Stock is stock: whatever a level's formula gives, level 0 adds nothing.
    private static void Zero(PerformanceConfig o)
    {
        // Only amounts added to stock are cleared. Gear count, shift delay, shift threshold and
        // the turbo flag must stay out of this list, because at level 0 they hold the car's own
        // values.
        o.engineTorque = o.maxSpeed = o.engineInertia = o.maxSoundPitch = o.brakeTorque = 0f;
        o.useExhaustFlame = false;
        if (o is WeightReductionConfig w) w.weightReduction = 0;
    }

    /// <summary>
    /// Held while the materials are made, so callers on two threads get the same list and it is
    /// made once.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Shared between cars: a change to an entry or its material shows on every car that uses it.
    /// </summary>
    private static List<MaterialConfig>? materials;

    /// <summary>The body materials every car offers, shared: the paint tints the colorable ones.</summary>
    private static List<MaterialConfig> Materials()
    {
        lock (Gate) return materials ??= MakeMaterials();
    }

    /// <summary>
    /// A row's place becomes its index. A null fixed colour marks a material as colorable, and the
    /// same null gives its swatch a neutral grey.
    /// </summary>
    private static List<MaterialConfig> MakeMaterials()
    {
        var masked = Shader.Find(Shader.MaskedName);
        (string Name, float Smooth, float Metal, Color? Fixed, LockType Lock, int Price)[] kinds =
        [
            ("gloss", 0.9f, 0.35f, null, LockType.NONE, 0),
            ("metallic", 0.85f, 0.8f, null, LockType.MONEY, 1200),
            ("pearl", 0.97f, 0.55f, null, LockType.MONEY, 2500),
            ("matte", 0.12f, 0.05f, null, LockType.MONEY, 1800),
            ("satin", 0.5f, 0.3f, null, LockType.AD, 0),
            ("carbon", 0.75f, 0.2f, new Color(0.07f, 0.07f, 0.08f), LockType.MONEY, 5000),
            ("brushed_chrome", 0.6f, 1f, new Color(0.78f, 0.8f, 0.82f), LockType.MISSION, 0),
        ];
        var list = new List<MaterialConfig>(kinds.Length);
        for (var i = 0; i < kinds.Length; i++)
        {
            var k = kinds[i];
            var m = new Material(masked, "Body " + k.Name) { Color = Color.White, Smoothness = k.Smooth, Metallic = k.Metal, DoubleSided = true };
            // The tint goes straight onto this material, which was made one line earlier and has
            // no other user yet.
            if (k.Fixed is { } colour) MaterialPainter.ApplyTint(m, colour, instantiateNew: false);
            list.Add(new MaterialConfig
            {
                category = TuningConfig.ID_CHASIS_MAT,
                index = i,
                material = m,
                colorable = k.Fixed == null,
                primaryLock = k.Lock,
                price = k.Price,
                missionId = k.Lock == LockType.MISSION ? Mission : null,
                icon = TuningIcons.Swatch(k.Name, k.Fixed ?? new Color(0.72f, 0.74f, 0.8f), k.Smooth, k.Metal),
            });
        }
        return list;
    }

    /// <summary>Hinge (the body's own), scissor, gull-wing and sliding front doors.</summary>
    private static List<DoorsConfig> Doors(CarDesign d, CarBodyBuilder body)
    {
        // These stand when the body has no front left door panel: a 60 degree swing and a pivot at
        // the origin.
        var hinge = 60f;
        var pivot = Vector3.Zero;
        foreach (var p in body.Panels)
            if (p.Part == nameof(CarPartType.DOOR_FL))
            {
                // Only the turn about the vertical axis is taken from the panel.
                hinge = p.OpenRotation.Y;
                pivot = p.Pivot;
            }
        // Positions and indices must agree, as the icons are chosen by index. Left is −X and
        // forward is +Z, so the sliding door moves 0.09 m outwards and 0.75 m back.
        List<DoorsConfig> doors =
        [
            new DoorsConfig { category = TuningConfig.ID_DOORS, index = 0, rotate = true, rotation = new Vector3(0f, hinge, 0f) },
            new DoorsConfig { category = TuningConfig.ID_DOORS, index = 1, rotate = true, rotation = new Vector3(72f, 0f, 0f), primaryLock = LockType.MONEY, price = 3000 },
            new DoorsConfig { category = TuningConfig.ID_DOORS, index = 2, rotate = true, move = true, rotation = GullWing, position = GullWingShift(d, pivot), primaryLock = LockType.MONEY, price = 4500 },
            new DoorsConfig { category = TuningConfig.ID_DOORS, index = 3, move = true, position = new Vector3(-0.09f, 0f, -0.75f), primaryLock = LockType.AD },
        ];
        foreach (var door in doors) door.icon = TuningIcons.Door(door.index);
        return doors;
    }

    /// <summary>
    /// Used for the door's rotation and for the shift worked out from it; the two must share one
    /// angle or the door would leave its roof hinge.
    /// </summary>
    private static readonly Vector3 GullWing = new(0f, 0f, -80f);

    /// <summary>
    /// A gull-wing door turns about a hinge along the roof, not about its own pivot at the front edge:
    /// the shift that puts the pivot where that turn about the roof line takes it (left door; the right
    /// one is mirrored by the fitting).
    /// </summary>
    internal static Vector3 GullWingShift(CarDesign d, Vector3 pivot)
    {
        // The hinge lies at 60 % of the pivot's distance from the centre line, 4 cm under the
        // roof. A pivot at (−0.8, 0.6) under a roof of 1.44 gives a hinge at (−0.48, 1.40) and an
        // arm of (−0.32, −0.80). Sharing the pivot's Z keeps the arm flat across the car.
        var hinge = new Vector3(pivot.X * 0.6f, d.roofHeight - 0.04f, pivot.Z);
        var arm = pivot - hinge;
        // The pivot ends at hinge plus turned arm and began at hinge plus arm, so the hinge
        // cancels out of the difference.
        return Vector3.Transform(arm, Rotation.FromEuler(GullWing)) - arm;
    }

    /// <summary>
    /// One unit in size, so the scale given to a part is its size in metres.
    /// </summary>
    private static readonly Mesh Block = MeshBuilder.BevelledBox(Vector3.One, 0.25f, default, 2);

    /// <summary>Option 0 none; then a spoiler, a splitter, side skirts, a roof scoop and the full kit, each fitted to this body.</summary>
    private static List<PrefabConfig> Kits(CarDesign d)
    {
        var hw = d.width * 0.5f;
        var tail = d.trunkRear + 0.18f;
        // Vans and hatchbacks carry the spoiler at roof height, other styles on the boot deck.
        var deck = d.style == CarBodyStyle.Van || d.style == CarBodyStyle.Hatchback ? d.roofHeight : d.deckTop;
        // The wing's centre is 0.14 m above the deck, exactly where the 0.14 m posts end, so they
        // run into it without a gap.
        var wing = Part(new Vector3(0f, deck + 0.14f, tail), new Vector3(d.width * 0.84f, 0.035f, 0.26f));
        var postL = Part(new Vector3(-hw * 0.55f, deck + 0.07f, tail), new Vector3(0.04f, 0.14f, 0.1f));
        var postR = Part(new Vector3(hw * 0.55f, deck + 0.07f, tail), new Vector3(0.04f, 0.14f, 0.1f));
        // Half its 0.22 m depth less the 0.06 m setback leaves 5 cm showing ahead of the nose.
        var splitter = Part(new Vector3(0f, 0.13f, d.length * 0.5f - 0.06f), new Vector3(d.width * 0.9f, 0.03f, 0.22f));
        var mid = (d.frontAxle + d.rearAxle) * 0.5f;
        // The skirt fills the gap between the wheel arches less 0.1 m. Axles at 1.3 and −1.3 with
        // an arch radius of 0.38 give 1.74 m; the 0.4 m minimum keeps a short wheelbase from
        // giving a negative length.
        var skirtLength = MathF.Max(0.4f, d.frontAxle - d.rearAxle - 2f * d.ArchRadius - 0.1f);
        var skirtL = Part(new Vector3(-hw + 0.02f, d.sillHeight - 0.06f, mid), new Vector3(0.07f, 0.1f, skirtLength));
        var skirtR = Part(new Vector3(hw - 0.02f, d.sillHeight - 0.06f, mid), new Vector3(0.07f, 0.1f, skirtLength));
        // The scoop's underside sits 5 mm below the roof height, which avoids a gap beneath it.
        var scoop = Part(new Vector3(0f, d.roofHeight + 0.035f, d.roofFront - 0.35f), new Vector3(0.46f, 0.08f, 0.5f));
        // The full kit reuses the same placements, so moving a part moves it in both kits. It
        // leaves out the scoop.
        return
        [
            new PrefabConfig { category = TuningConfig.ID_IMPROVEMENTS, index = 0, icon = TuningIcons.NoKit },
            Kit(d, 1, "spoiler", LockType.MONEY, 2500, wing, postL, postR),
            Kit(d, 2, "splitter", LockType.MONEY, 1800, splitter),
            Kit(d, 3, "skirts", LockType.MONEY, 2200, skirtL, skirtR),
            Kit(d, 4, "scoop", LockType.AD, 0, scoop),
            Kit(d, 5, "full", LockType.MONEY, 7000, wing, postL, postR, splitter, skirtL, skirtR),
        ];
    }

    /// <summary>
    /// Scaling comes first; the other way round, the part's position would be scaled as well.
    /// </summary>
    private static Matrix4x4 Part(Vector3 centre, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    /// <summary>
    /// Merges the parts into one mesh with a single slot, matching the single dark material on the
    /// renderer. The mesh is made for each car, because the placements depend on its measurements.
    /// </summary>
    private static PrefabConfig Kit(CarDesign d, int index, string name, LockType lockType, int price, params Matrix4x4[] parts)
    {
        var w = new MeshWriter(1);
        foreach (var p in parts) w.Add(Block, p);
        var template = SceneObject.CreateTemplate(d.id + " kit " + name);
        var r = template.Attach<MeshRenderer>();
        r.Mesh = w.ToMesh(d.id + " kit " + name);
        r.CommonMaterials = [CarKit.Dark];
        return new PrefabConfig { category = TuningConfig.ID_IMPROVEMENTS, index = index, prefab = template, primaryLock = lockType, price = price, colorable = false, icon = TuningIcons.Kit(d.id + " " + name, r.Mesh) };
    }
}
