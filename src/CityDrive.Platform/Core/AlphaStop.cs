namespace CityDrive.Platform.Core;

/// <summary>An alpha of a <see cref="ColorGradient"/> at a time in 0..1.</summary>
public struct AlphaStop
{
    public float alpha;
    public float time;

    public AlphaStop(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}
