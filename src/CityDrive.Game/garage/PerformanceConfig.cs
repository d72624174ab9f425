namespace CityDrive.Game.garage;

/// <summary>An upgrade level: what it adds to the car's stock values.</summary>
[Serializable]
public class PerformanceConfig : BaseConfig
{
    public float engineTorque;
    public float maxSpeed;
    public float engineInertia;
    public float maxSoundPitch;
    public float brakeTorque;
    public bool useExhaustFlame;
}
