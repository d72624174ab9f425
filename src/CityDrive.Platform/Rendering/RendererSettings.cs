namespace CityDrive.Platform.Rendering;

/// <summary>A renderer's switches that a clone copies, kept in one byte rather than one apiece.</summary>
[Flags]
internal enum RendererSettings : byte
{
    None = 0,
    StandsStill = 1,
    Visible = 2,
    CastShadows = 4,
    ReceiveShadows = 8,
    DetailFromMiddle = 16,
    // Not a switch: a moving renderer's pose changed since culling last read it (set until the next read).
    PoseMoved = 32,
}
