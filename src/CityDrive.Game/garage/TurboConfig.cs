namespace CityDrive.Game.garage;

/// <summary>A turbo level: whether the car's turbo works while it is fitted.</summary>
[Serializable]
public class TurboConfig : PerformanceConfig
{
    public bool useTurbo;
}
