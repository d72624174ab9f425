namespace CityDrive.Platform.UI;

/// <summary>A graphic that can take the pointer this frame, with the canvas it is on and the clip around it.</summary>
public readonly record struct UiHit(UiGraphic Graphic, UiCanvas Canvas, UiClip Clip);
