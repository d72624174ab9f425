namespace CityDrive.Platform.Physics;

/// <summary>A collider inside a trigger (or two triggers overlapping), <see cref="A"/> the earlier created.</summary>
internal sealed class TriggerPair
{
    internal Collider A = null!;
    internal Collider B = null!;
    internal long Key;
    internal long SeenStep;
}
