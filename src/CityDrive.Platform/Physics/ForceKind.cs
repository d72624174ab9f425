namespace CityDrive.Platform.Physics;

/// <summary>How a force added to a body is read.</summary>
public enum ForceKind
{
    /// <summary>Newtons, applied over the next fixed step.</summary>
    Force,
    /// <summary>Metres per second squared whatever the mass, over the next fixed step.</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second whatever the mass, at once.</summary>
    SpeedChange,
}
