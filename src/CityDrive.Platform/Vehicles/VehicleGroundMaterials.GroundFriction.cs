namespace CityDrive.Platform.Vehicles;

public sealed partial class VehicleGroundMaterials
{
    /// <summary>The grip of one kind of ground, as stiffness factors on the tyres' friction curves.</summary>
    [Serializable]
    public sealed class GroundFriction
    {
        /// <summary>The surface material's name this entry is for.</summary>
        public string surface = "Default";

        /// <summary>Grip along the rolling direction (1: a dry road).</summary>
        public float forwardStiffness = 1f;

        /// <summary>Grip across the tyre (1: a dry road).</summary>
        public float sidewaysStiffness = 1f;

        /// <summary>How loud tyres skid on it (0: silent, as on grass).</summary>
        public float skidVolume = 1f;
    }
}
