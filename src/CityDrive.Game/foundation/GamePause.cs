using CityDrive.Game.online;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// The pause of a game scene: it stops game time, shows the pause interface and keeps it running on real
/// time while time stands still, lowers the sound, and pauses by itself when the application loses focus.
/// Regaining focus does not resume: the player does, through the pause menu.
/// </summary>
public class GamePause : MobileBehaviour
{
    public delegate void PauseDelegate(bool paused);

    private static readonly HubHandlers<PauseDelegate> gamePaused = new();

    /// <summary>The root of the pause interface; its object is active exactly while paused.</summary>
    public Transform? pauseUI;

    /// <summary>The listener volume while paused (0 to 1).</summary>
    public float audioVolumeAtPause;

    /// <summary>Whether pausing stops game time while connected to the multiplayer service.</summary>
    public bool pauseInMultiplayer;

    /// <summary>An editor option; no effect in the game.</summary>
    public bool OnLostFocusInEditor = true;

    /// <summary>The pause service of the loaded scene.</summary>
    public static GamePause? Instance { get; private set; }

    /// <summary>The last value given to <see cref="SetPause"/>.</summary>
    public static bool Paused { get; private set; }

    public static event PauseDelegate onGamePaused
    {
        add => gamePaused.Add(value);
        remove => gamePaused.Remove(value);
    }

    /// <summary>Pauses (true) or resumes (false); every call applies all of its steps.</summary>
    public void SetPause(bool value)
    {
        Paused = value;
        var time = Engine.Time;
        time.Scale = value && (!TarvelNetwork.IsConnected || pauseInMultiplayer) ? 0f : 1f;

        if (time.Scale < 0.1f && pauseUI != null)
            CoroutineUtility.StartUnscaledTimeUpdate(this, pauseUI.SceneObject, CoroutineUtility.UNSCALED_INTERVAL);

        pauseUI?.SceneObject.SetLive(value);
        Engine.Audio.ListenerVolume = value ? audioVolumeAtPause : 1f;

        var handlers = gamePaused.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](value); }
            catch (Exception e) { Log.Error("A pause listener failed: {0}", e); }
        }
    }

    protected override void OnWake()
    {
        Instance = this;
        SetPause(false);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnAppFocused(bool focused)
    {
        // While a text field is being typed in (a nickname, a chat line) the focus may come and go.
        if (focused || Paused || Engine.Input.ScreenKeyboardVisible) return;
        SetPause(true);
    }

    /// <summary>Forgets the instance, the flag and the listeners (tests).</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        Paused = false;
        gamePaused.Clear();
    }
}
