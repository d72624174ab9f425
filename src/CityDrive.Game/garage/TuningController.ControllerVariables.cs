/*
 * Carries the vehicle values that tuning alters, apart from the vehicle itself. One constructor
 * reads them from a live controller, another copies an existing set, and CopyFrom overwrites a set
 * in place, so a working copy can be returned to its source values without a new object. The
 * fields are plain values, so two sets never share state.
 */
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

public partial class TuningController
{
    /// <summary>The vehicle values tuning changes: the stock snapshot, or a working copy of one.</summary>
    public class ControllerVariables
    {
        public float engineTorque;
        public float engineInertia;
        public float maxSpeed;
        public float maxEngineSoundPitch;
        public float brakeTorque;
        public float mass;
        public bool useExhaustFlame;

        public ControllerVariables()
        {
        }

        public ControllerVariables(VehicleController controller)
        {
            engineTorque = controller.engineTorque;
            engineInertia = controller.engineInertia;
            maxSpeed = controller.maxSpeed;
            maxEngineSoundPitch = controller.maxEngineSoundPitch;
            brakeTorque = controller.brakeTorque;
            // Mass belongs to the physics body; a controller without one gets 0, for which
            // CalculateRating answers 0.
            mass = controller.Body?.Mass ?? 0f;
            useExhaustFlame = controller.useExhaustFlame;
        }

        public ControllerVariables(ControllerVariables source) => CopyFrom(source);

        /// <summary>
        /// A new field must be added here and in the controller constructor, or copies keep their
        /// old value.
        /// </summary>
        public void CopyFrom(ControllerVariables source)
        {
            engineTorque = source.engineTorque;
            engineInertia = source.engineInertia;
            maxSpeed = source.maxSpeed;
            maxEngineSoundPitch = source.maxEngineSoundPitch;
            brakeTorque = source.brakeTorque;
            mass = source.mass;
            useExhaustFlame = source.useExhaustFlame;
        }
    }
}
