namespace CityDrive.Platform.Rendering;

/// <summary>The shadows the player allows, whatever the quality level.</summary>
public enum ShadowQuality
{
    Disabled,
    Sharp,
    All,
}
