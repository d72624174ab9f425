namespace CityDrive.Platform.UI;

/// <summary>One graphic's vertices and indices in a draw list, with what they were made from and their bounds.</summary>
internal struct UiDrawSegment
{
    public UiGraphic Graphic;
    public UiEmitKey Key;
    public int FirstVertex;
    public int VertexCount;
    public int FirstIndex;
    public int IndexCount;
    public ICanvasTexture? Texture;
    public UiClip Clip;
    public UiCanvas Canvas;
    public RectArea Bounds;
}
