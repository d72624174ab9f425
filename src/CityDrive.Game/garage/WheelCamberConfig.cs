namespace CityDrive.Game.garage;

/// <summary>The camber range in degrees.</summary>
[Serializable]
public class WheelCamberConfig : BaseConfig
{
    public float min = -5f;
    public float max = 2f;
}
