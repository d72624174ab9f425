using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.world;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.content;

/// <summary>A river 400 m by 60 m along x with the city's zones for its extra traffic, and the real build list.</summary>
public sealed class RiverLifeSceneTests : IDisposable
{
    private const string Street = "river-life-street";

    public RiverLifeSceneTests()
    {
        TestEngine.Reset();
        Engine.Scenes.SetBuildList(SceneCatalog.BuildList());
        Engine.Scenes.AddTestScene(new SceneDefinition(Street, _ =>
        {
            var river = new SceneObject("River") { Layer = CityLayers.TriggerZones };
            river.Attach<CityWaterMarker>();
            var surface = new SceneObject("Surface") { Layer = CityLayers.TriggerZones };
            surface.Transform.SetParent(river.Transform, false);
            surface.Attach<CityZone>().size = new Vector3(400f, 1.4f, 60f);
            WorldScenery.RiverLifeZones(new SceneObject("Scenery").Transform, Vector3.Zero, new Vector2(200f, 30f), SceneCatalog.RiverLifeIndex);
        }));
        Assert.NotNull(Engine.Scenes.Load(Street));
    }

    public void Dispose() => TestEngine.Reset();

    private static PhysicsBody Mover(int layer)
    {
        var o = new SceneObject("Mover " + layer) { Layer = layer };
        o.Attach<ColliderSphere>().Radius = 0.5f;
        var body = o.Attach<PhysicsBody>();
        body.HasGravity = false;
        return body;
    }

    private static void At(PhysicsBody body, float z)
    {
        body.Position = new Vector3(20f, 1f, z);
        Engine.Loop.RunFrames(30, Engine.Time.FixedDelta);
    }

    private static bool Loaded => Engine.Scenes.LoadedScenes.Any(s => s.ListIndex == SceneCatalog.RiverLifeIndex && s.IsLoaded);

    [Fact]
    public void Near_the_river_the_player_loads_its_boats_once_and_across_the_city_he_unloads_them()
    {
        Assert.Equal(RiverLifeScene.SceneName, Engine.Scenes.BuildSceneName(SceneCatalog.RiverLifeIndex));
        var traffic = Mover(CityLayers.TrafficCars);
        At(traffic, 60f);
        Assert.False(Loaded, "traffic loaded the river's boats");

        var car = Mover(CityLayers.PlayerCars);
        At(car, 500f);
        Assert.False(Loaded);
        At(car, 100f);
        Assert.True(Loaded);
        Assert.Equal(2, SceneObject.FindAll<WaypointsMoveObject>().Length);
        // Out of the band but short of the far side: nothing changes, and coming back loads nothing twice.
        At(car, 250f);
        At(car, 100f);
        Assert.Single(Engine.Scenes.LoadedScenes, s => s.ListIndex == SceneCatalog.RiverLifeIndex);

        // The walker across the river, past the gap on the other side. Made while the boats are loaded, it belongs to the street and outlives their unload.
        Assert.Equal(Street, Engine.Scenes.ActiveScene.Name);
        var walker = Mover(CityLayers.WalkingPlayer);
        At(car, 5000f);
        At(walker, -400f);
        Assert.False(Loaded);
        Assert.Empty(SceneObject.FindAll<WaypointsMoveObject>());
        At(walker, -100f);
        Assert.False(walker.IsDestroyed);
        Assert.True(Loaded);
    }
}
