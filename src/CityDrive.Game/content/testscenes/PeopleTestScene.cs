/*
 * Builds a gallery of the registered pedestrian and traffic car templates, set out in rows for
 * side-by-side viewing. Build registers the templates before it reads them back, sets up light,
 * sky and ground, fills the pedestrian grid from Rows, lines the cars up behind it and gives
 * Junction a spot of its own. The grid's figures have their Citizen switched off and hold the pose
 * set here, while one extra citizen stays enabled for PeopleTestDriver to knock down.
 */
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The living city's gallery on a square: every pedestrian look standing, walking, seated, stopping
/// traffic, waving and lying; the traffic line-up; and a junction of two signal heads cycling its phases.
/// </summary>
public static class PeopleTestScene
{
    public const string SceneName = "people-test";

    /// <summary>The poses of the rows, front to back: the "stage" each shows and its "speed".</summary>
    public static readonly (int Stage, float Speed)[] Rows =
    [
        (AnimationUtil.STAGE_IDLE, 0f), (AnimationUtil.STAGE_IDLE, 1f), (AnimationUtil.STAGE_SIT, 0f),
        (AnimationUtil.STAGE_ENGRY, 0f), (AnimationUtil.STAGE_HELLO, 0f), (AnimationUtil.STAGE_DEAD, 0f),
    ];

    /// <summary>
    /// Spacing separates the looks along x and RowStep the poses along z, so the sixth row stands
    /// at z = 5 * 2.2 = 11.
    /// </summary>
    public const float Spacing = 1.5f;
    public const float RowStep = 2.2f;

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        PedestrianTemplates.Register();
        TrafficCarTemplates.Register();
        PedestrianHitLayer.Install();
        SceneKit.Ambient(new Color(0.56f, 0.61f, 0.70f), new Color(0.46f, 0.42f, 0.37f), 0.85f);
        SceneKit.Fog(new Color(0.66f, 0.74f, 0.86f), 0.0015f);
        SceneKit.Sky();
        SceneKit.Sun(new Vector3(52f, 25f, 0f), new Color(1f, 0.95f, 0.86f), 1.5f);

        var ground = new SceneObject("Square") { Layer = CityLayers.StaticWorld };
        var plane = ground.Attach<MeshRenderer>();
        plane.Mesh = MeshBuilder.Plane(120f, 120f, 4, 4);
        plane.Material = new Material("Paving", new Color(0.62f, 0.61f, 0.58f)) { Smoothness = 0.1f };
        // The box is 1 thick and centred at y = -0.5, so its top lies at y = 0, level with the
        // drawn plane.
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(120f, 1f, 120f);
        floor.Center = new Vector3(0f, -0.5f, 0f);

        var people = PedestrianTemplates.All;
        var figures = new List<FigureAnimation>();
        for (var row = 0; row < Rows.Length; row++)
        for (var i = 0; i < people.Count; i++)
        {
            // Subtracting half of Count - 1 centres each row on x = 0: five looks would stand at
            // -3, -1.5, 0, 1.5 and 3. The half turn about Y faces them towards negative z.
            var at = new Vector3((i - (people.Count - 1) * 0.5f) * Spacing, 0f, row * RowStep);
            var o = PrefabPool.Instantiate(people[i], at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), null);
            // Shown by their pose graphs alone: no walking, no knocking down.
            var citizen = o.Get<Citizen>()!;
            citizen.walkable = false;
            citizen.Enabled = false;
            // The agent is optional, but a template without a Citizen or FigureAnimation would
            // fail here with a null reference.
            var agent = o.Get<Platform.Navigation.NavigationAgent>();
            if (agent != null) agent.Enabled = false;
            var figure = o.Get<FigureAnimation>()!;
            figure.SetWholeNumber(AnimationUtil.STAGE_TAG, Rows[row].Stage);
            figure.SetNumber(Citizen.SPEED_PARAMETER, Rows[row].Speed);
            figures.Add(figure);
        }

        var cars = TrafficCarTemplates.All;
        for (var i = 0; i < cars.Count; i++)
        {
            // The depth follows from the number of rows, 6 * 2.2 + 6 = 19.2, so an added row
            // pushes the cars back instead of running into them.
            var at = new Vector3((i - (cars.Count - 1) * 0.5f) * 3.2f, 0f, Rows.Length * RowStep + 6f);
            PrefabPool.Instantiate(cars[i], at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), null);
        }

        Junction(new Vector3(-10f, 0f, 4f));

        // One more in front, knocked down on the first frame: the ragdoll falls where it stood.
        var fallen = PrefabPool.Instantiate(people[3], new Vector3(7.5f, 0f, -1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.4f), null);
        // Unlike the grid's figures this one keeps its Citizen enabled, since the driver calls
        // KnockDown on it. Taking people[3] needs at least four registered looks.
        var victim = fallen.Get<Citizen>()!;
        victim.walkable = false;
        new SceneObject("Knock-down").Attach<PeopleTestDriver>().citizen = victim;

        var camera = SceneKit.MainCamera(55f, 0.2f, 800f, new Color(0.58f, 0.74f, 0.93f),
            new Vector3(0f, 6.5f, -9f), new Vector3(0f, 0.6f, 7.5f));
        CityViewDistances.Apply(camera);
    }

    // Two heads facing each other's approach, one phase each, cycling quickly.
    private static void Junction(Vector3 at)
    {
        var meshes = new CityPropMeshes();
        var materials = new CityMaterials();
        var o = new SceneObject("Test Junction");
        // Kept out of play until both phases are added, so the controller does not go live with an
        // empty phase list.
        o.SetLive(false);
        var junction = o.Attach<CrosswalkController>();
        junction.phaseTime = 4f;
        junction.phaseChangeTime = 1.5f;
        for (var k = 0; k < 2; k++)
        {
            var head = new SceneObject("Head " + k.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Layer = CityLayers.Props };
            head.Transform.Position = at + new Vector3(k * 2.5f, 0f, 0f);
            head.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * (k == 0 ? 1f : 0.75f));
            head.Attach<MeshRenderer>().Mesh = meshes.SignalCars;
            head.Get<MeshRenderer>()!.Material = materials.Metal;
            var light = head.Attach<TrafficLight>();
            // The order must match the index given to LensOffset: 0 red, 1 yellow, 2 green. A
            // swapped pair would light the wrong lens.
            var lamps = new[] { (materials.SignalRed, light.onRedLightActive), (materials.SignalYellow, light.onYelowLightActive), (materials.SignalGreen, light.onGreenLightActive) };
            for (var n = 0; n < 3; n++)
            {
                var lens = new SceneObject("Lens") { Layer = CityLayers.Props };
                lens.Transform.SetParent(head.Transform, false);
                lens.Transform.LocalPosition = CityPropMeshes.LensOffset(CitySignalKind.Cars, n);
                var r = lens.Attach<MeshRenderer>();
                r.Mesh = meshes.LensCars;
                r.Material = lamps[n].Item1;
                lamps[n].Item2.AddTarget(lens.Attach<SignalLamp>(), nameof(SignalLamp.SetLit));
            }
            // Comes after the lamps are bound, because a target added later would miss this first
            // update.
            light.OnStateUpdated();
            var phase = new CrosswalkController.PhaseConfig();
            phase.lights.Add(light);
            junction.phases.Add(phase);
        }
        o.SetLive(true);
    }
}
