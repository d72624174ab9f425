using System.Globalization;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// Builds the city into the scene being loaded, a chunk at a time (the yielded numbers are the progress):
/// the plan, the navigation mesh, the street tiles and blocks as combined meshes on the static-world layer,
/// every prop and signal head as its own object on the props layer, the crossings with their off-mesh
/// links, the water with its volumes, the sites, the spawn points, the map picture and the light.
/// </summary>
public sealed class CityBuilder
{
    private readonly int seed;
    private readonly CityTimeOfDay time;
    private CityPlan plan = null!;
    private CityMaterials materials = null!;
    private CityPropMeshes props = null!;
    private SceneObject root = null!;

    public CityBuilder(int seed, CityTimeOfDay time)
    {
        this.seed = seed;
        this.time = time;
    }

    /// <summary>The plan built from, once the first chunk ran.</summary>
    public CityPlan Plan => plan;

    public SceneObject Root => root;

    public IEnumerable<float> Build(Scene scene)
    {
        _ = scene;
        // The plan is made on a worker while the materials and the props' meshes, which need no plan, are
        // made here. The blocks' meshes read the blocks alone: made on workers from the moment the plan's
        // blocks are laid, and hung on their objects here in the plan's order.
        CityBlockFeed? feed = null;
        var planned = Task.Run(() => OnWorker(() => CityGenerator.Generate(seed, laid => feed = new CityBlockFeed(laid.Blocks, WindowsNames, BlockWorkers))));
        materials = new CityMaterials();
        // Dusk still has sky light: the windows glow, the glass still shows the sky.
        materials.SetNight(time switch { CityTimeOfDay.Dusk => 0.6f, CityTimeOfDay.Night => 1f, _ => 0f });
        props = new CityPropMeshes();
        try
        {
            plan = planned.GetAwaiter().GetResult();
        }
        catch
        {
            feed?.Dispose();
            throw;
        }
        // Set on the plan's worker before its plan was handed over.
        var blockFeed = feed!;
        root = new SceneObject("City");
        var info = root.Attach<CityInfo>();
        info.plan = plan;
        info.materials = materials;
        Engine.Physics.ReserveShapes(ExpectedShapes(plan));
        Engine.Physics.ReserveColliders(ExpectedColliders(plan));
        Engine.Rendering.ReserveRenderers(ExpectedRenderers(plan));
        // The navigation mesh and the map picture read the plan and nothing else (and nothing here writes
        // to the plan): they are made on worker threads while the streets are built, and taken in order.
        var navigation = Task.Run(() => OnWorker(() => CityNavigation.BuildMesh(plan)));
        var picture = Task.Run(() => OnWorker(() => CityMapPicture.Ensure(plan)));
        // The street tiles' meshes read the plan alone too: made on a worker while the colliders of the
        // tiles before are made, and hung here in order.
        var streets = new CityStreetFeed(plan);
        try
        {
            yield return 0.12f;

            Streets(streets);
            yield return 0.2f;

            // The groups are made in the tree's order; what goes into them waits for the workers' meshes.
            var blocks = Group("Blocks");
            farLights = blocks.Attach<CityFarLights>();
            farLights.glow = materials.Windows(CityBuildingStyle.Residential);
            var aside = AsideWork(Group("Props")).GetEnumerator();
            // The main thread would only wait for the workers: it does what needs no worker's result meanwhile.
            var more = true;
            while (more && !navigation.IsCompleted) more = aside.MoveNext();
            var mesh = navigation.GetAwaiter().GetResult();
            info.navMesh = mesh;
            CityNavigation.Install(NavigationWorld.Current, mesh);
            yield return 0.32f;

            // With the navigation mesh in, what follows the props in the tree up to the water (the signals,
            // the crossings' links, the junctions) is made while the blocks are waited for too.
            var after = AfterProps().GetEnumerator();
            var moreAfter = true;
            bool Aside()
            {
                if (more) more = aside.MoveNext();
                else if (moreAfter) moreAfter = after.MoveNext();
                return more || moreAfter;
            }
            for (var i = 0; i < plan.Blocks.Count; i++)
            {
                while (!blockFeed.IsMade(i) && Aside()) { }
                var parts = blockFeed.Take(i);
                parts.Renumber();
                Block(blocks, plan.Blocks[i], parts);
                if (i % 12 == 11) yield return 0.32f + 0.38f * i / plan.Blocks.Count;
            }
            yield return 0.7f;
            while (more) more = aside.MoveNext();
            yield return 0.82f;
            while (moreAfter) moreAfter = after.MoveNext();
            yield return 0.88f;
            // Every tile taken: the river's meshes are this thread's.
            Water(streets.Roads);
        }
        finally
        {
            streets.Dispose();
            blockFeed.Dispose();
            Interlocked.Add(ref workerBytes, streets.Bytes + blockFeed.Bytes);
        }
        Sites();
        Spawns();
        yield return 0.94f;
        Map(picture.GetAwaiter().GetResult());
        Light();
        MeshWriter.ForgetReleasedRoom();
        CityViewDistances.MarkStill(root);
        if (root.Transform.FindChild(SceneKit.MainCameraName)?.SceneObject.Get<Camera>() is { } view) CityViewDistances.Apply(view);
        yield return 1f;
    }

    /// <summary>What the build's work on worker threads allocated (the plan, the navigation mesh, the map picture, the street tiles' and the blocks' meshes), in bytes.</summary>
    public long WorkerBytes => Interlocked.Read(ref workerBytes);

    private long workerBytes;

    private T OnWorker<T>(Func<T> work)
    {
        var start = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            return work();
        }
        finally
        {
            Interlocked.Add(ref workerBytes, GC.GetAllocatedBytesForCurrentThread() - start);
        }
    }

    /// <summary>
    /// About how many physics shapes the city makes, a little over (measured on the game's city: some
    /// 39 a road for its street tiles' triangles and kerb boxes, 1.2 a building, one or so a prop and a
    /// signal head), with room for what drives on it: the broad phase is sized once for all of them.
    /// </summary>
    internal static int ExpectedShapes(CityPlan plan)
    {
        var buildings = BuildingCount(plan);
        return 40 * plan.Roads.Count + buildings * 5 / 4 + plan.Props.Count * 21 / 20 + plan.SignalHeads.Count + 256 + MovingShapes;
    }

    /// <summary>
    /// About how many colliders the city makes, a little over (measured on the game's city: 6,656 for 1,508
    /// buildings, 4,784 props and 1,442 signal heads), with room for what drives on it.
    /// </summary>
    internal static int ExpectedColliders(CityPlan plan)
    {
        var buildings = BuildingCount(plan);
        return plan.Roads.Count + buildings * 5 / 4 + plan.Props.Count * 21 / 20 + plan.SignalHeads.Count + MovingShapes;
    }

    /// <summary>
    /// About how many renderers the city lists, a little over (measured on the game's city: 10,283 for 241
    /// roads, 1,508 buildings, 4,784 props and 1,442 signal heads; those switched off until dusk are not listed).
    /// </summary>
    internal static int ExpectedRenderers(CityPlan plan)
    {
        var buildings = BuildingCount(plan);
        return 6 * plan.Roads.Count + 2 * buildings + plan.Props.Count * 11 / 10 + plan.SignalHeads.Count + 512;
    }

    private static int BuildingCount(CityPlan plan)
    {
        var buildings = 0;
        foreach (var b in plan.Blocks) buildings += b.Buildings.Count;
        return buildings;
    }

    // The cars, people and loose things a game scene adds to the city's world.
    private const int MovingShapes = 1024;

    // ---- static world --------------------------------------------------------------------------

    private void Streets(CityStreetFeed feed)
    {
        var streets = Group("Streets");
        for (var i = 0; i < CityStreetFeed.Count; i++)
        {
            // The colliders (the physics world's slow part) of the tiles hung so far are made while the next
            // tile's meshes are; the rest while the blocks' meshes are waited for.
            while (streetShapes.Count > 0 && !feed.IsMade(i))
            {
                var (tile, shape) = streetShapes.Dequeue();
                Collide(tile, shape);
            }
            if (feed.Take(i) is not { } t) continue;
            t.Renumber();
            // The countryside, last, stands beside the streets.
            var o = Child(i < CityStreetFeed.Count - 1 ? streets : root, t.Name, CityLayers.StaticWorld);
            Part(o, "Asphalt", t.Asphalt, materials.Asphalt);
            if (Part(o, "Markings", t.Markings, materials.Paint) is { } paint) paint.DrawnUpTo = CityViewDistances.Markings;
            Part(o, "Sidewalks", t.Sidewalks, materials.Paving);
            Part(o, "Kerbs", t.Kerbs, materials.Kerb);
            Part(o, "Rails", t.Rails, materials.Metal);
            Part(o, "Ground", t.Ground, materials.Ground);
            if (t.Collision != null) streetShapes.Enqueue((o, t.Collision));
        }
    }

    // The street tiles whose colliders are still to be made, in the tiles' order.
    private readonly Queue<(SceneObject Tile, Mesh Shape)> streetShapes = new();

    /// <summary>
    /// The main thread's work that reads the plan alone, a small piece a step, for it to do while the
    /// workers' results are not there yet: the street tiles' colliders, in the tiles' order, then the props.
    /// </summary>
    private IEnumerable<bool> AsideWork(SceneObject props)
    {
        while (streetShapes.Count > 0)
        {
            var (tile, shape) = streetShapes.Dequeue();
            Collide(tile, shape);
            yield return true;
        }
        foreach (var step in Props(props)) yield return step;
    }

    // How many workers make the blocks' meshes: each grows a set of writers of its own.
    private static int BlockWorkers => Math.Clamp(Environment.ProcessorCount - 1, 1, 2);

    private void Block(SceneObject parent, CityBlock block, CityBlockParts parts)
    {
        var o = Child(parent, block.Name, CityLayers.StaticWorld);
        Part(o, "Ground", parts.Ground, materials.Ground);
        Part(o, "Walls", parts.Walls, materials.Walls);
        Part(o, "Roofs", parts.Roofs, materials.Roofs);
        Part(o, "Trim", parts.Trim, materials.Trim);
        // The fine pieces of the trim are drawn only as near as they can be seen.
        if (Part(o, "Fine Trim", parts.FineTrim, materials.Trim) is { } fine) fine.DrawnUpTo = CityFineDetail.DrawnUpTo;
        foreach (var style in Styles)
            Part(o, WindowsNames[(int)style], parts.LitWindows[(int)style], materials.Windows(style));
        Part(o, "Dark Windows", parts.DarkGlass, materials.DarkGlass);
        Part(o, "Shop Windows", parts.ShopGlass, materials.ShopGlass);
        Part(o, "Metal", parts.Metal, materials.Metal);
        Part(o, "Clock", parts.Clock, materials.ClockFace);
        Collide(o, parts.Collision);
        Blockers(o, block);
        if (parts.HasFar) Far(o, parts);
    }

    // What the near version hands over to the far one; the ground, the metal and the clock faces it keeps drawing.
    private readonly List<(string Name, Mesh Mesh, Material Material, bool Night)> farParts = new();

    private static readonly string[] NearParts = ["Walls", "Roofs", "Trim", "Fine Trim", "Dark Windows", "Shop Windows", .. Enum.GetNames<CityBuildingStyle>().Select(s => "Windows " + s)];

    /// <summary>
    /// The block's far version, as a child "Far" of one merged mesh per material, drawn from the distance
    /// its folded detail calls for (<see cref="CityViewDistances.FarBlocksFrom"/>) on; the near parts are
    /// drawn up to there. The far one stands inside the near one, so where both are drawn the near covers it.
    /// </summary>
    private void Far(SceneObject o, CityBlockParts parts)
    {
        farParts.Clear();
        void Take(string name, Mesh? mesh, Material material, bool night = false)
        {
            if (mesh != null) farParts.Add((name, mesh, material, night));
        }
        if (parts.FarFacades != null) Take("Facades", parts.FarFacades, farFacades ??= FarFacadesMaterial());
        Take("Walls", parts.FarWalls, materials.Walls);
        Take("Roofs", parts.FarRoofs, materials.Roofs);
        Take("Trim", parts.FarTrim, materials.Trim);
        foreach (var style in Styles)
        {
            // A house's lit panes stand 0.24 m proud of its far wall: under a pixel from where it is drawn,
            // and one mesh for both versions instead of a copy.
            if (CityBlockParts.NightOnly(style)) Take(WindowsNames[(int)style], parts.LitWindows[(int)style], materials.Windows(style), night: true);
            else Take(WindowsNames[(int)style], parts.FarLitWindows[(int)style], materials.Windows(style));
        }
        Take("Dark Windows", parts.FarDarkGlass, materials.DarkGlass);
        Take("Shop Windows", parts.FarShopGlass, materials.ShopGlass);
        var from = parts.FarFrom;
        foreach (var name in NearParts)
            if (o.Transform.FindChild(name)?.SceneObject.Get<MeshRenderer>() is { } near) near.DrawnUpTo = MathF.Min(near.DrawnUpTo, from);
        var f = Child(o, CityViewDistances.FarVersionName, o.Layer);
        var walls = o.Transform.FindChild("Walls")?.SceneObject.Get<MeshRenderer>();
        foreach (var (name, mesh, material, night) in farParts)
        {
            var part = Child(f, name, f.Layer);
            Render(part, mesh, material);
            var r = part.Get<MeshRenderer>()!;
            r.DrawnFrom = from;
            // Past the sun's shadow reach wherever it is drawn.
            r.CastShadows = false;
            // The walls keep whatever tint the near walls are given when the scene starts.
            if (walls != null && (name == "Walls" || name == "Facades"))
            {
                var follow = part.Attach<CityFarMaterial>();
                follow.near = walls;
                follow.nearSource = materials.Walls;
            }
            if (night) farLights!.Add(r);
        }
    }

    private Material? farFacades;
    private CityFarLights? farLights;

    // The walls' finish with the window picture over it: the walls' colours come from the vertices.
    private Material FarFacadesMaterial() => new(materials.Walls) { Name = "Far Facades", BaseTexture = CityFarFacades.WindowCell() };

    /// <summary>How far inside its walls a building's sight box stays, so a recess in a facade never opens a gap.</summary>
    public const float BlockerInset = 0.4f;

    // The solid buildings hide what stands behind them; the glass showrooms and the open landmarks do not.
    private static void Blockers(SceneObject o, CityBlock block)
    {
        SightBlocker? sight = null;
        var y = CityJunctionShaper.SidewalkHeight;
        foreach (var b in block.Buildings)
        {
            if (b.Style is CityBuildingStyle.Showroom or CityBuildingStyle.Landmark) continue;
            if (b.Width <= 2f * BlockerInset || b.Depth <= 2f * BlockerInset) continue;
            if (sight == null)
            {
                // A running blocker places all its boxes again at every box added: it runs once they are in.
                sight = o.Attach<SightBlocker>();
                sight.Enabled = false;
            }
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(b.Front.X, b.Front.Y));
            sight.AddBox(CityPolyline.To3(b.Center, y + b.Height / 2f),
                new Vector3(b.Width - 2f * BlockerInset, b.Height, b.Depth - 2f * BlockerInset), yaw);
        }
        if (sight != null) sight.Enabled = true;
    }

    private void Water(CityRoadMeshes roads)
    {
        var water = Group("Water");
        var river = Child(water, "River", CityLayers.StaticWorld);
        // The surface: one plane with the ripple texture repeating every few metres.
        var size = roads.RiverMax - roads.RiverMin;
        var surface = Child(river, "Surface", CityLayers.StaticWorld);
        surface.Transform.Position = CityPolyline.To3((roads.RiverMin + roads.RiverMax) / 2f, plan.WaterLevel);
        Render(surface, MeshBuilder.Plane(size.X, size.Y, 64, 2), materials.Water);
        materials.Water.SetTileScale(Material.BaseTextureName, size / CityMaterials.WaterTile);
        Part(river, "Quays", roads.Quays, materials.Quay);
        Collide(river, roads.Quays, "River Bed Collision");
        foreach (var body in plan.Water)
        {
            var o = Child(water, body.Name, CityLayers.TriggerZones);
            o.Transform.Position = body.MarkerPosition;
            var marker = o.Attach<CityWaterMarker>();
            marker.waterId = body.Name;
            marker.surface = body.Surface;
            marker.bed = body.Bed;
            Zone(o, "Underwater", body.UnderwaterVolume);
            Zone(o, "Surface", body.SurfaceVolume);
        }
    }

    private static void Zone(SceneObject parent, string name, AxisBox box)
    {
        var z = Child(parent, name, CityLayers.TriggerZones);
        z.Transform.Position = box.Center;
        z.Attach<CityZone>().size = box.Size;
        Trigger(z, box.Size);
    }

    private static void Trigger(SceneObject o, Vector3 size)
    {
        Engine.Physics.HoldShapes();
        var c = o.Attach<ColliderBox>();
        c.Size = size;
        c.IsTrigger = true;
        Engine.Physics.BuildHeldShapes();
    }

    // ---- props ---------------------------------------------------------------------------------

    // A prop a step (see AsideWork).
    private IEnumerable<bool> Props(SceneObject group)
    {
        var parents = new Dictionary<string, SceneObject>();
        var counts = new Dictionary<CityPropKind, int>();
        SceneObject ParentOf(CityPropKind kind)
        {
            var name = kind switch
            {
                // One parent for every lamp: the street lights' controller goes on it.
                CityPropKind.StreetLamp or CityPropKind.HighwayLamp => "Street Lights",
                CityPropKind.Bench => "Benches",
                CityPropKind.Bin => "Bins",
                CityPropKind.Sign => "Signs",
                CityPropKind.BusShelter => "Bus Shelters",
                CityPropKind.Tree => "Trees",
                CityPropKind.Hydrant => "Hydrants",
                _ => "Guard Rails",
            };
            if (!parents.TryGetValue(name, out var p)) parents[name] = p = Child(group, name, CityLayers.Props);
            return p;
        }

        var plates = new CityNamePlates(plan);
        foreach (var prop in plan.Props)
        {
            var n = counts.GetValueOrDefault(prop.Kind) + 1;
            counts[prop.Kind] = n;
            var o = Child(ParentOf(prop.Kind), PropName(prop.Kind, n), CityLayers.Props);
            o.Transform.Position = prop.Position;
            o.Transform.Rotation = Yaw(prop.Yaw);
            switch (prop.Kind)
            {
                case CityPropKind.StreetLamp:
                    Render(o, props.LampPole, materials.Metal);
                    Render(Child(o, "Lamp", CityLayers.Props), props.LampHead, materials.LampGlow);
                    Glow(o, new Vector3(0f, 7.25f, 1.7f), 18f);
                    Pole(o, 0.15f, 7.6f);
                    break;
                case CityPropKind.HighwayLamp:
                    Render(o, props.HighwayPole, materials.Metal);
                    Render(Child(o, "Lamp", CityLayers.Props), props.HighwayHead, materials.LampGlow);
                    Glow(o, new Vector3(0f, 9.6f, 0f), 24f);
                    Pole(o, 0.2f, 10f);
                    break;
                case CityPropKind.Bench:
                    Render(o, props.Bench, materials.Trim);
                    Solid(o, new Vector3(0f, 0.45f, -0.12f), new Vector3(1.9f, 0.9f, 0.6f));
                    break;
                case CityPropKind.Bin:
                    Render(o, props.Bin, materials.Metal);
                    Solid(o, new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1f, 0.6f));
                    break;
                case CityPropKind.Sign:
                    Render(o, props.Sign, materials.Metal);
                    Pole(o, 0.06f, 3.1f);
                    plates.Add(prop.Position, o.Transform.Rotation, o);
                    break;
                case CityPropKind.BusShelter:
                    Render(o, props.Shelter, materials.Metal);
                    Render(Child(o, "Glass", CityLayers.Props), props.ShelterGlass, materials.ClearGlass);
                    Solid(o, new Vector3(0f, 1.3f, -0.7f), new Vector3(4.2f, 2.6f, 0.2f));
                    Solid(o, new Vector3(-2f, 1.3f, 0f), new Vector3(0.2f, 2.6f, 1.6f));
                    Solid(o, new Vector3(0f, 2.5f, 0f), new Vector3(4.3f, 0.15f, 1.8f));
                    break;
                case CityPropKind.Tree:
                    Render(o, props.Tree, materials.Foliage);
                    o.Transform.LocalScale = new Vector3(prop.Size);
                    Pole(o, 0.22f, 3.2f);
                    break;
                case CityPropKind.Hydrant:
                    Render(o, props.Hydrant, materials.Metal);
                    Solid(o, new Vector3(0f, 0.38f, 0f), new Vector3(0.5f, 0.76f, 0.4f));
                    break;
                case CityPropKind.GuardRail:
                    Render(o, props.GuardRail, materials.Metal);
                    o.Transform.LocalScale = new Vector3(1f, 1f, prop.Size);
                    Solid(o, new Vector3(0f, 0.45f, 0f), new Vector3(0.15f, 0.9f, 1f));
                    break;
            }
            yield return true;
        }
        plates.Build(Group("Street Names"), CityLayers.Props);
        yield return true;
    }

    // A lamp's light and its flare, as children: the light shines and the flare's object is active only at night.
    private void Glow(SceneObject lamp, Vector3 at, float range)
    {
        var night = time != CityTimeOfDay.Noon;
        var l = Child(lamp, "Light", CityLayers.Props);
        l.Transform.LocalPosition = at;
        var light = l.Attach<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.80f, 0.52f);
        light.Range = range;
        light.Intensity = LampIntensity;
        light.Shadows = LightShadows.None;
        light.Enabled = night;
        var f = Child(lamp, "Flare", CityLayers.Props);
        f.Transform.LocalPosition = at;
        var flare = f.Attach<LensFlare>();
        flare.Color = new Color(1f, 0.78f, 0.5f);
        // Lamps never move: the flare step files them by place and visits only those near and in view.
        flare.StandsStill = true;
        // Fainter with distance from where the scene is seen, as the lamps' flare fader keeps them.
        var distance = Vector3.Distance(lamp.Transform.PointToWorld(at), plan.ViewPoint);
        flare.Brightness = FlareBrightness * (1f - MathUtil.Saturate(distance / FlareFade));
        f.SetLive(night);
    }

    /// <summary>A street lamp's light while it is on.</summary>
    public const float LampIntensity = 2.6f;

    /// <summary>A lamp flare's brightness up close, and the distance at which it has faded out.</summary>
    public const float FlareBrightness = 0.7f;

    public const float FlareFade = 200f;

    // One string a prop: the prefixes are made once, and the number is written straight after them.
    private static string PropName(CityPropKind kind, int n) =>
        string.Create(CultureInfo.InvariantCulture, $"{PropPrefixes[(int)kind]}_{n:0000}");

    private static readonly string[] PropPrefixes = Enum.GetValues<CityPropKind>().Select(kind => kind switch
    {
        CityPropKind.StreetLamp => "street_lamp",
        CityPropKind.HighwayLamp => "highway_lamp",
        CityPropKind.BusShelter => "bus_shelter",
        CityPropKind.GuardRail => "guard_rail",
        _ => kind.ToString().ToLowerInvariant(),
    }).ToArray();

    // What follows the props and their name plates in the tree, before the water: a junction's signals a step.
    private IEnumerable<bool> AfterProps()
    {
        foreach (var step in Signals()) yield return step;
        Crossings();
        yield return true;
        Junctions();
        yield return true;
    }

    private IEnumerable<bool> Signals()
    {
        var group = Group("Signals");
        var lamps = new[] { ("Red", materials.SignalRed), ("Yellow", materials.SignalYellow), ("Green", materials.SignalGreen) };
        foreach (var junction in plan.Junctions)
        {
            var j = Child(group, string.Create(CultureInfo.InvariantCulture, $"signals_{junction.Id:000}"), CityLayers.Props);
            j.Transform.Position = CityPolyline.To3(junction.Position);
            foreach (var phase in junction.Phases)
            foreach (var id in phase.SignalHeads)
            {
                var head = plan.SignalHeads[id];
                var o = Child(j, head.Name, CityLayers.Props);
                o.Transform.Position = head.Position;
                o.Transform.Rotation = Yaw(head.Yaw);
                Render(o, head.Kind == CitySignalKind.Cars ? props.SignalCars : props.SignalWalk, materials.Metal);
                Pole(o, 0.1f, head.Kind == CitySignalKind.Cars ? 4.6f : 3.2f);
                // Until the junction's controller runs, the first phase shows green and the others red.
                var showing = head.Phase == 0 ? 2 : 0;
                for (var k = 0; k < 3; k++)
                {
                    var lamp = Child(o, lamps[k].Item1, CityLayers.Props);
                    lamp.Transform.LocalPosition = CityPropMeshes.LensOffset(head.Kind, k);
                    Render(lamp, head.Kind == CitySignalKind.Cars ? props.LensCars : props.LensWalk, lamps[k].Item2);
                    lamp.SetLive(k == showing);
                }
            }
            yield return true;
        }
    }

    // One object per junction for its signal controller, after the signal heads and crossings, so that
    // they have woken by the time it wakes and sets them.
    private void Junctions()
    {
        var group = Group("Junctions");
        foreach (var junction in plan.Junctions)
        {
            var o = Child(group, junction.Name, CityLayers.Default);
            o.Transform.Position = CityPolyline.To3(junction.Position);
        }
    }

    private void Crossings()
    {
        var group = Group("Crossings");
        foreach (var c in plan.Crossings)
        {
            var o = Child(group, c.Name, CityLayers.Default);
            o.Transform.Position = (c.From + c.To) / 2f;
            var from = Child(o, "From", CityLayers.Default);
            from.Transform.Position = c.From;
            var to = Child(o, "To", CityLayers.Default);
            to.Transform.Position = c.To;
            var link = o.Attach<NavigationLink>();
            link.Area = CityLayers.CrosswalkArea;
            link.Bidirectional = true;
            link.TracksEnds = true;
            link.Start = from.Transform;
            link.End = to.Transform;
        }
    }

    // ---- sites, spawns, map, light -------------------------------------------------------------

    private void Sites()
    {
        var group = Group("Sites");
        foreach (var site in plan.Sites)
        {
            if (site.Kind is CitySiteTable.CarSpawn or CitySiteTable.PlayerSpawn) continue;
            var o = Child(group, site.Id, CityLayers.Default);
            o.Transform.Position = site.Position;
            o.Transform.Rotation = Yaw(site.Yaw);
            var marker = o.Attach<CitySiteMarker>();
            marker.id = site.Id;
            marker.kind = site.Kind;
            foreach (var point in site.Points)
            {
                var p = Child(o, point.Name, point.Size == Vector3.Zero ? CityLayers.Default : CityLayers.TriggerZones);
                p.Transform.Position = point.Position;
                p.Transform.Rotation = Yaw(point.Yaw);
                if (point.Size == Vector3.Zero || point.Name == "lot") continue;
                p.Attach<CityZone>().size = point.Size;
                Trigger(p, point.Size);
            }
            Fittings(o, site);
        }
    }

    // What a site shows before its world object is built on it.
    private void Fittings(SceneObject site, CitySite data)
    {
        switch (data.Kind)
        {
            case CitySiteTable.GasStation:
            {
                var pump = data.Point("pump")!.Value;
                var canopy = Child(site, "Canopy", CityLayers.Props);
                canopy.Transform.Position = pump.Position;
                canopy.Transform.Rotation = Yaw(pump.Yaw + 90f);
                Render(canopy, props.Canopy, materials.Trim);
                Solid(canopy, new Vector3(-5f, 2.5f, 0f), new Vector3(0.35f, 5f, 0.35f));
                Solid(canopy, new Vector3(5f, 2.5f, 0f), new Vector3(0.35f, 5f, 0.35f));
                var island = Child(site, "Pump", CityLayers.Props);
                island.Transform.Position = pump.Position;
                island.Transform.Rotation = Yaw(pump.Yaw + 90f);
                Render(island, props.Pump, materials.Metal);
                Solid(island, new Vector3(0f, 0.95f, 0f), new Vector3(0.9f, 1.9f, 0.5f));
                break;
            }
            case CitySiteTable.SpeedCamera:
            {
                var camera = data.Point("camera")!.Value;
                var pole = Child(site, "Camera Pole", CityLayers.Props);
                pole.Transform.Position = camera.Position;
                pole.Transform.Rotation = Yaw(camera.Yaw);
                Render(pole, props.SpeedCamera, materials.Metal);
                Pole(pole, 0.12f, 4.6f);
                break;
            }
            case CitySiteTable.PoliceCheckpoint:
            {
                var man = data.Point("policeman_spawn")!.Value;
                var booth = Child(site, "Booth", CityLayers.Props);
                booth.Transform.Position = man.Position + Vector3.Transform(new Vector3(-2.5f, 0f, -2f), Yaw(man.Yaw));
                booth.Transform.Rotation = Yaw(man.Yaw);
                Render(booth, props.Booth, materials.Trim);
                Solid(booth, new Vector3(0f, 1.35f, 0f), new Vector3(2.4f, 2.7f, 2.4f));
                var road = plan.Roads[data.Road];
                var dir = Vector3.Transform(Vector3.UnitZ, Yaw(data.Yaw));
                var right = new Vector3(dir.Z, 0f, -dir.X);
                for (var k = -3; k <= 3; k++)
                {
                    var cone = Child(site, "Cone " + (k + 4).ToString(CultureInfo.InvariantCulture), CityLayers.Props);
                    cone.Transform.Position = data.Position with { Y = 0f } + dir * (k * 3f) + right * (road.HalfWidth - 0.6f);
                    Render(cone, props.Cone, materials.Trim);
                    Solid(cone, new Vector3(0f, 0.37f, 0f), new Vector3(0.35f, 0.74f, 0.35f));
                }
                break;
            }
        }
    }

    private void Spawns()
    {
        var group = Group("Spawn Points");
        var cars = Child(group, "Cars", CityLayers.Default);
        foreach (var s in plan.CarSpawns)
        {
            var o = Child(cars, s.Id, CityLayers.Default);
            o.Transform.Position = s.Position;
            o.Transform.Rotation = Yaw(s.Yaw);
        }
        var walker = Child(group, plan.PlayerSpawn.Id, CityLayers.Default);
        walker.Transform.Position = plan.PlayerSpawn.Position;
        walker.Transform.Rotation = Yaw(plan.PlayerSpawn.Yaw);
    }

    private void Map(string? picture)
    {
        var o = Child(root, "Map", CityLayers.Default);
        var marker = o.Attach<CityMapMarker>();
        marker.seed = plan.Seed;
        marker.picturePath = picture ?? "";
        Child(o, "Calibration Min", CityLayers.Default).Transform.Position = new Vector3(plan.Min.X, 0f, plan.Min.Y);
        Child(o, "Calibration Max", CityLayers.Default).Transform.Position = new Vector3(plan.Max.X, 0f, plan.Max.Y);
    }

    private void Light()
    {
        var environment = Child(root, "Environment", CityLayers.Default);
        environment.Attach<CityEnvironmentMarker>().waterLevel = plan.WaterLevel;
        var dusk = time != CityTimeOfDay.Noon;
        var night = time == CityTimeOfDay.Night;
        // The sun shines over the viewer's shoulder, so the street ahead is lit from the front and the side.
        var view = plan.ViewTarget - plan.ViewPoint;
        var viewYaw = MathF.Atan2(view.X, view.Z) * 180f / MathF.PI;
        var light = night
            ? SceneKit.Sun(new Vector3(40f, viewYaw + 55f, 0f), new Color(0.22f, 0.28f, 0.50f), 0.08f, flare: false, parent: environment)
            : dusk
            ? SceneKit.Sun(new Vector3(7f, viewYaw + 55f, 0f), new Color(1f, 0.55f, 0.32f), 0.7f, flare: true, parent: environment)
            : SceneKit.Sun(new Vector3(62f, viewYaw + 35f, 0f), new Color(1f, 0.94f, 0.84f), 1.75f, flare: true, parent: environment);
        var sunFlare = light.Get<LensFlare>();
        if (sunFlare != null)
        {
            sunFlare.Color = dusk ? new Color(1f, 0.6f, 0.35f) : new Color(1f, 0.95f, 0.85f);
            sunFlare.Brightness = dusk ? 0.35f : 0.9f;
        }
        var clear = night ? new Color(0.05f, 0.07f, 0.13f) : dusk ? new Color(0.52f, 0.42f, 0.50f) : new Color(0.58f, 0.74f, 0.93f);
        SceneKit.MainCamera(62f, 0.3f, 2600f, clear,
            plan.ViewPoint, plan.ViewTarget, root);
        SceneKit.Sky(materials.Sky);
        var lighting = Engine.Rendering.Lighting;
        if (night)
        {
            // The day controller's night key: a dark-blue sky light, the lamps and the windows.
            SceneKit.Fog(new Color(0.04f, 0.06f, 0.11f), 0.0016f);
            lighting.ReflectionIntensity = 0.2f;
            materials.Sky.SetFloat(Material.AtmosphereThicknessName, 0.3f);
            materials.Sky.SetColor(Material.TintName, new Color(0.16f, 0.18f, 0.30f));
            SceneKit.Ambient(new Color(0.22f, 0.28f, 0.50f), new Color(0.15f, 0.20f, 0.35f), 0.32f);
        }
        else if (dusk)
        {
            SceneKit.Fog(new Color(0.45f, 0.36f, 0.42f), 0.0022f);
            lighting.ReflectionIntensity = 0.7f;
            materials.Sky.SetFloat(Material.AtmosphereThicknessName, 0.55f);
            materials.Sky.SetColor(Material.TintName, new Color(0.46f, 0.42f, 0.52f));
            SceneKit.Ambient(new Color(0.30f, 0.32f, 0.48f), new Color(0.22f, 0.17f, 0.18f), 0.55f);
        }
        else
        {
            SceneKit.Fog(new Color(0.66f, 0.74f, 0.86f), 0.0011f);
            lighting.ReflectionIntensity = 1f;
            materials.Sky.SetFloat(Material.AtmosphereThicknessName, 0.87f);
            materials.Sky.SetColor(Material.TintName, new Color(0.5f, 0.5f, 0.5f));
            // Under the tone curve a stronger, warmer sun over a little less sky light gives noon its
            // contrast: lit faces warm, shade cool, and the exposure keeps light paving below white.
            SceneKit.Ambient(new Color(0.54f, 0.60f, 0.72f), new Color(0.44f, 0.40f, 0.35f), 0.72f);
        }
    }

    // ---- helpers -------------------------------------------------------------------------------

    private SceneObject Group(string name) => Child(root, name, CityLayers.Default);

    private static SceneObject Child(SceneObject parent, string name, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    private static void Part(SceneObject parent, string name, MeshWriter writer, Material material)
    {
        if (writer.IsEmpty) return;
        // Merged once and never changed: the drawing side may keep it in video memory only, and its
        // colours are kept as the bytes video memory holds.
        Part(parent, name, writer.ToMesh(parent.Name + " " + name, seal: true), material);
    }

    private static MeshRenderer? Part(SceneObject parent, string name, Mesh? mesh, Material material)
    {
        if (mesh == null) return null;
        var o = Child(parent, name, parent.Layer);
        Render(o, mesh, material);
        return o.Get<MeshRenderer>();
    }

    private static void Render(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    // Each collider is sized before the world builds its shape (else once at attaching, then at every setting).
    private static void Collide(SceneObject o, MeshWriter writer, string name)
    {
        if (!writer.IsEmpty) Collide(o, writer.ToShapeMesh(name));
    }

    private static void Collide(SceneObject o, Mesh? shape)
    {
        if (shape == null) return;
        Engine.Physics.HoldShapes();
        o.Attach<ColliderMesh>().Mesh = shape;
        Engine.Physics.BuildHeldShapes();
    }

    private static void Solid(SceneObject o, Vector3 center, Vector3 size)
    {
        Engine.Physics.HoldShapes();
        var c = o.Attach<ColliderBox>();
        c.Center = center;
        c.Size = size;
        Engine.Physics.BuildHeldShapes();
    }

    private static void Pole(SceneObject o, float radius, float height)
    {
        Engine.Physics.HoldShapes();
        var c = o.Attach<ColliderCapsule>();
        c.Radius = radius;
        c.Height = height;
        c.Center = new Vector3(0f, height / 2f, 0f);
        Engine.Physics.BuildHeldShapes();
    }

    private static readonly CityBuildingStyle[] Styles = Enum.GetValues<CityBuildingStyle>();

    // Each style's lit windows' part name, made once rather than for every block.
    private static readonly string[] WindowsNames = Styles.Select(style => "Windows " + style).ToArray();

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
