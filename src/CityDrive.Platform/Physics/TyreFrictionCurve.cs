namespace CityDrive.Platform.Physics;

/// <summary>
/// How much grip a tyre has at a slip: rising from 0 to <see cref="ExtremumValue"/> at
/// <see cref="ExtremumSlip"/>, easing to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and
/// holding it beyond. The value is a friction coefficient, times <see cref="Stiffness"/>.
/// </summary>
public struct TyreFrictionCurve
{
    public TyreFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Along the rolling direction: slip ratio 0.4 for full grip, half grip past 0.8.</summary>
    public static TyreFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f);

    /// <summary>Across: slip 0.2 for full grip, three quarters past 0.5.</summary>
    public static TyreFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f);

    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    /// <summary>The grip at a slip (its size counts, not its sign), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float v;
        if (s <= ExtremumSlip || AsymptoteSlip <= ExtremumSlip)
        {
            v = ExtremumSlip > 0f ? ExtremumValue * MathF.Min(s / ExtremumSlip, 1f) : ExtremumValue;
            if (s > ExtremumSlip && AsymptoteSlip <= ExtremumSlip) v = AsymptoteValue;
        }
        else if (s >= AsymptoteSlip)
        {
            v = AsymptoteValue;
        }
        else
        {
            var t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            t = t * t * (3f - 2f * t);
            v = ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
        }
        return MathF.Max(0f, v * Stiffness);
    }

    /// <summary>The most grip the tyre has before it slides (static friction).</summary>
    public readonly float Peak => MathF.Max(0f, MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness);
}
