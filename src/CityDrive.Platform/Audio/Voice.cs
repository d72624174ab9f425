namespace CityDrive.Platform.Audio;

/// <summary>One clip playing on a source: the main clip or a one-shot. Pooled by the mixer.</summary>
internal sealed class Voice
{
    internal SoundSource Owner = null!;
    internal AudioClip Clip = null!;
    internal short[] Data = Array.Empty<short>();

    // The clip frames Data holds: all of them, or a streamed clip's window (Data is then the window's).
    internal int HeldStart, HeldEnd;
    internal StreamWindow? Window;
    internal double Position; // in clip frames
    internal float VolumeScale = 1f;
    internal bool OneShot;
    internal bool Live;

    // Gains last applied, ramped towards the new ones so level changes never click.
    internal float GainLeft, GainRight;
    internal bool HasGains;
    internal bool Fresh; // started this span: full level at once, the clip's own attack shapes it

    // Low-pass state, per channel.
    internal float L1, L2, R1, R2;
    internal float Out1L, Out2L, Out1R, Out2R;

    internal float SortKey;

    internal void Reset()
    {
        Owner = null!;
        Clip = null!;
        Data = Array.Empty<short>();
        HeldStart = HeldEnd = 0;
        Window = null;
        Position = 0;
        VolumeScale = 1f;
        OneShot = false;
        Live = false;
        HasGains = false;
        Fresh = false;
        GainLeft = GainRight = 0f;
        ClearFilter();
    }

    internal void ClearFilter() => L1 = L2 = R1 = R2 = Out1L = Out2L = Out1R = Out2R = 0f;
}
