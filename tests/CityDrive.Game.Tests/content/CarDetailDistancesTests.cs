/*
 * Puts one car and one camera in a freshly reset world, runs a frame, and compares the IsVisible
 * flags of a piece and of the lighter copy kept as its child named CarNames.Far. LookFrom does the
 * placing and the frame, while Piece and Named find the renderers and Standing makes the drivable
 * or parked car. The flags come from the last frame run, so a test has to place things first, then
 * run a frame, then read. The lamp test is the exception: it runs no frame and checks only how the
 * lamps are wired to their glasses.
 */
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.garage;
using CityDrive.Game.Tests.world;
using CityDrive.Game.world;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.content;

/// <summary>A car's pieces hand over to their lighter versions at their detail distances, seen by culling.</summary>
public sealed class CarDetailDistancesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each data row, so a car or camera left by one row is not
    /// there to be seen or culled in the next.
    /// </summary>
    public CarDetailDistancesTests() => CityLifeFixture.Reset(Vector3.Zero, 400f);

    /// <summary>
    /// xUnit calls this after each row, whether it passed or failed. Both calls clear static state
    /// that would otherwise outlive the test instance.
    /// </summary>
    public void Dispose()
    {
        Citizen.RemoveAllHandlers();
        ContentRegistry.Clear();
    }

    // A camera on the car's axis, <paramref name="distance"/> metres behind its middle, looking at it; one frame culled.
    private static Camera LookFrom(SceneObject car, float distance, float height = 1.2f)
    {
        var camera = new SceneObject("camera").Attach<Camera>();
        camera.NearPlane = 0.05f;
        // Far beyond the longest distance tested, 120 m, so a hidden piece was hidden by its
        // detail distance and not by the far plane.
        camera.FarPlane = 2600f;
        // The height adds little to the distance culling sees: 30 m back and 1.2 m up is 30.02 m,
        // and 6 m back is 6.12 m.
        camera.Transform.Position = car.Transform.Position + new Vector3(0f, height, -distance);
        FrameRunner.RunSeconds(1f / 30f);
        return camera;
    }

    /// <summary>
    /// The path is followed from the car's root through exact child names. A missing step or a
    /// piece without a renderer ends the test with a null reference.
    /// </summary>
    private static MeshRenderer Piece(SceneObject car, string path) => car.Transform.FindPath(path)!.SceneObject.Get<MeshRenderer>()!;

    /// <summary>
    /// Searches at any depth and takes the first match, inactive objects included; First throws if
    /// no renderer has the name.
    /// </summary>
    private static MeshRenderer Named(SceneObject car, string name) =>
        car.GetAllBelow<MeshRenderer>(includeInactive: true).First(r => r.SceneObject.Name == name);

    /// <summary>
    /// Body expects both versions at 60 m: its far version has already come in while the whole one
    /// goes out only somewhere between 60 and 120 m. The tyre and lamp rows check only one distance
    /// on each side of their change.
    /// </summary>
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
        // Where both are drawn at once, as Body is at 60 m, equal sizes would lay the two surfaces
        // on top of each other.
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
        // Read once as a world position, so the chase view below is measured from the same point
        // as the driver's view.
        var eye = car.Transform.FindPath(CarNames.CameraFirstPerson)!.Position;
        var camera = new SceneObject("camera").Attach<Camera>();
        camera.NearPlane = 0.05f;
        camera.Transform.Position = eye;
        FrameRunner.RunSeconds(1f / 30f);
        Assert.True(piece.IsVisible, "whole from the driver's seat");
        // About 6.1 m from the eye, back and up. The camera keeps its direction, so the car stays
        // ahead of it, and a second frame is needed to cull from the new place.
        camera.Transform.Position = eye + new Vector3(0f, 1f, -6f);
        FrameRunner.RunSeconds(1f / 30f);
        Assert.Equal((false, true), (piece.IsVisible, lighter.IsVisible));
    }

    // A drivable car standing unoccupied (its one-mesh chassis shown), or a parked car, as the city places them.
    private static SceneObject Standing(bool parked)
    {
        if (parked) return SceneObject.Clone(new CarModelBuilder(CarDesigns.Find(CarDesigns.Hatchback)!).BuildParkedModel(0), Vector3.Zero, Quaternion.Identity);
        var car = SceneObject.Clone(CarTemplates.GameModel(CarDesigns.Hatchback), Vector3.Zero, Quaternion.Identity);
        // Kinematic, so physics does not carry the car off while frames run and the distance stays
        // as the row gives it.
        car.Get<PhysicsBody>()!.IsKinematic = true;
        // The chassis rows look for pieces under the combined chassis, which can be drawn only
        // while it is live; the separated one is switched off so that the two do not stand in each
        // other's place.
        car.Transform.FindChild(CarNames.CombinedChasis)!.SceneObject.SetLive(true);
        car.Transform.FindChild(CarNames.SeparatedChasis)!.SceneObject.SetLive(false);
        return car;
    }

    /// <summary>
    /// Columns are a label for failure messages, parked or drivable, the piece's path, the
    /// distance, and whether the piece and its far child are drawn. A path that itself ends in Far
    /// tests the next step of a chain: the chassis is whole at 6 m, its Far child is drawn at 30 m,
    /// and that child's own Far child at 120 m.
    /// </summary>
    public static TheoryData<string, bool, string, float, bool, bool> StandingPieces => new()
    {
        { "chassis, near", false, CarNames.CombinedChasis, 6f, true, false },
        { "chassis, middle", false, CarNames.CombinedChasis, 30f, false, true },
        { "middle chassis, far", false, CarNames.CombinedChasis + "/" + CarNames.Far, 120f, false, true },
        { "tyre, near", false, CarNames.WheelModels[0], 6f, true, false },
        { "tyre, far", false, CarNames.WheelModels[0], 30f, false, true },
        { "rim, far", false, CarNames.WheelModels[0] + "/StockRim", 30f, false, true },
        { "brake, far", false, CarNames.Calipers[0], 30f, false, true },
        { "head lamp, near", false, CarNames.Lights + "/HeadLight_L/Glass", 6f, true, false },
        { "head lamp, far", false, CarNames.Lights + "/HeadLight_L/Glass", 30f, false, true },
        { "rear glass, far", false, CarNames.Lights + "/RearGlass_L/Glass", 30f, false, true },
        { "parked middle chassis, far", true, CarNames.Body + "/" + CarNames.Far, 120f, false, true },
        { "parked tyre, far", true, CarNames.WheelModels[0], 30f, false, true },
    };

    [Theory]
    [MemberData(nameof(StandingPieces))]
    public void a_standing_car_piece_hands_over_to_a_lighter_version_with_its_materials(string what, bool parked, string path, float distance, bool near, bool far)
    {
        var car = Standing(parked);
        LookFrom(car, distance);
        var piece = Piece(car, path);
        var lighter = Piece(car, path + "/" + CarNames.Far);
        Assert.True((near, far) == (piece.IsVisible, lighter.IsVisible), $"{what}: near {piece.IsVisible}, far {lighter.IsVisible}");
        // Looser than the traffic cars' half: a piece of 1000 triangles needs a lighter version of
        // fewer than 800.
        Assert.True(lighter.Mesh!.TriangleCount < piece.Mesh!.TriangleCount * 0.8f, $"{what}: {lighter.Mesh.TriangleCount} against {piece.Mesh.TriangleCount}");
        // The same materials (a glass lit on its own has its own copy of the same one).
        Assert.Equal(piece.CommonMaterials.Select(m => m!.Name), lighter.CommonMaterials.Select(m => m!.Name));
    }

    [Theory]
    [InlineData(5f, true, false)]
    [InlineData(30f, false, true)]
    public void a_parked_car_shell_gives_way_to_its_middle_chassis(float distance, bool shell, bool middle)
    {
        var car = Standing(parked: true);
        LookFrom(car, distance);
        var body = CarNames.Body + "/";
        Assert.Equal((shell, middle), (Piece(car, body + CarNames.SeparatedChasis + "/" + CarNames.Shell).IsVisible, Piece(car, body + CarNames.Far).IsVisible));
        // The cabin sits beside the shell under the separated chassis and goes with it. At 5 m it
        // is already in its far version, and at 30 m not even that is drawn.
        Assert.Equal(shell, Piece(car, body + CarNames.SeparatedChasis + "/" + CarNames.Cabin + "/" + CarNames.Far).IsVisible);
    }

    [Fact]
    public void a_lit_lamp_lights_its_far_glass_too()
    {
        var car = Standing(parked: false);
        var glass = Piece(car, CarNames.Lights + "/HeadLight_L/Glass");
        // The lamp component sits on the glass's parent and lists the renderers it lights, so the
        // far glass has to be in that list. The rear far glass instead carries a light component
        // of its own.
        var lamp = glass.Transform.Parent!.SceneObject.Get<ZRT_LightGeneric>()!;
        var far = Piece(car, CarNames.Lights + "/HeadLight_L/Glass/" + CarNames.Far);
        Assert.Contains(lamp.emitRenderers, e => e.renderer == far);
        var rear = Piece(car, CarNames.Lights + "/RearGlass_L/Glass/" + CarNames.Far);
        Assert.NotNull(rear.SceneObject.Get<ZRT_LightEmission>());
    }

    [Fact]
    public void a_fitted_rim_hands_over_to_its_own_far_version_painted_as_it_is_and_the_tyre_keeps_its_own()
    {
        var car = Standing(parked: false);
        var tuning = car.Get<TuningController>()!;
        tuning.Initialize();
        var design = CarDesigns.Find(CarDesigns.Hatchback)!;
        // Takes the rim after the stock one, wrapping to index 0 when the stock rim is the last,
        // so the index stays in range.
        tuning.SetWheel((CarRims.StockIndex(design) + 1) % CarRims.Count);
        tuning.SetWheelColor(new Color(0.9f, 0.1f, 0.1f));
        var model = car.Transform.FindChild(CarNames.WheelModels[0])!;
        // The tyre's Far object and the stock rim are children here too, so this relies on the
        // fitted rim being the last live child.
        var fitted = model.Children.Last(c => c.SceneObject.LiveSelf).SceneObject.Get<MeshRenderer>()!;
        var fittedFar = fitted.Transform.FindChild(CarNames.Far)!.SceneObject.Get<MeshRenderer>()!;
        var stockFar = Piece(car, CarNames.WheelModels[0] + "/StockRim/" + CarNames.Far);
        var tyreFar = Piece(car, CarNames.WheelModels[0] + "/" + CarNames.Far);
        var far = LookFrom(car, 30f);
        // In order: the fitted rim is hidden, its far version is drawn, the stock rim's far
        // version stays away, and the tyre's far version is drawn.
        Assert.Equal((false, true, false, true), (fitted.IsVisible, fittedFar.IsVisible, stockFar.IsVisible, tyreFar.IsVisible));
        Assert.True(fittedFar.Mesh!.TriangleCount * 2 < fitted.Mesh!.TriangleCount);
        // One shared material instance, not an equal copy, so the colour set above shows on both
        // versions.
        Assert.Same(fitted.GetCommonMaterial(0), fittedFar.GetCommonMaterial(0));
        // The car stands at the origin, so this is 6 m behind it. Coming back checks that the
        // change also works from far to near.
        far.Transform.Position = new Vector3(0f, 1.2f, -6f);
        FrameRunner.RunSeconds(1f / 30f);
        Assert.Equal((true, false), (fitted.IsVisible, fittedFar.IsVisible));
    }
}
