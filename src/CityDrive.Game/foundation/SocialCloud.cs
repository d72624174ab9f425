using CityDrive.Game.services;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// The cloud layer of the saves: a state with events, tied to the games-services sign-in. The transfer
/// itself is switched off: a save while signed in is reported as done without sending anything, and a
/// load delivers the local document. Everything is raised synchronously, inside the call.
/// </summary>
public static partial class SocialCloud
{
    private static readonly HubHandlers<Action> gameSaved = new();
    private static readonly HubHandlers<Action<Status>> savingFail = new();
    private static readonly HubHandlers<Action<byte[]>> gameLoaded = new();
    private static readonly HubHandlers<Action<Status>> loadingFail = new();
    private static readonly HubHandlers<Action<State>> stateChanged = new();

    public static State CurrentState { get; private set; } = State.NONE;

    public static event Action onGameSaved
    {
        add => gameSaved.Add(value);
        remove => gameSaved.Remove(value);
    }

    public static event Action<Status> onSavingFail
    {
        add => savingFail.Add(value);
        remove => savingFail.Remove(value);
    }

    public static event Action<byte[]> onGameLoaded
    {
        add => gameLoaded.Add(value);
        remove => gameLoaded.Remove(value);
    }

    public static event Action<Status> onLoadingFail
    {
        add => loadingFail.Add(value);
        remove => loadingFail.Remove(value);
    }

    public static event Action<State> onStateChanged
    {
        add => stateChanged.Add(value);
        remove => stateChanged.Remove(value);
    }

    /// <summary>
    /// Hands a saved document (its UTF-8 bytes, valid during the call only) to the cloud; signed out, it
    /// stops with a log line and reports nothing.
    /// </summary>
    public static void Save(ReadOnlyMemory<byte> data, bool ignoreSavePeriod)
    {
        Log.Info("Saving started");
        if (!SocialInstance.Authentificated)
        {
            Log.Info("User not authentificated. Abort saving.");
            return;
        }
        Log.Info("Cloud save disabled. Save to local only.");
        ChangeState(State.SAVED);
        Raise(gameSaved);
    }

    /// <summary>Delivers the local document as the cloud's.</summary>
    public static void Load()
    {
        Log.Info("Loading save started");
        ChangeState(State.LOADING);
        GameData.Load();
        if (!SocialInstance.Authentificated)
        {
            ChangeState(State.LOADED);
            Raise(gameLoaded, GameData.Serialize());
            Log.Info("User not authentificated. Abort loading.");
            return;
        }
        Log.Info("Cloud save disabled. Load local.");
        ChangeState(State.LOADED);
        Raise(gameLoaded, GameData.Serialize());
    }

    /// <summary>Sets the state and announces it, also when it did not change.</summary>
    public static void ChangeState(State state)
    {
        CurrentState = state;
        Raise(stateChanged, state);
    }

    /// <summary>A save could not be written: the failure is announced whether or not the player is signed in.</summary>
    internal static void ReportSavingFail(Status status)
    {
        ChangeState(State.SAVING_ERROR);
        Raise(savingFail, status);
    }

    /// <summary>Back to the state of a fresh process, without listeners (tests).</summary>
    internal static void ResetForTests()
    {
        CurrentState = State.NONE;
        gameSaved.Clear();
        savingFail.Clear();
        gameLoaded.Clear();
        loadingFail.Clear();
        stateChanged.Clear();
    }

    private static void Raise(HubHandlers<Action> handlers)
    {
        var current = handlers.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { Log.Error("A cloud-save listener failed: {0}", e); }
        }
    }

    private static void Raise<T>(HubHandlers<Action<T>> handlers, T argument)
    {
        var current = handlers.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](argument); }
            catch (Exception e) { Log.Error("A cloud-save listener failed: {0}", e); }
        }
    }
}
