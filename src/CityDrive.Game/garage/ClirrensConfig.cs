namespace CityDrive.Game.garage;

/// <summary>The ride-height range, as the wheels' suspension distance in metres.</summary>
[Serializable]
public class ClirrensConfig : BaseConfig
{
    public float min = 0.05f;
    public float max = 0.5f;
}
