using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>The rate-the-app dialog: known to the game while it is enabled.</summary>
public class AppRater : Behaviour
{
    /// <summary>The store key of the rated flag (int 1 once rated).</summary>
    public const string RATED_KEY = "game_rated";

    public GUIGroup? mainUI;

    /// <summary>The dialog while its component is enabled, else none.</summary>
    public static AppRater? Instance { get; private set; }

    /// <summary>The player has rated the game.</summary>
    public static bool Rated
    {
        get => GameData.GetInt(RATED_KEY, 0) == 1;
        set => GameData.SetInt(RATED_KEY, value ? 1 : 0);
    }

    /// <summary>Shows the dialog's panel.</summary>
    public void Show() => mainUI?.Show();

    protected override void OnEnabled() => Instance = this;

    protected override void OnDisabled()
    {
        if (Instance == this) Instance = null;
    }
}
