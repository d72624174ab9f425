namespace CityDrive.RoomProtocol;

/// <summary>Who a call is relayed to, as a byte on the wire.</summary>
public enum CallTargetCode : byte
{
    /// <summary>Everyone else; the sender ran it itself when it sent it.</summary>
    All = 0,
    Others = 1,
    /// <summary>Everyone, the sender included, in the one order the service relays.</summary>
    AllRelayed = 2,
}
