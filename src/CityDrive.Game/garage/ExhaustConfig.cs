namespace CityDrive.Game.garage;

/// <summary>An exhaust level.</summary>
[Serializable]
public class ExhaustConfig : PerformanceConfig
{
}
