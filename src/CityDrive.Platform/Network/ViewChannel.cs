namespace CityDrive.Platform.Network;

/// <summary>A view's stream state here: the next sequence number to send, the newest one received.</summary>
internal sealed class ViewChannel
{
    public uint NextSend = 1;
    public uint LastReceived;
    public bool HasReceived;
    public readonly ViewStream Write = new();
    public readonly ViewStream Read = new();
}
