using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

/// <summary>The map test scene: its three maps follow the looping car and carry markers of every kind.</summary>
public sealed class MapTestSceneTests : IDisposable
{
    private readonly TempFolder data = new("citydrive-maptest-");

    public MapTestSceneTests()
    {
        DataFolder.Override = data.Path;
        ContentRegistry.Clear();
        // A catalogue read by an earlier test, before the car templates were registered, has no models.
        CarSettings.SetInstanceForTests(null);
        TestEngine.Reset(1280, 720);
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
    }

    public void Dispose()
    {
        DataFolder.Override = null;
        CarSettings.SetInstanceForTests(null);
        ContentRegistry.Clear();
        data.Dispose();
    }

    [Fact]
    public void the_maps_follow_the_looping_car_with_markers_of_every_kind()
    {
        Engine.Scenes.Load(MapTestScene.SceneName);
        Engine.Loop.RunFrames(30, 1.0 / 60);
        var maps = SceneObject.FindAll<InteractiveMap>();
        Assert.Equal(3, maps.Length);
        var car = SceneObject.FindFirst<MapTestLoop>()!;
        foreach (var map in maps)
        {
            Assert.Same(car.Transform, map.target);
            Assert.True(map.IsCalibrated);
            var kinds = new HashSet<Type>();
            foreach (var p in map.mapProjectables.Keys) kinds.Add(p.GetType());
            Assert.Contains(typeof(CarMapProjectable), kinds);
            Assert.Contains(typeof(PlaceMapProjectable), kinds);
            // The arrow stands where the car is on the picture.
            var arrowOnPicture = map.minimapRect!.Transform.PointToLocal(map.positionRect!.Transform.Position);
            var carOnPicture = map.CalculateScreenPosition(car.Transform.Position);
            Assert.True(Vector2.Distance(new Vector2(arrowOnPicture.X, arrowOnPicture.Y), carOnPicture) < 2f, $"{map.SceneObject.Name}: arrow {arrowOnPicture}, car {carOnPicture}");
        }
    }
}
