namespace CityDrive.Game.garage;

/// <summary>A set of rims that several cars share.</summary>
public class WheelsConfig
{
    public List<PrefabConfig> wheels = new();
}
