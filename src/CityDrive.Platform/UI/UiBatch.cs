namespace CityDrive.Platform.UI;

/// <summary>A run of triangles drawn with one texture and one clip, from one canvas.</summary>
public struct UiBatch
{
    public ICanvasTexture? Texture;
    public int FirstIndex;
    public int IndexCount;
    public UiClip Clip;
    public UiCanvas Canvas;

    /// <summary>What the triangles cover (x and y of the vertices).</summary>
    public RectArea Bounds;
}
