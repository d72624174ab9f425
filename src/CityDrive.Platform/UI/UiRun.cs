namespace CityDrive.Platform.UI;

/// <summary>
/// Batches drawn one after another with one texture and one clip (<see cref="UiDrawList.Order"/> from
/// <see cref="First"/>, <see cref="Count"/> of them). A clip of none means no batch in the run is cut,
/// so any clip holding <see cref="Bounds"/> draws it the same. Untextured batches in a run of a
/// picture are drawn with its white texel.
/// </summary>
public struct UiRun
{
    public int First;
    public int Count;
    public ICanvasTexture? Texture;
    public UiClip Clip;
    public RectArea Bounds;
}
