namespace CityDrive.Platform.Vehicles;

public partial class VehicleController
{
    /// <summary>Which indicator lamps blink.</summary>
    public enum IndicatorsOn
    {
        Off = 0,
        Right = 1,
        Left = 2,

        /// <summary>The hazard lights: every indicator lamp.</summary>
        All = 3,
    }
}
