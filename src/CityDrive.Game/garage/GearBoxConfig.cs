namespace CityDrive.Game.garage;

/// <summary>A gearbox level: the gear count, shift delay and shift threshold while it is fitted.</summary>
[Serializable]
public class GearBoxConfig : PerformanceConfig
{
    public int totalGears = 5;
    public float gearShiftingDelay = 0.25f;
    public float gearShiftingTreshold = 0.9f;
}
