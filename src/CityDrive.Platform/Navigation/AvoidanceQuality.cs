namespace CityDrive.Platform.Navigation;

/// <summary>How carefully an agent steers round other agents and obstacles; 0 (none) to 4 (the most).</summary>
public enum AvoidanceQuality
{
    None = 0,
    Low = 1,
    Medium = 2,
    Good = 3,
    High = 4,
}
