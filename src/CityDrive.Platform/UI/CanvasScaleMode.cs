namespace CityDrive.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="UiCanvas.ConstantScale"/> pixels.</summary>
    FixedPixels,

    /// <summary>The canvas scales with the screen from a reference resolution.</summary>
    FollowScreen,
}
