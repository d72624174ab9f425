namespace CityDrive.Game.foundation;

/// <summary>Named accessors for the save-store values that many subsystems share.</summary>
public static class GameState
{
    /// <summary>The nickname before the player chose one.</summary>
    public const string DEFAULT_NICHNAME = "Player";

    internal const string CurrentCarKey = "player_car";
    internal const string NicknameKey = "player_nickname";

    // The hash never changes, so the key text is made once rather than at every read.
    internal static readonly string CanisterCountKey = HashedKey.Of("canister_count");

    /// <summary>The id of the current car; no text when none was chosen yet.</summary>
    public static string? CurrentCar
    {
        get => GameData.GetString(CurrentCarKey, null);
        set => GameData.SetString(CurrentCarKey, value);
    }

    /// <summary>The nickname shown to other players online.</summary>
    public static string Nickname
    {
        get => GameData.GetString(NicknameKey, DEFAULT_NICHNAME);
        set => GameData.SetString(NicknameKey, value);
    }

    public static int CanisterCount
    {
        get => GameData.GetInt(CanisterCountKey, 0);
        set => GameData.SetInt(CanisterCountKey, value);
    }
}
