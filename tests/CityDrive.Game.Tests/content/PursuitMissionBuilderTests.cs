/*
 * Checks the pursuit as content: the mission built on the generated city, the suspect's AI car
 * made from its catalogue entry, and the texts of four languages. The first test builds the whole
 * city inside a test scene and measures the mission's places and route against the city's plan and
 * road mesh. The second spawns one car in a scene that holds just a camera object. Both go through
 * static engine, registry and settings state, which the constructor and Dispose reset around each
 * test.
 */
using System.Numerics;
using System.Xml.Linq;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.ui;
using CityDrive.Game.vehicle;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.content;

/// <summary>The pursuit built on the game's city, the suspect's AI model and the pursuit's texts.</summary>
public sealed class PursuitMissionBuilderTests : IDisposable
{
    public PursuitMissionBuilderTests()
    {
        TestEngine.Reset();
        ContentRegistry.Clear();
    }

    /// <summary>
    /// The registry, the asset cache and the car settings are static and would outlive the test, so
    /// they are emptied here before the engine is reset for the next one.
    /// </summary>
    public void Dispose()
    {
        ContentRegistry.Clear();
        Assets.ClearCache();
        CarSettings.SetInstanceForTests(null);
        TestEngine.Reset();
    }

    [Fact]
    public void The_pursuit_starts_by_its_zone_spawns_by_the_checkpoint_and_flees_over_two_km_of_road()
    {
        SceneObject made = null!;
        CityBuilder? city = null;
        // The lambda runs when the scene is loaded below; it hands its results out through the
        // captured city and made, which hold nothing until then.
        Engine.Scenes.AddTestScene(new SceneDefinition("pursuit-content", scene =>
        {
            city = new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon);
            // The build is a sequence that has to be enumerated to its end before the mission is
            // placed, as the mission builder reads the city; the items themselves are of no use
            // here.
            foreach (var _ in city.Build(scene)) { }
            made = PursuitMissionBuilder.Build(city, UiKit.Canvas("Missions").Transform);
        }));
        using (var log = new CityDrive.Testing.LogCapture())
        {
            Engine.Scenes.Load("pursuit-content");
            // An error logged while loading fails the test with its own text, cut to 400
            // characters; Math.Min keeps the range valid for shorter texts.
            foreach (var l in log) if (l.Level == LogLevel.Error) throw new Exception(l.Text[..Math.Min(400, l.Text.Length)]);
        }
        var plan = city!.Plan;
        var roads = CityNavigation.BuildMesh(plan);
        // The mission comes out of the builder switched off, and the test switches it on itself
        // before reading its parts.
        Assert.False(made.LiveSelf);
        made.SetLive(true);
        var p = made.Get<PursuitMission>()!;

        Assert.Equal(("mission_pursuit", "car_police", 500, 180f, false), (p.missionID, p.policeCarId, p.reward, p.missionTime, p.timerAtStart));
        Assert.Equal(TimedMission.TimerType.DOWN, p.timerType);
        Assert.True(p.simpleAiNavigation && p.useCustomCar);
        var suspect = Assert.Single(p.aiCars);
        Assert.Equal(("car_2107", 0, 1000), (suspect.car, suspect.tear, suspect.health));

        var start = made.GetAllBelow<MissionTrigger>(includeInactive: true).Single();
        Assert.Equal((MissionTrigger.Type.START, CityLayers.PlayerCarMask), (start.type, start.mask));
        Assert.True(Vector3.Distance(plan.Site("mission_start_11")!.Point("zone")!.Value.Position, start.Transform.Position) < 1e-3f);

        // Beside the checkpoint, on the road; the place a few hundred metres on; the suspects ahead of it.
        var checkpoint = plan.Site("police_checkpoint_01")!.Position;
        // Measured on the ground plane, so a difference in height between the spawn and the
        // checkpoint does not count; the distance to the mission place below includes height.
        Assert.InRange(Vector3.Distance(Flat(p.spawn!.Position), Flat(checkpoint)), 30f, 90f);
        Assert.True(RaceRoutes.OnRoad(roads, p.spawn.Position));
        Assert.InRange(Vector3.Distance(p.spawn.Position, p.missionPlace!.Position), 150f, 310f);
        var places = p.aiSpawn!.Get();
        // Each suspect needs a place of its own, so there may be more places than cars but not
        // fewer.
        Assert.True(places.Length >= p.aiCars.Count);
        Assert.All(places, s => Assert.True(RaceRoutes.OnRoad(roads, s.Position)));

        // An open route of at least 2 km, every stretch on the road, ending far from where it starts.
        var route = p.waypoints!;
        Assert.False(route.closeCircle);
        Assert.True(p.RacePathDistance >= 2000f, "route " + p.RacePathDistance + " m");
        for (var i = 1; i < route.Count; i++)
        {
            var (a, b) = (route.Get(i - 1).Position, route.Get(i).Position);
            // Eleven samples a stretch, both ends included: a 100 m stretch is tried every 10 m.
            // The message carries both ends in x and z so that a failing stretch can be found on
            // the map.
            for (var k = 0; k <= 10; k++) { var q = Vector3.Lerp(a, b, k / 10f); Assert.True(RaceRoutes.OnRoad(roads, q), $"waypoint {i} of {route.Count} leaves the road at ({q.X:0.0}, {q.Z:0.0}), from ({a.X:0.0}, {a.Z:0.0}) to ({b.X:0.0}, {b.Z:0.0})"); }
        }
        // The length alone could be reached by going round in a small area; this keeps the two
        // ends over 500 m apart in a straight line.
        Assert.True(Vector3.Distance(route.Get(0).Position, route.Get(route.Count - 1).Position) > 500f);
        Assert.InRange(Vector3.Distance(places[0].Position, route.Get(0).Position), 10f, 60f);

        Assert.NotNull(p.waypointPrefab?.Get<RaceWaypoint>());
        // Both mission cameras must start switched off; they are there for the mission to turn on
        // at its own moments.
        Assert.False(p.pursuitCamera!.SceneObject.LiveSelf);
        Assert.NotNull(p.pursuitCamera.Get<Camera>());
        Assert.False(p.countDownCamera!.SceneObject.LiveSelf);
        Assert.NotNull(p.destroyedClip);
        Assert.NotNull(p.suspectTargetSprite);
        Assert.NotNull(p.targetMarkerTemplate);
        var ui = Assert.IsType<PursuitMissionUI>(p.ui);
        Assert.NotNull(ui.progressUI);
        Assert.NotNull(ui.destroyedPopup);
        Assert.NotNull(ui.finalPursuitUI);
        Assert.NotNull(ui.raceProgressText);
        Assert.NotNull(ui.timerText);
    }

    [Fact]
    public void The_suspects_car_is_hurt_by_the_player_wrecks_with_pooled_smoke_and_shows_a_red_to_green_health_bar()
    {
        SoundLibrary.Register();
        CarTemplates.Register();
        // Cached assets and the settings instance are dropped after the registrations, so the car
        // looked up below does not come from state left by an earlier use.
        Assets.ClearCache();
        CarSettings.SetInstanceForTests(null);
        Engine.Scenes.AddTestScene(new SceneDefinition("suspect-model", s => s.CreateObject("Camera")));
        Engine.Scenes.Load("suspect-model");
        var car = CarSettings.FindCarById("car_2107")!;
        var made = car.InstantiateAIModel(new Vector3(0f, 0.5f, 0f), Quaternion.Identity, null);
        var ai = made.Get<RaceCarController>()!;

        Assert.True(ai.collisionLayers.Contains(CityLayers.PlayerCars));
        Assert.NotNull(ai.destroyedParticlePos);
        Assert.True(ai.destroyedParticlePos!.IsChildOf(made.Transform));
        // The car refers to the one shared template itself and not to a copy, which is why the
        // emitters are then read from the template.
        Assert.Same(WreckEffect.Template, ai.destroyedParticlePrefab);
        var emitters = WreckEffect.Template.GetAllBelow<ParticleEmitter>(includeInactive: true);
        Assert.Equal(2, emitters.Length);
        // Disable leaves the stopped effect in existence, so that a pool can hand it out again;
        // the check relies on the first emitter found being the one that carries this action.
        Assert.Equal(ParticleStopAction.Disable, emitters[0].StopAction);
        // The smoke rises.
        Assert.True(Vector3.Transform(Vector3.UnitZ, ai.destroyedParticlePos.Rotation).Y > 0.99f);

        var tag = made.Get<Profile>()!.GetHolder(true)!;
        Assert.True(tag.healthBar!.LiveSelf);
        // The gradient is read at its two ends, 0 for no health and 1 for full health; the shades
        // between them are not checked.
        var (empty, full) = (tag.healthColor.Evaluate(0f), tag.healthColor.Evaluate(1f));
        Assert.True(empty.r > 0.7f && empty.g < 0.3f, "an empty bar is red");
        Assert.True(full.g > 0.7f && full.r < 0.3f, "a full bar is green");
        made.Destroy();
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Russian")]
    [InlineData("Spanish")]
    public void Every_pursuit_text_is_in_every_language(string language)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", language, "Data.xml");
        // Entries without text are filtered out first, so an id that is present but empty counts
        // as missing.
        var ids = XDocument.Load(file).Root!.Elements("text").Where(e => e.Value.Length > 0).Select(e => (string)e.Attribute("id")!).ToHashSet();
        string[] wanted =
        [
            PursuitMissionBuilder.Id, PursuitMissionBuilder.Id + "_target", PursuitMissionBuilder.PlaceTextId, PursuitMissionBuilder.SuspectTextId,
            PursuitDisplays.LabelId, PursuitDisplays.ProgressId, PursuitDisplays.WreckedId, PursuitDisplays.FinalTitleId, PursuitDisplays.FinalTextId,
            "hint_pursuit_title", "hint_pursuit_text", PursuitDisplays.ExitId,
        ];
        foreach (var id in wanted) Assert.Contains(id, ids);
    }

    /// <summary>
    /// Drops the height, leaving x and z for distances on the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
