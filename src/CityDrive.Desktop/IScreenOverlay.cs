namespace CityDrive.Desktop;

/// <summary>
/// Something drawn over the 3D picture each frame (the interface canvases, debug overlays): called in
/// <see cref="Order"/> after every camera's pass, before the screenshot and the buffer swap.
/// </summary>
public interface IScreenOverlay
{
    /// <summary>Lower orders draw first.</summary>
    int Order { get; }

    void Draw(int framebufferWidth, int framebufferHeight);
}
