/*
 * Checks where the car camera stands, which way it looks and how wide it sees by running a built
 * car and reading the camera rig's pose. Tests start from Scene, which resets the engine and so
 * has to come before anything else is created. A test then sets a mode, a flag or a drag and runs
 * simulated time before reading the pose. Positions near the car are mostly judged in its own
 * frame through InCar.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using static CityDrive.Platform.Tests.Vehicles.StockCar;

namespace CityDrive.Platform.Tests.Vehicles;

public class CameraTests
{
    /// <summary>
    /// The lens is parented to the rig and given its Camera before VehicleCamera is attached. The
    /// half second run at the end gives the car and the view time to settle, so tests start from
    /// the resting chase position.
    /// </summary>
    private static (VehicleController Car, VehicleCamera View) Scene(Vector3? carAt = null)
    {
        Engine.Reset();
        FlatGround(1000f);
        var car = Build(carAt ?? Vector3.Zero);
        var rig = new SceneObject("Car camera");
        var lens = new SceneObject("Camera");
        lens.Transform.SetParent(rig.Transform, false);
        lens.Attach<Camera>();
        var view = rig.Attach<VehicleCamera>();
        view.TargetCar = car.SceneObject;
        Run(0.5f);
        return (car, view);
    }

    /// <summary>
    /// In the car's frame -Z is behind, +Z ahead and -X the driver's side, so the bounds hold
    /// wherever the car has rolled to.
    /// </summary>
    private static Vector3 InCar(VehicleController car, Vector3 world) => car.Transform.PointToLocal(world);

    [Fact]
    public void The_modes_go_round_in_turn_and_each_change_is_announced()
    {
        var (_, view) = Scene();
        var seen = new List<(VehicleCamera, VehicleCamera.CameraMode)>();
        void OnChanged(VehicleCamera c, VehicleCamera.CameraMode m) => seen.Add((c, m));
        VehicleCamera.onCameraModeChanged += OnChanged;
        // The event is static and outlives the test, so the handler comes off in finally, even
        // when a call throws.
        try
        {
            // From CHASE, four calls make one full round and end on CHASE again. The first
            // SetFirstPerson then adds a fifth entry and the second adds none, as the mode is
            // already set.
            for (var i = 0; i < 4; i++) view.NextMode();
            view.SetFirstPerson();
            view.SetFirstPerson();
        }
        finally
        {
            VehicleCamera.onCameraModeChanged -= OnChanged;
        }
        Assert.Equal(1, (int)VehicleCamera.CameraMode.FIRST_PERSON);
        Assert.Equal(
            [VehicleCamera.CameraMode.FIRST_PERSON, VehicleCamera.CameraMode.HOOD, VehicleCamera.CameraMode.CHASE_FAR, VehicleCamera.CameraMode.CHASE, VehicleCamera.CameraMode.FIRST_PERSON],
            seen.Select(s => s.Item2));
        Assert.All(seen, s => Assert.Same(view, s.Item1));
        Assert.NotNull(view.Camera);
    }

    [Fact]
    public void Each_mode_films_from_its_own_place_and_looking_back_turns_round()
    {
        var (car, view) = Scene();
        var chase = InCar(car, view.Transform.Position);
        // The resting chase position is kept as the yardstick for CHASE_FAR, which has to stand at
        // least 2 further back.
        Assert.True(chase.Z < -4f && chase.Y > 1.5f && MathF.Abs(chase.X) < 0.1f, $"chase at {chase}");
        Assert.True(Vector3.Dot(view.Transform.Forward, car.Transform.Forward) > 0.9f);

        view.Mode = VehicleCamera.CameraMode.CHASE_FAR;
        Run(0.1f);
        Assert.True(InCar(car, view.Transform.Position).Z < chase.Z - 2f);

        view.SetFirstPerson();
        Run(0.1f);
        var seat = InCar(car, view.Transform.Position);
        Assert.True(seat.X < 0f && MathF.Abs(seat.Z) < 1f && seat.Y is > 0.8f and < 1.4f, $"first person at {seat}");
        view.lookingBack = true;
        Run(0.1f);
        Assert.True(Vector3.Dot(view.Transform.Forward, car.Transform.Forward) < -0.9f);

        view.lookingBack = false;
        view.Mode = VehicleCamera.CameraMode.HOOD;
        Run(0.1f);
        Assert.True(InCar(car, view.Transform.Position).Z > 0.5f);
    }

    [Fact]
    public void A_wall_behind_the_car_brings_the_chase_view_in_and_a_swing_round_never_passes_through_it()
    {
        var (car, view) = Scene();
        var wall = new SceneObject("Wall");
        // The near face of the wall is at -4.5 + 0.4 / 2 = -4.3, hence the bound on Z below.
        wall.Transform.Position = new Vector3(0f, 2f, -4.5f);
        wall.Attach<ColliderBox>().Size = new Vector3(30f, 4f, 0.4f);
        Run(0.2f);
        Assert.True(view.Transform.Position.Z > -4.3f, $"camera at {view.Transform.Position}");
        Assert.True(view.Transform.Position.Z < -1f, "still behind the car");

        view.cameraMoving = true;
        // The pose is checked after every step of the swing, since a check at the end would miss a
        // moment spent inside the wall.
        for (var i = 0; i < 90; i++)
        {
            view.OnDrag(PointerDelta(new Vector2(8f, 0f)));
            Steps(1);
            var p = view.Transform.Position;
            Assert.True(p.Z > -4.3f, $"through the wall at {p}");
        }
    }

    [Fact]
    public void The_field_of_view_widens_with_speed_and_a_swung_view_returns_behind_the_car()
    {
        var (car, view) = Scene(new Vector3(0f, 0f, -300f));
        var standing = view.Camera!.FieldOfView;
        Assert.Equal(view.fieldOfView, standing, 1);
        Launch(car, 150f);
        Run(2f);
        Assert.True(view.Camera.FieldOfView > standing + view.speedFieldOfView * 0.5f);

        view.cameraMoving = true;
        // One large drag swings the view to the side while cameraMoving is on. Clearing the flag
        // lets it return.
        view.OnDrag(PointerDelta(new Vector2(360f, 0f)));
        Run(0.1f);
        Assert.True(MathF.Abs(InCar(car, view.Transform.Position).X) > 4f, "swung round to the side");
        view.cameraMoving = false;
        Run(2f);
        Assert.True(MathF.Abs(InCar(car, view.Transform.Position).X) < 0.3f);
    }

    private static PointerData PointerDelta(Vector2 delta) => new(0) { Delta = delta };
}
