namespace CityDrive.RoomProtocol;

/// <summary>What a room name asked for by a client may look like: the service names rooms with 32 hex digits.</summary>
public static class RoomNames
{
    public const int MaxBytes = 64;

    public static bool IsPlausible(string name)
    {
        if (name.Length == 0 || name.Length > MaxBytes) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }
}
