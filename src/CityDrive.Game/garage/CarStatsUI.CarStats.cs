using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

public partial class CarStatsUI
{
    /// <summary>A snapshot of the values the bars show: torque, top speed, brakes and mass.</summary>
    public class CarStats
    {
        public float engineTorque;
        public float maxSpeed;
        public float brakeTorque;
        public float mass;

        public void Take(VehicleController car, PhysicsBody? rig)
        {
            engineTorque = car.engineTorque;
            maxSpeed = car.maxSpeed;
            brakeTorque = car.brakeTorque;
            mass = rig?.Mass ?? 0f;
        }
    }
}
