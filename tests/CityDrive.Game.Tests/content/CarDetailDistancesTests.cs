using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.Tests.world;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.content;

/// <summary>A car's pieces hand over to their lighter versions at their detail distances, seen by culling.</summary>
public sealed class CarDetailDistancesTests : IDisposable
{
    public CarDetailDistancesTests() => CityLifeFixture.Reset(Vector3.Zero, 400f);

    public void Dispose()
    {
        Citizen.RemoveAllHandlers();
        ContentRegistry.Clear();
    }

    // A camera on the car's axis, <paramref name="distance"/> metres behind its middle, looking at it; one frame culled.
    private static void LookFrom(SceneObject car, float distance, float height = 1.2f)
    {
        var camera = new SceneObject("camera").Attach<Camera>();
        camera.NearPlane = 0.05f;
        camera.FarPlane = 2600f;
        camera.Transform.Position = car.Transform.Position + new Vector3(0f, height, -distance);
        FrameRunner.RunSeconds(1f / 30f);
    }

    private static MeshRenderer Piece(SceneObject car, string path) => car.Transform.FindPath(path)!.SceneObject.Get<MeshRenderer>()!;

    private static MeshRenderer Named(SceneObject car, string name) =>
        car.GetAllBelow<MeshRenderer>(includeInactive: true).First(r => r.SceneObject.Name == name);

    [Theory]
    [InlineData("Body", 30f, true, false)]
    [InlineData("Body", 60f, true, true)]
    [InlineData("Body", 120f, false, true)]
    [InlineData("Wheel_FL/Tyre", 20f, true, false)]
    [InlineData("Wheel_FL/Tyre", 70f, false, true)]
    [InlineData("Lamps/Tail", 20f, true, false)]
    [InlineData("Lamps/Head", 70f, false, true)]
    public void a_traffic_car_piece_is_drawn_whole_near_and_as_its_far_version_past_its_distance(string path, float distance, bool near, bool far)
    {
        var car = PrefabPool.Instantiate(TrafficCarTemplates.All[1], Vector3.Zero, Quaternion.Identity, null);
        car.Get<TrafficCarV2>()!.processObstacle = false;
        LookFrom(car, distance);
        var piece = Piece(car, path);
        var lighter = Piece(car, path + "/" + CarNames.Far);
        Assert.Equal((near, far), (piece.IsVisible, lighter.IsVisible));
        // The far version is the lighter one, with the same materials and a hair smaller.
        Assert.True(lighter.Mesh!.TriangleCount * 2 < piece.Mesh!.TriangleCount, $"{lighter.Mesh.TriangleCount} against {piece.Mesh.TriangleCount}");
        Assert.Equal(piece.CommonMaterials, lighter.CommonMaterials);
        Assert.True(lighter.Transform.LocalScale.X < 1f);
    }

    [Theory]
    [InlineData(CarNames.Cabin)]
    [InlineData(CarNames.SteeringWheel)]
    public void a_player_car_cabin_piece_is_whole_for_the_driver_and_light_for_the_chase_camera(string name)
    {
        var car = SceneObject.Clone(CarTemplates.GameModel(CarDesigns.Hatchback), Vector3.Zero, Quaternion.Identity);
        var piece = Named(car, name);
        var lighter = piece.Transform.FindChild(CarNames.Far)!.SceneObject.Get<MeshRenderer>()!;
        var eye = car.Transform.FindPath(CarNames.CameraFirstPerson)!.Position;
        var camera = new SceneObject("camera").Attach<Camera>();
        camera.NearPlane = 0.05f;
        camera.Transform.Position = eye;
        FrameRunner.RunSeconds(1f / 30f);
        Assert.True(piece.IsVisible, "whole from the driver's seat");
        camera.Transform.Position = eye + new Vector3(0f, 1f, -6f);
        FrameRunner.RunSeconds(1f / 30f);
        Assert.Equal((false, true), (piece.IsVisible, lighter.IsVisible));
    }
}
