namespace CityDrive.Platform.UI;

/// <summary>How a canvas is placed.</summary>
public enum CanvasMode
{
    /// <summary>Over the whole screen; world units are screen pixels (y up, origin bottom-left).</summary>
    Overlay,

    /// <summary>Over the whole screen at a distance in front of a camera, seen through it.</summary>
    Camera,

    /// <summary>A flat object in the world (name tags over cars), seen through every camera.</summary>
    World,
}
