using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

/// <summary>
/// The rim set every catalogue car shares: rims from the wheel builder's styles at one nominal size,
/// each car scaling them to its tyres. A rim faces outwards on the right; the left wheels turn it round.
/// </summary>
public static class CarRims
{
    /// <summary>The tyre radius the rims are made for.</summary>
    public const float NominalRadius = 0.31f;

    private static readonly object Gate = new();
    private static WheelsConfig? set;

    // Spokes per style (0: the steel wheel with its hub cap), name, lock, price.
    private static readonly (int Spokes, string Name, LockType Lock, int Price)[] Styles =
    [
        // The styles the catalogue's own cars wear are free: each car's stock rim is its default.
        (5, "five_spoke", LockType.NONE, 0),
        (10, "multi_spoke", LockType.NONE, 0),
        (0, "steel_cap", LockType.NONE, 0),
        (6, "six_spoke", LockType.NONE, 0),
        (4, "four_spoke", LockType.NONE, 0),
        (16, "mesh", LockType.MONEY, 2500),
        (8, "deep_dish", LockType.AD, 0),
        (12, "turbine", LockType.MONEY, 4000),
        (3, "three_spoke", LockType.MISSION, 0),
        (7, "seven_spoke", LockType.MONEY, 6000),
    ];

    public static int Count => Styles.Length;

    /// <summary>The index of the rim that looks like a design's stock rim.</summary>
    public static int StockIndex(CarDesign d)
    {
        for (var i = 0; i < Styles.Length; i++)
            if (Styles[i].Spokes == d.rimSpokes) return i;
        return 0;
    }

    public static WheelsConfig Set
    {
        get
        {
            lock (Gate) return set ??= Make();
        }
    }

    // The rim of a design's right wheel, sealed: made again from a new wheel when a window opened later asks.
    private static Mesh SealedRim(CarDesign design, bool far)
    {
        Mesh Make() => CarMeshSlots.Extract(CarDetailMeshes.Wheel(design, left: false, far: far), CarDetailMeshes.RimSlot, design.id + (far ? " far" : ""));
        return CarDetailMeshes.Remade(Make(), Make);
    }

    private static WheelsConfig Make()
    {
        var config = new WheelsConfig();
        var material = new Material("Rim", new Color(0.8f, 0.81f, 0.83f)) { Smoothness = 0.85f, Metallic = 0.8f };
        for (var i = 0; i < Styles.Length; i++)
        {
            var (spokes, name, lockType, price) = Styles[i];
            var design = new CarDesign { id = "rim_" + name, tyreRadius = NominalRadius, tyreWidth = 0.21f, rimSpokes = spokes };
            var mesh = SealedRim(design, far: false);
            var template = SceneObject.CreateTemplate(design.id);
            var r = template.Attach<MeshRenderer>();
            r.Mesh = mesh;
            r.CommonMaterials = [material];
            template.Attach<CarWheelRenderer>().materialIndex = 0;
            // Each rim brings its own far version, so a fitted rim hands over as the stock one does.
            var far = SealedRim(design, far: true);
            CarModelBuilder.FarVersion(template, far, CarDetailDistances.WheelParts, atMiddle: true).Attach<CarWheelRenderer>().materialIndex = 0;
            config.wheels.Add(new PrefabConfig
            {
                category = TuningConfig.ID_WHEEL,
                index = i,
                prefab = template,
                primaryLock = lockType,
                price = price,
                missionId = lockType == LockType.MISSION ? TuningMissions.Ids[0] : null,
                rotationOffset = new Vector3(0f, 180f, 0f),
                rightRotationOffset = Vector3.Zero,
                icon = TuningIcons.Rim(name, mesh),
            });
        }
        return config;
    }
}
