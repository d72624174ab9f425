namespace CityDrive.Game.garage;

/// <summary>A weight-reduction level: kilograms taken off the stock mass.</summary>
[Serializable]
public class WeightReductionConfig : PerformanceConfig
{
    public int weightReduction;
}
