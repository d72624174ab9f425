using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

public partial class CarManagerV2
{
    /// <summary>
    /// The handle of one spawned car: its components, looked up once when the handle is made and never
    /// changed. A component the car lacks leaves its field empty; one added later is not in the handle.
    /// </summary>
    public sealed class Car
    {
        public readonly VehicleController? controller;
        public readonly RaceCarController? aiController;
        public readonly VehicleEnterExit? enterExit;
        public readonly CarBehaviour? behaviour;
        public readonly Horn? horn;
        public readonly TuningController? tuningController;
        public readonly RaceCarV2? raceCar;
        public readonly CarStateHolder? stateHolder;
        public readonly Transform transform;
        public readonly SceneObject gameObject;
        public readonly Gasoline? gasoline;
        public readonly PhysicsBody? rigidbody;

        /// <summary>The car's identity in a room; present on every car, switched off on cars made offline.</summary>
        public readonly NetworkView? networkView;

        /// <summary>Looks the car's components up; adds, enables and configures nothing.</summary>
        public Car(SceneObject car)
        {
            ArgumentNullException.ThrowIfNull(car);
            controller = car.Get<VehicleController>();
            aiController = car.Get<RaceCarController>();
            enterExit = car.GetBelow<VehicleEnterExit>(includeInactive: true);
            behaviour = car.Get<CarBehaviour>();
            horn = car.GetBelow<Horn>(includeInactive: true);
            tuningController = car.Get<TuningController>();
            raceCar = car.Get<RaceCarV2>();
            stateHolder = car.Get<CarStateHolder>();
            transform = car.Transform;
            gameObject = car;
            gasoline = car.Get<Gasoline>();
            rigidbody = car.Get<PhysicsBody>();
            networkView = car.Get<NetworkView>();
        }
    }
}
