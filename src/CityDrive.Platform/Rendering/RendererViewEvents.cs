namespace CityDrive.Platform.Rendering;

/// <summary>The handlers of a renderer's coming into and going out of view, made at its first handler.</summary>
internal sealed class RendererViewEvents
{
    public Action? CameIntoView;

    public Action? WentOutOfView;
}
