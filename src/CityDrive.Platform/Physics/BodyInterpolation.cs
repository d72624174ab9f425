namespace CityDrive.Platform.Physics;

/// <summary>How a body is drawn between fixed steps.</summary>
public enum BodyInterpolation
{
    /// <summary>At its pose after the last fixed step.</summary>
    None,
    /// <summary>Between its last two fixed-step poses, by the time passed since the last step.</summary>
    Interpolate,
}
