namespace CityDrive.Platform.Core;

/// <summary>A colour of a <see cref="ColorGradient"/> at a time in 0..1 (its alpha is not used).</summary>
public struct ColorStop
{
    public Color color;
    public float time;

    public ColorStop(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
