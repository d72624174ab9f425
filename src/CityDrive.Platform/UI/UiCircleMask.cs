namespace CityDrive.Platform.UI;

/// <summary>
/// Shows what lies below it only inside the ellipse its rectangle holds (the round minimap), by
/// fading pixels outside it in the interface shader, with a pixel of soft edge; no stencil is used.
/// Pointer hits outside the ellipse do not reach what it masks.
/// </summary>
public sealed class UiCircleMask : UiBehaviour
{
}
