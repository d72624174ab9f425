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
    /// changed. A component the car lacks leaves its field empty; one added later is not in the handle,
    /// except the race progress a race adds and records through <see cref="AttachRaceCar"/>.
    /// </summary>
    public sealed class Car
    {
        public readonly VehicleController? controller;
        public readonly RaceCarController? aiController;
        public readonly VehicleEnterExit? enterExit;
        public readonly CarBehaviour? behaviour;
        public readonly Horn? horn;
        public readonly TuningController? tuningController;
        /// <summary>The car's race progress; a race that adds one to its race car records it here.</summary>
        public RaceCarV2? raceCar { get; private set; }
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

        /// <summary>Records the progress component a race added to this car after the handle was made.</summary>
        public void AttachRaceCar(RaceCarV2 race) => raceCar = race;
    }
}
