namespace CityDrive.Platform.Rendering;

/// <summary>An axis-aligned rectangle: corner (<see cref="X"/>, <see cref="Y"/>) and size.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(float x, float y) => x >= X && x <= XMax && y >= Y && y <= YMax;
}
