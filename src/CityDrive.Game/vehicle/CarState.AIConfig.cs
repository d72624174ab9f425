namespace CityDrive.Game.vehicle;

public partial class CarState
{
    /// <summary>One AI opponent set-up of the car: its weight and the level of each upgrade.</summary>
    [Serializable]
    public class AIConfig
    {
        public int weight;
        public int pistons;
        public int cylinders;
        public int clutch;
        public int gearbox;
        public int exhaust;
        public int fuelSystem;
        public int airSystem;
        public int turbo;
        public int brakes;
        public int weightReduction;

        /// <summary>An independent copy (all values).</summary>
        public AIConfig Clone() => (AIConfig)MemberwiseClone();
    }
}
