using CityDrive.Platform.Core;

namespace CityDrive.Platform.Audio;

/// <summary>
/// A low-pass filter on the sound source of the same object: frequencies above the cutoff (10 to
/// 22,000 Hz) are cut at 12 dB per octave. The resonance sharpens the knee; 1 gives a flat pass band.
/// A source set to bypass effects is not filtered.
/// </summary>
public sealed class LowPassFilter : Behaviour
{
    public const float MinCutoff = 10f;
    public const float MaxCutoff = 22000f;

    private float cutoffFrequency = 5000f;
    private float resonance = 1f;

    // Biquad coefficients for the mixer's rate, worked out when a setting changes (a0 divided out).
    [NotCloned] private bool coefficientsReady;
    [NotCloned] internal float B0, B1, B2, A1, A2;

    /// <summary>The cutoff in hertz, 10 to 22,000.</summary>
    public float CutoffFrequency
    {
        get => cutoffFrequency;
        set
        {
            var v = float.IsNaN(value) ? MaxCutoff : Math.Clamp(value, MinCutoff, MaxCutoff);
            if (v == cutoffFrequency) return;
            cutoffFrequency = v;
            coefficientsReady = false;
        }
    }

    /// <summary>1 (flat) to 10 (a peak at the cutoff).</summary>
    public float Resonance
    {
        get => resonance;
        set
        {
            var v = float.IsNaN(value) ? 1f : Math.Clamp(value, 1f, 10f);
            if (v == resonance) return;
            resonance = v;
            coefficientsReady = false;
        }
    }

    /// <summary>Makes the coefficients current (the mixer calls this once per mixed span).</summary>
    internal void PrepareCoefficients()
    {
        if (coefficientsReady) return;
        coefficientsReady = true;
        // The standard second-order low-pass; near the Nyquist limit it is held just below it, where it
        // passes everything audible.
        var f = Math.Min(cutoffFrequency, 0.45f * AudioWorld.SampleRate);
        var w0 = 2.0 * Math.PI * f / AudioWorld.SampleRate;
        var q = 0.70710678 * resonance;
        var alpha = Math.Sin(w0) / (2.0 * q);
        var cos = Math.Cos(w0);
        var a0 = 1.0 + alpha;
        B0 = (float)((1.0 - cos) / 2.0 / a0);
        B1 = (float)((1.0 - cos) / a0);
        B2 = B0;
        A1 = (float)(-2.0 * cos / a0);
        A2 = (float)((1.0 - alpha) / a0);
    }

    protected override void OnEnabled()
    {
        var source = Get<SoundSource>();
        if (source != null) source.Filter = this;
    }

    protected override void OnDisabled()
    {
        var source = Get<SoundSource>();
        if (source != null && source.Filter == this) source.Filter = null;
    }
}
