namespace CityDrive.Platform.Physics;

/// <summary>
/// How much grip a tyre has at a slip: rising from 0 to <see cref="PeakGrip"/> at
/// <see cref="PeakSlip"/>, easing to <see cref="TailGrip"/> at <see cref="TailSlip"/> and
/// holding it beyond. The value is a friction coefficient, times <see cref="Stiffness"/>.
/// </summary>
public struct TyreFrictionCurve
{
    public TyreFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        PeakSlip = extremumSlip;
        PeakGrip = extremumValue;
        TailSlip = asymptoteSlip;
        TailGrip = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>
    /// Along the rolling direction: slip ratio 0.2 for full grip, four fifths of it with the tread
    /// spinning or locked (slip 1). A road tyre loses only some of its grip when it spins; a curve that
    /// fell to half held a spinning wheel spinning, since the drive that spun it then met half the grip.
    /// </summary>
    public static TyreFrictionCurve DefaultForward => new(0.2f, 1f, 1f, 0.8f);

    /// <summary>Across: slip 0.2 for full grip, three quarters past 0.5.</summary>
    public static TyreFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f);

    public float PeakSlip;
    public float PeakGrip;
    public float TailSlip;
    public float TailGrip;
    public float Stiffness;

    /// <summary>The grip at a slip (its size counts, not its sign), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float v;
        if (s <= PeakSlip || TailSlip <= PeakSlip)
        {
            v = PeakSlip > 0f ? PeakGrip * MathF.Min(s / PeakSlip, 1f) : PeakGrip;
            if (s > PeakSlip && TailSlip <= PeakSlip) v = TailGrip;
        }
        else if (s >= TailSlip)
        {
            v = TailGrip;
        }
        else
        {
            var t = (s - PeakSlip) / (TailSlip - PeakSlip);
            t = t * t * (3f - 2f * t);
            v = PeakGrip + (TailGrip - PeakGrip) * t;
        }
        return MathF.Max(0f, v * Stiffness);
    }

    /// <summary>The most grip the tyre has before it slides (static friction).</summary>
    public readonly float Peak => MathF.Max(0f, MathF.Max(PeakGrip, TailGrip) * Stiffness);
}
