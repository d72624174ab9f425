using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.people;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// Brings a built city to life: the road graph and pedestrian points from the plan, the signals,
/// crossings and junction controllers on the objects the city builder made, the street lights' switch
/// and flares, and the day and night controller on the "Environment" object. The spawner is returned
/// switched off, for the scene to switch on once its camera stands where play begins.
/// </summary>
public static class CityLife
{
    public const string ControllerName = "City Life";
    public const string RoadPointsName = "Road Points";
    public const string PedestrianPointsName = "Pedestrian Points";

    // Every point of a kind shares one name: tens of thousands of names of their own cost a megabyte,
    // and the points are found by their lists and the plan's ids, never by name.
    public const string RoadPointName = "road point";
    public const string PedestrianPointName = "pedestrian point";

    /// <summary>A signal lens's flare up close, and where it has faded out.</summary>
    public const float SignalFlareBrightness = 0.45f;

    public const float SignalFlareDistance = 160f;

    public static SceneObject Build(CityBuilder city)
    {
        PedestrianHitLayer.Install();
        LifePointLayers.Install();
        var plan = city.Plan;
        var root = city.Root;
        // The points' spheres become triggers as their markers wake: held, they are placed once, as triggers.
        Engine.Physics.HoldShapes();
        Dictionary<int, TrafficPoint> points;
        try
        {
            points = RoadPoints(root, plan);
            PedestrianPoints(root, plan);
        }
        finally
        {
            Engine.Physics.BuildHeldShapes();
        }
        var crossings = Crossings(root, plan);
        var lights = Signals(root, plan);
        Junctions(root, plan, points, crossings, lights);
        var street = StreetLights(root);
        Environment(root, city, street);

        var life = new SceneObject(ControllerName);
        life.Transform.SetParent(root.Transform, false);
        life.SetLive(false);
        life.Attach<CityLifeController>();
        Prewarm(life);
        return life;
    }

    // One resting instance of every template in the scene: the window uploads what they draw while the
    // scene loads, not on the first spawn, and the pool has them to hand.
    private static void Prewarm(SceneObject life)
    {
        var settings = CityLifeSettings.Instance;
        if (settings == null) return;
        var away = new Vector3(0f, -500f, 0f);
        foreach (var list in new[] { settings.citizenConfig.templates, settings.trafficConfig.templates })
        foreach (var template in list)
            PrefabPool.Instantiate(template, away, Quaternion.Identity, life.Transform).SetLive(false);
    }

    private static Dictionary<int, TrafficPoint> RoadPoints(SceneObject root, CityPlan plan)
    {
        var group = Child(root, RoadPointsName, CityLayers.RoadPoints);
        var byId = new Dictionary<int, TrafficPoint>(plan.LanePoints.Count);
        foreach (var p in plan.LanePoints)
        {
            var o = Child(group, RoadPointName, CityLayers.RoadPoints);
            o.Transform.Position = p.Position;
            byId[p.Id] = o.Attach<TrafficPoint>();
        }
        foreach (var p in plan.LanePoints)
        {
            var from = byId[p.Id];
            foreach (var next in p.Next)
                if (byId.TryGetValue(next, out var to)) from.LinkTo(to);
        }
        return byId;
    }

    private static void PedestrianPoints(SceneObject root, CityPlan plan)
    {
        var group = Child(root, PedestrianPointsName, CityLayers.PedestrianPoints);
        for (var i = 0; i < plan.PedestrianPoints.Count; i++)
        {
            var o = Child(group, PedestrianPointName, CityLayers.PedestrianPoints);
            o.Transform.Position = plan.PedestrianPoints[i];
            o.Attach<CityLifePoint>();
        }
    }

    private static Dictionary<int, CrosswalkLine> Crossings(SceneObject root, CityPlan plan)
    {
        var lines = new Dictionary<int, CrosswalkLine>();
        foreach (var c in plan.Crossings)
        {
            var o = root.Transform.FindPath("Crossings/" + c.Name);
            if (o == null) continue;
            var line = o.SceneObject.Attach<CrosswalkLine>();
            line.from = o.FindChild("From");
            line.to = o.FindChild("To");
            line.Initialize();
            lines[c.Id] = line;
        }
        return lines;
    }

    private static Dictionary<int, TrafficLight> Signals(SceneObject root, CityPlan plan)
    {
        var lights = new Dictionary<int, TrafficLight>();
        foreach (var head in plan.SignalHeads)
        {
            var o = root.Transform.FindPath("Signals/signals_" + head.Junction.ToString("000", System.Globalization.CultureInfo.InvariantCulture) + "/" + head.Name);
            if (o == null) continue;
            var light = o.SceneObject.Attach<TrafficLight>();
            Lamp(o, "Red", light.onRedLightActive, head.Kind);
            Lamp(o, "Yellow", light.onYelowLightActive, head.Kind);
            Lamp(o, "Green", light.onGreenLightActive, head.Kind);
            light.OnStateUpdated();
            lights[head.Id] = light;
        }
        return lights;
    }

    private static void Lamp(Transform head, string name, SceneEvent<bool> lit, CitySignalKind kind)
    {
        var lens = head.FindChild(name)?.SceneObject;
        if (lens == null) return;
        lens.SetLive(true);
        lit.AddTarget(lens.Attach<SignalLamp>(), nameof(SignalLamp.SetLit));
        if (kind != CitySignalKind.Cars) return;
        // Drivers on the approach see the lit lens glow; from behind or beside it shows nothing.
        var flare = lens.Attach<LensFlare>();
        flare.Color = lens.Get<MeshRenderer>()?.CommonMaterial?.Emission ?? Color.White;
        flare.StandsStill = true;
        var directional = lens.Attach<DirectionalLensFlare>();
        directional.brightness = SignalFlareBrightness;
        directional.maxDistance = SignalFlareDistance;
        directional.attachToRenderer = lens.Get<MeshRenderer>();
        _ = directional;
    }

    private static void Junctions(SceneObject root, CityPlan plan, Dictionary<int, TrafficPoint> points, Dictionary<int, CrosswalkLine> crossings, Dictionary<int, TrafficLight> lights)
    {
        foreach (var j in plan.Junctions)
        {
            var o = root.Transform.FindPath("Junctions/" + j.Name)?.SceneObject;
            if (o == null) continue;
            // Filled while off: it sets its phases when it wakes.
            o.SetLive(false);
            var controller = o.Attach<CrosswalkController>();
            controller.phaseTime = j.PhaseTime;
            controller.phaseChangeTime = j.PhaseChangeTime;
            foreach (var phase in j.Phases)
            {
                var config = new CrosswalkController.PhaseConfig();
                foreach (var id in phase.EntryPoints)
                    if (points.TryGetValue(id, out var p)) config.points.Add(p);
                foreach (var id in phase.Crossings)
                    if (crossings.TryGetValue(id, out var c)) config.crosswalks.Add(c);
                foreach (var id in phase.SignalHeads)
                    if (lights.TryGetValue(id, out var l)) config.lights.Add(l);
                controller.phases.Add(config);
            }
            o.SetLive(true);
        }
    }

    /// <summary>The side of a district whose street lamps share one switch, in metres.</summary>
    public const float LightsDistrict = 300f;

    // Each lamp's flare object carries its flare fader and its downward light: the switch turns both.
    // The lamps are gathered under one switch per district, so a district's lamps go on and off
    // together and a switch walks only its own lamps.
    private static List<StreetLightsController> StreetLights(SceneObject root)
    {
        var switches = new List<StreetLightsController>();
        var group = root.Transform.FindPath("Props/Street Lights")?.SceneObject;
        if (group == null) return switches;
        var lamps = new List<Transform>(group.Transform.ChildCount);
        for (var i = 0; i < group.Transform.ChildCount; i++) lamps.Add(group.Transform.GetChild(i));
        var districts = new Dictionary<(int, int), SceneObject>();
        foreach (var lamp in lamps)
        {
            var f = lamp.FindChild("Flare");
            var l = lamp.FindChild("Light");
            if (f == null) continue;
            if (l != null)
            {
                l.SetParent(f, keepWorldPose: true);
                l.LocalPosition = Vector3.Zero;
                l.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                var light = l.SceneObject.Get<Light>()!;
                light.Kind = LightKind.Spot;
                light.SpotAngle = 125f;
                light.Range = MathF.Max(light.Range, 20f);
                light.Enabled = true;
            }
            var fader = f.SceneObject.Attach<StreetLightFlare>();
            fader.brightness = 1f;
            fader.maxDistance = 200f;
            var p = lamp.Position;
            var key = ((int)MathF.Floor(p.X / LightsDistrict), (int)MathF.Floor(p.Z / LightsDistrict));
            if (!districts.TryGetValue(key, out var district))
            {
                district = new SceneObject(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"District {key.Item1}_{key.Item2}")) { Layer = group.Layer };
                district.Transform.SetParent(group.Transform, keepWorldPose: false);
                districts[key] = district;
            }
            lamp.SetParent(district.Transform, keepWorldPose: true);
        }
        foreach (var district in districts.Values) switches.Add(district.Attach<StreetLightsController>());
        return switches;
    }

    private static void Environment(SceneObject root, CityBuilder city, List<StreetLightsController> street)
    {
        var o = root.Transform.FindChild("Environment")?.SceneObject;
        if (o == null) return;
        o.SetLive(false);
        var e = o.Attach<EnvironmentController>();
        e.sun = o.Transform.FindChild(SceneKit.SunName)?.SceneObject.Get<Light>();
        e.waterLevel = o.Get<CityEnvironmentMarker>()?.waterLevel ?? city.Plan.WaterLevel;
        CityDayCurves.Apply(e);
        var info = root.Get<CityInfo>();
        if (info?.materials != null) e.emitMaterials.AddRange(info.materials.NightGlows());
        e.emitMaterials.Add(CarModelBuilder.TrafficHeadLamp);
        foreach (var district in street) e.onLightsStateChanged.AddTarget(district, nameof(StreetLightsController.SetLightsEnabled));
        o.SetLive(true);
    }

    private static SceneObject Child(SceneObject parent, string name, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }
}
