namespace CityDrive.Platform.Input;

/// <summary>Where a touch stands in this frame.</summary>
public enum TouchState
{
    Began,
    Moved,
    Stationary,
    Ended,
    Cancelled,
}
