using System.Numerics;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;

namespace CityDrive.Game.content.missions;

/// <summary>
/// The scene-wide mission objects: props that stand in the street until a mission runs, cleared so the
/// run has its bays to itself. Market stalls by the market (they stay for online missions) and two
/// parked vans at the warehouse (they come and go with the city's traffic).
/// </summary>
public static class MissionSceneProps
{
    public const string RootName = "Mission Scene Props";
    public const string StallsName = "Market Stalls";
    public const string VansName = "Parked Vans";

    /// <summary>Where the stalls stand: the market, or, in a city without one, a mission start.</summary>
    public static readonly string[] StallSites = ["market_01", CitySiteTable.Id(CitySiteTable.MissionStart, 3)];

    /// <summary>Where the vans park: the warehouse, or, in a city without one, a mission start.</summary>
    public static readonly string[] VanSites = ["warehouse_01", CitySiteTable.Id(CitySiteTable.MissionStart, 4)];

    private static readonly Color Wood = new(0.55f, 0.38f, 0.22f);
    private static readonly Color Canvas = new(0.93f, 0.91f, 0.86f);
    private static readonly Color[] Awnings = [new(0.85f, 0.22f, 0.2f), new(0.16f, 0.52f, 0.36f), new(0.2f, 0.4f, 0.75f)];
    private static readonly Color VanWhite = new(0.9f, 0.91f, 0.92f);
    private static readonly Color VanBlue = new(0.18f, 0.32f, 0.58f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Glass = new(0.12f, 0.16f, 0.2f);

    /// <summary>Builds the props (active, so the mission manager finds them when it wakes); those whose sites the city lacks are left out.</summary>
    public static MissionObject[] Build(CityPlan plan)
    {
        var root = new SceneObject(RootName);
        var found = new List<MissionObject>();
        if (FirstSite(plan, StallSites) is { } market)
        {
            var stalls = Stalls(root, market);
            stalls.supportOnline = true;
            found.Add(stalls);
        }
        if (FirstSite(plan, VanSites) is { } warehouse)
        {
            var vans = Vans(root, warehouse);
            vans.isTrafficLike = true;
            found.Add(vans);
        }
        return found.ToArray();
    }

    private static CitySite? FirstSite(CityPlan plan, string[] ids)
    {
        foreach (var id in ids)
            if (plan.Site(id) is { } site) return site;
        return null;
    }

    private static MissionObject Stalls(SceneObject root, CitySite site)
    {
        var group = Group(root, StallsName, site, 6f, 6f);
        var box = MeshBuilder.Box(Vector3.One);
        var wood = new Material("Stall Wood", Wood);
        var cloth = new Material("Stall Cloth", Canvas);
        for (var i = 0; i < 3; i++)
        {
            var stall = new SceneObject("Stall " + (i + 1)) { Layer = CityLayers.Props };
            stall.Transform.SetParent(group.Transform, false);
            stall.Transform.LocalPosition = new Vector3(0f, 0f, (i - 1) * 3.4f);
            SceneKit.Part(stall, "Counter", box, wood, new Vector3(0f, 0.5f, 0f), new Vector3(1.1f, 1f, 2.8f), collider: SurfaceMaterial.Default);
            SceneKit.Part(stall, "Goods", box, cloth, new Vector3(0f, 1.06f, 0f), new Vector3(0.9f, 0.12f, 2.6f));
            for (var c = 0; c < 4; c++)
            {
                var x = c < 2 ? -0.5f : 0.5f;
                var z = c % 2 == 0 ? -1.35f : 1.35f;
                SceneKit.Part(stall, "Pole " + (c + 1), box, wood, new Vector3(x, 1.2f, z), new Vector3(0.08f, 2.4f, 0.08f));
            }
            var awning = new Material("Stall Awning " + (i + 1), Awnings[i]);
            SceneKit.Part(stall, "Awning", box, awning, new Vector3(0.1f, 2.45f, 0f), new Vector3(1.6f, 0.1f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.18f));
            SceneKit.Part(stall, "Valance", box, cloth, new Vector3(0.86f, 2.25f, 0f), new Vector3(0.04f, 0.3f, 3f));
        }
        return Own(group);
    }

    private static MissionObject Vans(SceneObject root, CitySite site)
    {
        var group = Group(root, VansName, site, 8.5f, 12f);
        var box = MeshBuilder.Box(Vector3.One);
        var glass = new Material("Van Glass", Glass) { Specular = 0.8f, Shininess = 60f };
        var tyre = new Material("Van Tyre", Tyre);
        for (var i = 0; i < 2; i++)
        {
            var van = new SceneObject("Van " + (i + 1)) { Layer = CityLayers.Props };
            van.Transform.SetParent(group.Transform, false);
            van.Transform.LocalPosition = new Vector3(0f, 0f, (i - 0.5f) * 6.4f);
            var paint = new Material("Van Paint " + (i + 1), i == 0 ? VanWhite : VanBlue) { Specular = 0.5f, Shininess = 30f };
            SceneKit.Part(van, "Load Box", box, paint, new Vector3(0f, 1.45f, -0.55f), new Vector3(2f, 2.1f, 3.5f), collider: SurfaceMaterial.Default);
            SceneKit.Part(van, "Cab", box, paint, new Vector3(0f, 1.05f, 1.75f), new Vector3(1.96f, 1.3f, 1.1f), collider: SurfaceMaterial.Default);
            SceneKit.Part(van, "Windscreen", box, glass, new Vector3(0f, 1.4f, 2.31f), new Vector3(1.7f, 0.55f, 0.04f));
            for (var w = 0; w < 4; w++)
            {
                var x = w < 2 ? -0.92f : 0.92f;
                var z = w % 2 == 0 ? -1.45f : 1.6f;
                SceneKit.Part(van, "Wheel " + (w + 1), box, tyre, new Vector3(x, 0.36f, z), new Vector3(0.26f, 0.72f, 0.72f));
            }
        }
        return Own(group);
    }

    // On a lot (its point the lot's middle, its yaw towards the street) the group stands in the
    // forecourt, a row along the street, off the loading bay; on a sidewalk point, a few metres aside.
    private static SceneObject Group(SceneObject root, string name, CitySite site, float forecourt, float along)
    {
        var group = new SceneObject(name) { Layer = CityLayers.Props };
        group.Transform.SetParent(root.Transform, false);
        var yaw = site.Yaw * MathUtil.DegToRad;
        var front = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var depth = site.Point("lot") is { } lot ? lot.Size.Z : 0f;
        var at = depth > 0f ? site.Position + front * (depth / 2f - forecourt) + right * along : site.Position + right * 5f;
        // Local z runs along the row.
        group.Transform.SetPose(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + MathF.PI / 2f));
        return group;
    }

    private static MissionObject Own(SceneObject group)
    {
        var mo = group.Attach<MissionObject>();
        mo.any = true;
        return mo;
    }
}
