using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>
/// The game's driving display as the scene builds it, under a game controller, with cars to get into:
/// each car a body floating free (no gravity, no drag) so its speed is what the test gives it, a
/// controller, openable driver's door and trunk, a seat and an odometer; a police car has a light bar.
/// </summary>
internal sealed class DrivingDisplayFixture : IDisposable
{
    public const double Frame = 1.0 / 60;

    public readonly GameController Controller;
    public readonly CarCanvas Display;

    public DrivingDisplayFixture()
    {
        TestEngine.Reset();
        // Displays of earlier engines still hear the hub; this one starts from an empty hub.
        GlobalEvents.RemoveAllHandlers();
        VehicleSettings.Reload();
        AppInfo.SetScreenSize(1920, 1080);
        Engine.Physics.Gravity = Vector3.Zero;
        StaticCamera.cam = null;
        new SceneObject("camera").Attach<Camera>();
        Display = DrivingDisplay.Build();
        Controller = new SceneObject("Game Controller").Attach<GameController>();
        Frames(1);
    }

    internal sealed class TestCar
    {
        public readonly SceneObject Root;
        public readonly VehicleController Controller;
        public readonly PhysicsBody Body;
        public readonly CarBehaviour Behaviour;
        public readonly VehicleEnterExit Seat;
        public readonly Odometer Odometer;
        public readonly Gasoline? Tank;

        public TestCar(string name, bool police = false, bool tank = false)
        {
            Root = new SceneObject(name);
            Root.SetLive(false);
            Body = Root.Attach<PhysicsBody>();
            Body.HasGravity = false;
            Controller = Root.Attach<VehicleController>();
            Controller.engineRunning = false;
            Controller.automaticGear = false;
            Controller.airResistance = 0f;
            Controller.downForce = 0f;
            Behaviour = Root.Attach<CarBehaviour>();
            Seat = Root.Attach<VehicleEnterExit>();
            Odometer = Root.Attach<Odometer>();
            Odometer.carId = name;
            if (tank)
            {
                Tank = Root.Attach<Gasoline>();
                Tank.carId = name;
            }
            Part("DoorFL", CarPartType.DOOR_FL);
            Part("Trunk", CarPartType.TRUNK);
            if (police) Child("Light Bar").Attach<PoliceBlinker>();
            Root.SetLive(true);
        }

        private SceneObject Child(string name)
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(Root.Transform, false);
            return obj;
        }

        private void Part(string name, CarPartType type)
        {
            var obj = Child(name);
            var part = obj.Attach<InteractiveCarPart>();
            part.time = 0.1f;
            part.rotateOnInteract = true;
            part.targetLocalRotation = new Vector3(0f, 60f, 0f);
            obj.Attach<CarPart>().type = type;
        }

        /// <summary>Opens or closes a part and lets its move finish.</summary>
        public void Toggle(CarPartType type)
        {
            Behaviour.Get(type)!.interactive!.Interact();
            Frames(20);
        }

        /// <summary>Moves along its length at exactly <paramref name="kmh"/> as the controller measures it.</summary>
        public void Speed(float kmh)
        {
            var v = kmh / 3.6f;
            for (var i = 0; i < 16 && v * 3.6f != kmh; i++) v = v * 3.6f < kmh ? MathF.BitIncrement(v) : MathF.BitDecrement(v);
            Body.Velocity = new Vector3(0f, 0f, v);
        }

        /// <summary>How many handlers listen to the car's part event.</summary>
        public int PartListeners =>
            (typeof(CarBehaviour).GetField(nameof(CarBehaviour.onCarPartStateChanged), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .GetValue(Behaviour) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>The player gets into <paramref name="car"/> as every raiser of the in-car event has it.</summary>
    public static void Enter(TestCar car) => GlobalEvents.OnPlayerInCarStateChanged(true, car.Seat);

    public static void Frames(int n) => Engine.Loop.RunFrames(n, Frame);

    /// <summary>Runs up to and including the next frame of the 20-frame checks.</summary>
    public static void ToLongStep()
    {
        do Frames(1);
        while (Engine.Time.FrameCount % 20 != 0);
    }

    public void Dispose()
    {
        Engine.Keyboard.ReleaseAll();
        VehicleSettings.Reload();
        // The next engine's reset drops this scene without destroying it: a controller left as the
        // instance, its player in a car, would take the keys of whichever test runs next.
        GameController.ResetForTests();
    }
}
