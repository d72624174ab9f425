namespace CityDrive.Platform.Physics;

/// <summary>How a configurable joint treats one axis.</summary>
public enum JointAxisMotion
{
    Locked,
    Limited,
    Free,
}
