namespace CityDrive.Platform.Services;

/// <summary>The screen orientation a network lays its ads out for.</summary>
public enum AdOrientation
{
    Any,
    Portrait,
    Landscape,
}
