namespace CityDrive.Platform.UI;

/// <summary>
/// Clips everything below it to its rectangle (the screen-aligned box around it when it is turned).
/// Pointer hits outside it do not reach what it clips.
/// </summary>
public sealed class UiRectMask : UiBehaviour
{
}
