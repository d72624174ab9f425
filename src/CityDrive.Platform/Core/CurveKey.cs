namespace CityDrive.Platform.Core;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time and the slopes arriving at and leaving it.
/// Zero tangents (the default) make the key flat; an infinite out tangent holds the key's value until
/// the next key (a step).
/// </summary>
public struct CurveKey
{
    public float time;
    public float value;
    public float slopeIn;
    public float slopeOut;

    public CurveKey(float time, float value)
    {
        this.time = time;
        this.value = value;
        slopeIn = 0f;
        slopeOut = 0f;
    }

    public CurveKey(float time, float value, float slopeIn, float slopeOut)
    {
        this.time = time;
        this.value = value;
        this.slopeIn = slopeIn;
        this.slopeOut = slopeOut;
    }

    public override readonly string ToString() => FormattableString.Invariant($"({time}, {value}; {slopeIn}, {slopeOut})");
}
