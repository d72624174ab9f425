/*
 * Checks the city-life settings for citizens and traffic: the defaults in code, the values loaded
 * from the city's asset, and two helpers that copy an agent config onto a NavigationAgent and
 * enclose renderers in a box. The loading tests choose a folder with Assets.SetFolder, register
 * templates where they want them, and only then read CityLifeSettings.Instance, because the load
 * turns template names into registered objects. The asset folder and ContentRegistry are static,
 * so Dispose puts both back after a test, while LogCapture collects the errors that a failed
 * lookup logs.
 */
using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.world;

public sealed class CityLifeSettingsTests : IDisposable
{
    private readonly TempFolder assets = new("citydrive-citylife-");
    private readonly LogCapture log;

    public CityLifeSettingsTests()
    {
        ContentRegistry.Clear();
        log = new LogCapture();
    }

    /// <summary>
    /// Assets lets go of the temporary folder before that folder is deleted, so a later test is not
    /// pointed at a path that is gone. The registry is emptied as well, since its static entries
    /// would outlive this test.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        Assets.SetFolder(null);
        ContentRegistry.Clear();
        assets.Dispose();
    }

    /// <summary>
    /// The curve peaks at ratio 1: up to 0.8 it gives nothing, and past 1 it falls to zero at 1.5,
    /// with 0.5 at the midpoint 1.25. The city asset carries a different curve, checked further
    /// down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.8f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.25f, 0.5f)]
    [InlineData(1.5f, 0f)]
    [InlineData(3f, 0f)]
    public void The_default_brake_curve_brakes_fully_at_the_stopping_distance_only(float ratio, float brake)
    {
        Assert.Equal(brake, new CityLifeSettings().brakeForceCurve.Evaluate(ratio), 4);
    }

    /// <summary>
    /// A settings file may leave fields out and then gets these values, so changing a default here
    /// also changes such files. The masks of 1 are 1 &lt;&lt; 0, while a collisionMask of -1 has
    /// all 32 bits set.
    /// </summary>
    [Fact]
    public void Code_defaults_are_the_documented_ones()
    {
        var s = new CityLifeSettings();
        Assert.Equal("CityLifeSettings", CityLifeSettings.FILE_NAME);
        Assert.Equal(0, s.crosswalkArea);
        Assert.Equal(0.3f, s.brakeForceAtStearing.Evaluate(0f), 4);
        Assert.Equal(0f, s.brakeForceAtStearing.Evaluate(1f), 4);
        foreach (var c in new[] { s.citizenConfig, s.trafficConfig })
        {
            Assert.Equal(0.25f, c.updateTime);
            Assert.Empty(c.templates);
            Assert.Equal(-1, c.collisionMask);
            Assert.Equal(1, c.layerMask);
            Assert.Equal(1, c.pointMask);
            var n = c.navMeshAgentConfig;
            Assert.Equal((0, 0, 1f, 120f, 8f, 0f, true, 0.25f, 2f), (n.agentType, n.baseOffset, n.speed, n.angualarSpeed, n.acceleration, n.stoppingDistance, n.autoBraking, n.radius, n.height));
            Assert.Equal((AvoidanceQuality.High, 50, true, true, 0), (n.quality, n.priority, n.autoTravelOffMeshLink, n.autoRepath, n.walkableMask));
        }
        // The two configs hold equal values but must be separate objects, or setting a value for
        // citizens would set it for traffic too.
        Assert.NotSame(s.citizenConfig, s.trafficConfig);
    }

    /// <summary>
    /// C# uses only the low five bits of an int's shift count, so 33 acts as 1 and -1 as 31. A
    /// layer out of range therefore wraps onto another layer's bit and raises no error.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(13, 1 << 13)]
    [InlineData(33, 1 << 1)]
    [InlineData(-1, 1 << 31)]
    public void Layer_masks_shift_by_the_layer_mod_32(int layer, int mask)
    {
        var c = new CityLifeSettings.Config { layer = layer, pointLayer = layer };
        Assert.Equal(mask, c.layerMask);
        Assert.Equal(mask, c.pointMask);
    }

    [Fact]
    public void The_city_asset_holds_the_city_values()
    {
        // With null no test folder is in force and the city's own asset is read. Both template
        // sets are registered before Instance is first read: a name unknown during the load leaves
        // no entry, and the template counts below would fall short.
        Assets.SetFolder(null);
        CityDrive.Game.content.people.PedestrianTemplates.Register();
        CityDrive.Game.content.cars.TrafficCarTemplates.Register();
        var s = CityLifeSettings.Instance;
        Assert.NotNull(s);
        Assert.Same(s, CityLifeSettings.Instance);
        Assert.Equal(CityLayers.CrosswalkArea, s.crosswalkArea);
        Assert.Equal(CityLayers.Pedestrians, s.citizenConfig.layer);
        Assert.Equal(CityLayers.PedestrianPoints, s.citizenConfig.pointLayer);
        Assert.Equal(CityLayers.VehicleMask, s.citizenConfig.collisionMask);
        Assert.Equal(CityLayers.PedestrianAreaMask, s.citizenConfig.navMeshAgentConfig.walkableMask);
        Assert.Equal(CityLayers.TrafficCars, s.trafficConfig.layer);
        Assert.Equal(CityLayers.RoadPoints, s.trafficConfig.pointLayer);
        Assert.Equal(CityLayers.TrafficObstacleMask, s.trafficConfig.collisionMask);
        Assert.Equal(CityLayers.RoadAreaMask, s.trafficConfig.navMeshAgentConfig.walkableMask);

        // One template is expected for each look, so a look added in code without its name in the
        // asset fails here.
        Assert.Equal(CityDrive.Game.content.people.PedestrianLook.All.Length, s.citizenConfig.templates.Count);
        Assert.Equal(CityDrive.Game.content.cars.TrafficCarTemplates.Looks.Length, s.trafficConfig.templates.Count);

        // Driving straight gets no brake share; a stopped car in front of a closed line or an obstacle
        // stays braked (full below a ratio of 1), and the brake eases off to none at twice the distance.
        Assert.Equal(0f, s.brakeForceAtStearing.Evaluate(0f), 4);
        Assert.True(s.brakeForceAtStearing.Evaluate(1f) > s.brakeForceAtStearing.Evaluate(0.5f));
        var authored = new (float Ratio, float Brake)[] { (0f, 1f), (0.5f, 1f), (0.9f, 1f), (1f, 1f), (1.5f, 0.6f), (2f, 0f), (3f, 0f) };
        foreach (var (t, brake) in authored)
            Assert.Equal(brake, s.brakeForceCurve.Evaluate(t), 4);
        // The ratio 1.25 lies between the points (1, 1) and (1.5, 0.6). Only the range is checked,
        // which leaves the exact shape between them free.
        Assert.True(s.brakeForceCurve.Evaluate(1.25f) is > 0.6f and < 1f);
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_the_resource_there_is_no_instance()
    {
        // The temporary folder is still empty, so no settings file is found. The result is null
        // and not an object filled with code defaults.
        Assets.SetFolder(assets.Path);
        Assert.Null(CityLifeSettings.Instance);
    }

    [Fact]
    public void Templates_are_named_by_registry_path_and_an_unknown_name_leaves_no_entry()
    {
        TestEngine.Reset();
        var walker = SceneObject.CreateTemplate("Walker");
        ContentRegistry.Register("Characters/Walker", walker);
        // Of the three names only Characters/Walker is registered. File and folder must both be in
        // place before Instance is read.
        File.WriteAllText(assets.File("CityLifeSettings.json"),
            """{ "citizenConfig": { "templates": ["Characters/Walker", "Characters/Nobody"] }, "trafficConfig": { "templates": ["Cars/Nothing"] } }""");
        Assets.SetFolder(assets.Path);

        var s = CityLifeSettings.Instance!;

        Assert.Equal(new[] { walker }, s.citizenConfig.templates);
        Assert.Empty(s.trafficConfig.templates);
        // One error for each missing name: Characters/Nobody among the citizens and Cars/Nothing
        // in traffic.
        Assert.Equal(2, log.Count(l => l.Level == LogLevel.Error));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("Characters/Nobody"));
        // Fields the file leaves out keep their code defaults.
        Assert.Equal(0.25f, s.trafficConfig.updateTime);
        Assert.Equal(120f, s.trafficConfig.navMeshAgentConfig.angualarSpeed);
    }

    /// <summary>
    /// Each value differs from the config's code default, so a default left in place shows up. Some
    /// fields change name on the way: agentType goes to agentKind, priority to yieldRank,
    /// autoTravelOffMeshLink to autoCrossLinks and walkableMask to areas. The mask 5 is expected
    /// for false as well as true.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Applying_an_agent_config_copies_every_value_and_the_mask_whatever_the_flag(bool applyWalkableMask)
    {
        TestEngine.Reset();
        var agent = new SceneObject("walker").Attach<NavigationAgent>();
        var config = new CityLifeSettings.NavMeshAgentConfig
        {
            agentType = 3, baseOffset = 1, speed = 1.4f, angualarSpeed = 200f, acceleration = 5f, stoppingDistance = 0.3f,
            autoBraking = false, radius = 0.4f, height = 1.8f, quality = AvoidanceQuality.Low, priority = 20,
            autoTravelOffMeshLink = false, autoRepath = false, walkableMask = 5,
        };

        config.ApplyConfig(agent, applyWalkableMask);

        Assert.Equal((3, 1f, 1.4f, 200f, 5f, 0.3f, false, 0.4f, 1.8f), (agent.agentKind, agent.baseOffset, agent.speed, agent.angularSpeed, agent.acceleration, agent.stoppingDistance, agent.autoBraking, agent.radius, agent.height));
        Assert.Equal((AvoidanceQuality.Low, 20, false, false, 5), (agent.avoidanceQuality, agent.yieldRank, agent.autoCrossLinks, agent.autoRepath, agent.areas));
    }

    /// <summary>
    /// The zero box is the answer only when there are no renderers. With a single box around x = 10
    /// the minimum is 9 and not 0, so the origin is not merged into the result.
    /// </summary>
    [Fact]
    public void Bounds_of_renderers_start_from_the_zero_box()
    {
        TestEngine.Reset();
        Assert.Equal(new AxisBox(Vector3.Zero, Vector3.Zero).Min, CityLifeUtility.CalculateBounds([]).Min);
        Assert.Equal(Vector3.Zero, CityLifeUtility.CalculateBounds([]).Max);

        var a = Box(new Vector3(10, 1, 0), new Vector3(2, 2, 2));
        var one = CityLifeUtility.CalculateBounds([a]);
        Assert.Equal(new Vector3(9, 0, -1), one.Min);
        Assert.Equal(new Vector3(11, 2, 1), one.Max);

        // On x, y and z, a covers 9 to 11, 0 to 2 and -1 to 1, and b covers -4.5 to -3.5, 0 to 1
        // and 2.5 to 3.5. The union takes the lower minimum and the higher maximum on each axis.
        var b = Box(new Vector3(-4, 0.5f, 3), new Vector3(1, 1, 1));
        var both = CityLifeUtility.CalculateBounds([a, b]);
        Assert.Equal(new Vector3(-4.5f, 0, -1), both.Min);
        Assert.Equal(new Vector3(11, 2, 3.5f), both.Max);
    }

    /// <summary>
    /// The mesh is centred on the object, so it reaches half of size to either side of at.
    /// </summary>
    private static MeshRenderer Box(Vector3 at, Vector3 size)
    {
        var o = new SceneObject("box");
        o.Transform.Position = at;
        var r = o.Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        return r;
    }
}
