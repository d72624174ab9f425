using System.Numerics;

namespace CityDrive.Platform.UI;

/// <summary>
/// A vertex as drawn: screen pixels (y up, origin bottom-left) for screen canvases, world position for
/// world canvases; texture coordinate (v down from the texture's top); RGBA bytes, red lowest.
/// </summary>
public struct UiVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public uint Color;
}
