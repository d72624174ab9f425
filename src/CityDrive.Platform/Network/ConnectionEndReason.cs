namespace CityDrive.Platform.Network;

/// <summary>Why a connection ended or never began, as written in the logs.</summary>
public enum ConnectionEndReason
{
    None = 0,
    /// <summary>Nothing answered at the address in time.</summary>
    ServiceUnreachable,
    /// <summary>The service refused the connect: another protocol version.</summary>
    ProtocolMismatch,
    /// <summary>The service refused the connect: full or malformed.</summary>
    Refused,
    /// <summary>The service went silent.</summary>
    TimedOut,
    /// <summary>The service closed the connection.</summary>
    ClosedByService,
    /// <summary>This client disconnected.</summary>
    ClosedHere,
    /// <summary>The network failed under the connection.</summary>
    NetworkError,
}
