/*
 * Checks the car's coordinating component: relaying door and trunk moves, swapping between the
 * combined and separate chassis by camera distance, switching the navigation obstacle by speed,
 * and handing out seats and entry points. The nested Car helper builds a small car in a fresh
 * engine, and tests then change its state and run frames, because part moves take time and the
 * chassis and obstacle are updated only on certain frame numbers. RunThroughGate reaches such a
 * frame. TestEngine.Reset has to come before a car is built, since the engine is shared static
 * state.
 */
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;
using static CityDrive.Game.vehicle.CarBehaviour;

namespace CityDrive.Game.Tests.vehicle;

public class CarBehaviourTests
{
    /// <summary>
    /// Runs here use this step, so frame counts turn into time: 20 frames are a third of a second.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>A car with both chassis roots, two front doors, a trunk, two seats and an obstacle; a camera far in front.</summary>
    private sealed class Car
    {
        internal readonly SceneObject Root;
        internal readonly CarBehaviour Behaviour;
        internal readonly VehicleController Controller;
        internal readonly PhysicsBody Body;
        internal readonly Transform Combined;
        internal readonly Transform Separated;
        internal readonly NavigationObstacle Obstacle;
        internal readonly Transform Camera;
        internal readonly List<(CarPart Part, bool Opened)> Events = new();

        internal Car(bool dynamic = true, bool seats = true)
        {
            // No gravity, so the car stays at the origin and the camera distances hold.
            Engine.Physics.Gravity = Vector3.Zero;
            StaticCamera.cam = null; // the camera of an earlier engine is no longer in any scene
            Camera = new SceneObject("camera").Attach<Camera>().Transform;
            Root = new SceneObject("car");
            // Kept switched off while children are added, so that the car can find its parts,
            // seats and obstacle when it goes live.
            Root.SetLive(false);
            Root.Transform.Rotation = Rotation.FromEuler(0f, 90f, 0f); // facing +x: the car's right is -z
            Body = Root.Attach<PhysicsBody>();
            Controller = Root.Attach<VehicleController>();
            Behaviour = Root.Attach<CarBehaviour>();
            Behaviour.dynamicChasisType = dynamic;
            Combined = Child("Combined").Transform;
            Separated = Child("Separated").Transform;
            Behaviour.combinedChasis = Combined;
            Behaviour.separatedChasis = Separated;
            var fl = Part("DoorFL", CarPartType.DOOR_FL, new Vector3(-0.9f, 0.7f, 0.4f), door: true);
            var fr = Part("DoorFR", CarPartType.DOOR_FR, new Vector3(0.9f, 0.7f, 0.4f), door: true);
            Part("Trunk", CarPartType.TRUNK, new Vector3(0f, 0.9f, -2f), door: false);
            if (seats)
            {
                // Added first so that it becomes sitPlaces[0]; the enter-position test relies on
                // that seat being linked to the front right door.
                Seat("Seat_FR", fr.Get<CarDoorHolder>());
                Seat("Seat_RL", fl.Get<CarDoorHolder>());
            }
            Obstacle = Child("Obstacle").Attach<NavigationObstacle>();
            Root.SetLive(true);
            Behaviour.onCarPartStateChanged += (p, o) => Events.Add((p, o));
        }

        private SceneObject Child(string name)
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(Root.Transform, false);
            return obj;
        }

        private SceneObject Part(string name, CarPartType type, Vector3 at, bool door)
        {
            var obj = Child(name);
            obj.Transform.LocalPosition = at;
            var part = obj.Attach<InteractiveCarPart>();
            // The move lasts 0.1 s, about 6 frames, which the 20 frames in Toggle cover with room
            // to spare.
            part.time = 0.1f;
            part.rotateOnInteract = true;
            part.targetLocalRotation = new Vector3(0f, 60f, 0f);
            obj.Attach<CarPart>().type = type;
            if (door) obj.Attach<CarDoorHolder>();
            return obj;
        }

        private void Seat(string name, CarDoorHolder? door) => Child(name).Attach<SitPlace>().enterDoor = door;

        internal InteractiveCarPart Interactive(CarPartType type) => Behaviour.Get(type)!.interactive!;

        internal void Toggle(CarPartType type)
        {
            Interactive(type).Interact();
            Run(20);
        }

        /// <summary>
        /// Offsets the camera along z only, so its distance to the car's root is the given number.
        /// </summary>
        internal void CameraAt(float distance) => Camera.Position = Root.Transform.Position + new Vector3(0f, 0f, distance);
    }

    private static void Run(int frames) => Engine.Loop.RunFrames(frames, Frame);

    /// <summary>Runs up to and including the next frame whose number is a multiple of <paramref name="gate"/>.</summary>
    private static void RunThroughGate(int gate)
    {
        // Steps off the current frame first, so a call made on frame 20 runs on to frame 40
        // instead of stopping where it is.
        Run(1);
        FrameRunner.RunUntil(() => Engine.Time.FrameCount % gate == 0, int.MaxValue, Frame);
    }

    [Fact]
    public void Parts_found_at_wake_relay_their_finished_moves_and_keep_the_open_flag_while_any_is_open()
    {
        TestEngine.Reset();
        var car = new Car();
        Assert.Equal(3, car.Behaviour.parts.Length);
        Assert.Same(car.Controller, car.Behaviour.controller);
        Assert.Null(car.Behaviour.Get(CarPartType.HOOD));
        Assert.False(car.Behaviour.IsCarPartOpened(CarPartType.HOOD));

        car.Interactive(CarPartType.DOOR_FL).Interact();
        car.Interactive(CarPartType.DOOR_FR).Interact();
        Assert.False(car.Behaviour.AnyCarPartOpened); // not before the doors have swung open
        Run(20);
        Assert.True(car.Behaviour.AnyCarPartOpened);
        Assert.True(car.Behaviour.IsCarPartOpened(CarPartType.DOOR_FR));

        // With one door closed and the other still open the flag must hold; it drops only after
        // the second closes. Two openings and two closings make the four events.
        car.Toggle(CarPartType.DOOR_FL);
        Assert.True(car.Behaviour.AnyCarPartOpened);
        Assert.Equal((car.Behaviour.Get(CarPartType.DOOR_FL)!, false), car.Events[^1]);
        car.Toggle(CarPartType.DOOR_FR);
        Assert.False(car.Behaviour.AnyCarPartOpened);
        Assert.Equal(4, car.Events.Count);
    }

    [Fact]
    public void Setting_all_parts_moves_only_those_in_the_other_state()
    {
        TestEngine.Reset();
        var car = new Car();
        var starts = 0;
        foreach (var p in car.Behaviour.parts) p.interactive!.onInteractionStateChanged += e => starts += e ? 1 : 0;

        car.Behaviour.SetAllPartsOpened(false);
        Assert.Equal(0, starts);

        car.Toggle(CarPartType.TRUNK);
        // The trunk's own opening counts 1 and the two doors add 2. Had the open trunk been
        // toggled too, it would have swung shut and failed the last check.
        car.Behaviour.SetAllPartsOpened(true);
        Assert.Equal(3, starts);
        Run(20);
        Assert.All(car.Behaviour.parts, p => Assert.True(p.IsOpened));
    }

    [Fact]
    public void Reset_of_an_open_part_is_heard_by_the_car()
    {
        TestEngine.Reset();
        var car = new Car();
        car.Toggle(CarPartType.TRUNK);
        // No frame runs after this, so the closing is reported during the reset itself.
        car.Interactive(CarPartType.TRUNK).Reset();
        Assert.False(car.Behaviour.AnyCarPartOpened);
        Assert.Equal((car.Behaviour.Get(CarPartType.TRUNK)!, false), car.Events[^1]);
    }

    /// <summary>
    /// Each row is distance, starting chassis, expected chassis. A combined car splits at 7 but not
    /// at 7.5, so its switching point lies between the two; a separate one at 50 is combined again.
    /// </summary>
    public static TheoryData<float, ChasisType, ChasisType> Distances => new()
    {
        { 50f, ChasisType.SEPARATED, ChasisType.COMBINED },
        { 7f, ChasisType.COMBINED, ChasisType.SEPARATED },
        { 7f, ChasisType.SEPARATED, ChasisType.SEPARATED },
        { 3f, ChasisType.COMBINED, ChasisType.SEPARATED },
        { 7.5f, ChasisType.COMBINED, ChasisType.COMBINED },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void The_chassis_follows_the_camera_distance_on_every_20th_frame(float distance, ChasisType from, ChasisType to)
    {
        TestEngine.Reset();
        var car = new Car();
        car.Behaviour.Chasis = from;
        Assert.Equal(from == ChasisType.COMBINED, car.Combined.SceneObject.LiveSelf);
        Assert.Equal(from == ChasisType.SEPARATED, car.Separated.SceneObject.LiveSelf);
        car.CameraAt(distance);
        RunThroughGate(20);
        Assert.Equal(distance, car.Behaviour.distanceToCamera, 3);
        Assert.Equal(to, car.Behaviour.Chasis);
        Assert.Equal(to == ChasisType.COMBINED, car.Combined.SceneObject.LiveSelf);
        Assert.Equal(to == ChasisType.SEPARATED, car.Separated.SceneObject.LiveSelf);
    }

    [Fact]
    public void An_open_trunk_keeps_the_separate_chassis_until_it_is_closed_and_a_fixed_car_never_switches()
    {
        TestEngine.Reset();
        var car = new Car();
        car.Toggle(CarPartType.TRUNK);
        car.CameraAt(50f);
        RunThroughGate(20);
        RunThroughGate(20);
        Assert.Equal(ChasisType.SEPARATED, car.Behaviour.Chasis);

        car.Interactive(CarPartType.TRUNK).Interact();
        // The last gate left the frame number at a multiple of 20, so 15 more frames stay short of
        // the next check while giving the 0.1 s move time to finish.
        Run(15);
        Assert.False(car.Behaviour.AnyCarPartOpened);
        while (Engine.Time.FrameCount % 20 != 19) Run(1);
        // Closing the trunk does not swap the chassis by itself; that waits for the next 20th
        // frame.
        Assert.Equal(ChasisType.SEPARATED, car.Behaviour.Chasis);
        Run(1);
        Assert.Equal(ChasisType.COMBINED, car.Behaviour.Chasis);

        TestEngine.Reset();
        var fixedCar = new Car(dynamic: false);
        fixedCar.CameraAt(50f);
        RunThroughGate(20);
        Assert.Equal(ChasisType.SEPARATED, fixedCar.Behaviour.Chasis);
        // The distance is still measured on a fixed car; only the switch is left out.
        Assert.Equal(50f, fixedCar.Behaviour.distanceToCamera, 3);
    }

    /// <summary>A velocity along the car whose measured speed is exactly <paramref name="kmh"/>.</summary>
    private static Vector3 VelocityFor(float kmh)
    {
        // Dividing by 3.6 and multiplying back can miss the speed by a rounding step, and a value
        // just under 10 belongs to a different case from 10. The speed is therefore nudged one
        // float at a time, up to 16 times, until the product is exact.
        var v = kmh / 3.6f;
        for (var i = 0; i < 16 && new Vector3(v, 0f, 0f).Length() * 3.6f != kmh; i++)
            v = new Vector3(v, 0f, 0f).Length() * 3.6f < kmh ? MathF.BitIncrement(v) : MathF.BitDecrement(v);
        Assert.Equal(kmh, new Vector3(v, 0f, 0f).Length() * 3.6f);
        return new Vector3(v, 0f, 0f);
    }

    /// <summary>
    /// Below 5 km/h the obstacle is on and carves, from 5 it stays on without carving, and from 10
    /// it is off; 4.9, 5, 9.9 and 10 sit on either side of both limits.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(4.9f, true, true)]
    [InlineData(5f, true, false)]
    [InlineData(9.9f, true, false)]
    [InlineData(10f, false, false)]
    public void Obstacles_are_on_and_carving_only_at_walking_pace(float kmh, bool enabled, bool carving)
    {
        TestEngine.Reset();
        var car = new Car();
        // Both switches start opposite to the expected result, so a pass means the car has set
        // them.
        car.Obstacle.Enabled = !enabled;
        car.Obstacle.cutsMesh = !carving;
        car.Body.Enabled = false; // out of the world, the body keeps the speed it is given exactly
        car.Body.Velocity = VelocityFor(kmh);
        RunThroughGate(10);
        Assert.Equal(kmh, car.Controller.speed, 2);
        Assert.Equal(enabled, car.Obstacle.Enabled);
        Assert.Equal(carving, car.Obstacle.cutsMesh);
    }

    [Fact]
    public void A_built_car_swaps_its_chassis_without_allocating_and_its_parts_still_answer_once()
    {
        TestEngine.Reset();
        var model = new CarModelBuilder(CarDesigns.All[0]).BuildGameModel();
        var root = SceneObject.Clone(model, Vector3.Zero, Quaternion.Identity);
        root.SetLive(true);
        Run(3);
        var car = root.Get<CarBehaviour>()!;
        var events = new List<CarPart>();
        car.onCarPartStateChanged += (part, _) => events.Add(part);
        // The first swap pays for the lists the parts and thumbs join.
        car.Chasis = ChasisType.COMBINED;
        car.Chasis = ChasisType.SEPARATED;

        // The counter covers this thread only, and the five rounds must leave it unchanged: a swap
        // that allocated would make garbage each time a car crosses the switching distance.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            car.Chasis = ChasisType.COMBINED;
            car.Chasis = ChasisType.SEPARATED;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Each part, thumb and sound left and joined six times: the door (and the window that follows
        // it) still report their finish once each.
        var door = car.Get(CarPartType.DOOR_FL)!;
        door.interactive!.Interact();
        Run(90);
        Assert.True(door.IsOpened);
        Assert.True(car.AnyCarPartOpened);
        Assert.Contains(door, events);
        // Sorting both sides by hash code makes the comparison ignore the order of events but not
        // repeats: a part that reported twice would add an extra entry and fail.
        Assert.Equal(car.parts.Where(p => p.IsOpened).OrderBy(p => p.GetHashCode()), events.OrderBy(p => p.GetHashCode()));
    }

    [Fact]
    public void A_car_without_a_controller_switches_its_behaviour_off()
    {
        TestEngine.Reset();
        var obj = new SceneObject("prop car");
        var behaviour = obj.Attach<CarBehaviour>();
        Assert.False(behaviour.Enabled);
    }

    [Fact]
    public void Seats_are_taken_in_order_and_a_car_without_seats_has_none()
    {
        TestEngine.Reset();
        var car = new Car();
        var seats = car.Behaviour.sitPlaces;
        Assert.Equal(2, car.Behaviour.FreeSitPlaces);
        Assert.Same(seats[0], car.Behaviour.FreeSitPlace);
        Assert.Same(car.Body, seats[0].selfRig);
        seats[0].Occupy();
        Assert.Same(seats[1], car.Behaviour.FreeSitPlace);
        seats[1].Occupy();
        Assert.Equal(0, car.Behaviour.FreeSitPlaces);
        Assert.Null(car.Behaviour.FreeSitPlace);
        seats[0].Free();
        Assert.Same(seats[0], car.Behaviour.FreeSitPlace);

        TestEngine.Reset();
        var bare = new Car(seats: false);
        Assert.Equal(0, bare.Behaviour.FreeSitPlaces);
        Assert.Null(bare.Behaviour.FreeSitPlace);
    }

    /// <summary>
    /// The number is the signed distance along the car's right: plus 0.7 for right-hand doors,
    /// minus 0.7 for left-hand ones, and 0 for a trunk or no door.
    /// </summary>
    public static TheoryData<string, CarPartType?, float> Doors => new()
    {
        { "front right door: outside to the right", CarPartType.DOOR_FR, 0.7f },
        { "rear right door", CarPartType.DOOR_RR, 0.7f },
        { "front left door: outside to the left", CarPartType.DOOR_FL, -0.7f },
        { "rear left door", CarPartType.DOOR_RL, -0.7f },
        { "a trunk as the door: at the part", CarPartType.TRUNK, 0f },
        { "no door: the seat itself", null, 0f },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void The_enter_position_lies_beside_the_door_on_its_side_of_the_body(string _, CarPartType? type, float side)
    {
        TestEngine.Reset();
        var car = new Car();
        var seat = car.Behaviour.sitPlaces[0];
        var door = car.Behaviour.Get(CarPartType.DOOR_FR)!;
        // The same front right door is retyped in place, so a changed side can come only from the
        // part's type and not from where it sits.
        if (type == null) seat.enterDoor = null;
        else door.type = type.Value;
        var right = car.Root.Transform.Right;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), right) < 1e-5f); // the car is turned

        // With the car turned, the door sits at (0.4, 0.7, -0.9) and right is (0, 0, -1), so
        // DOOR_FR expects (0.4, 0.7, -1.6) and DOOR_FL (0.4, 0.7, -0.2).
        var expected = type == null ? seat.Transform.Position : door.Transform.Position + right * side;
        Assert.True(Vector3.Distance(expected, seat.EnterPosition) < 1e-5f, $"{seat.EnterPosition} instead of {expected}");
        if (type == null) return;
        Assert.Equal(type, seat.enterDoor!.type);
        Assert.Same(door.interactive, seat.enterDoor.door);
    }
}
