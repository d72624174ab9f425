namespace CityDrive.Platform.Input;

/// <summary>Where a touch stands in this frame.</summary>
public enum TouchStage
{
    Pressed,
    Dragged,
    Held,
    Lifted,
    Lost,
}
