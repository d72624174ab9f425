namespace CityDrive.RoomServer.FrontEnds;

/// <summary>
/// Watches a relayed call pass the service's stages, for a program measuring where one waits (the bench).
/// Each is told the packet as it is at that stage; none may keep it. Told on the threads of those stages.
/// </summary>
internal interface IRelayProbe
{
    /// <summary>The front end's receive thread took a checked call from its connection.</summary>
    void Received(ReadOnlySpan<byte> call);

    /// <summary>The room's turn applies the call (its relay is stamped now).</summary>
    void Relaying(ReadOnlySpan<byte> call);

    /// <summary>The front end handed the relayed call to the transport for its members.</summary>
    void Handed(ReadOnlySpan<byte> relayed);
}
