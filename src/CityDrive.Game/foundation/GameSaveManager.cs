using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.foundation;

/// <summary>
/// The one way the game saves: <see cref="Save"/> writes the save document and hands it to the cloud
/// layer. It is also the service that loads the store at launch (it wakes before anything reads it), and
/// it reconciles a local and a cloud document, announcing a conflict it cannot decide.
/// </summary>
public class GameSaveManager : Behaviour
{
    private static readonly HubHandlers<Action<GameData, GameData>> conflictDetected = new();
    private static readonly HubHandlers<Action<GameData>> conflictResolved = new();

    /// <summary>The one live service: the first one to wake.</summary>
    public static GameSaveManager? Instance { get; private set; }

    /// <summary>(local, cloud): two documents the reconciliation cannot order.</summary>
    public static event Action<GameData, GameData> onConflictDetected
    {
        add => conflictDetected.Add(value);
        remove => conflictDetected.Remove(value);
    }

    /// <summary>The document that was applied.</summary>
    public static event Action<GameData> onConflictResolved
    {
        add => conflictResolved.Add(value);
        remove => conflictResolved.Remove(value);
    }

    protected override void OnWake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Destroy();
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossLoads();
        try
        {
            GameData.Load();
        }
        catch (Exception e)
        {
            Log.Error("Game data loading failed! " + e.Message);
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Writes the document, then hands it to the cloud layer, all before returning. A document that cannot
    /// be written locally is reported as a saving error (state and event) and goes no further; no
    /// exception reaches the caller.
    /// </summary>
    public static void Save(bool ignoreSavePeriod)
    {
        try
        {
            GameData.Save();
            if (Preferences.Current.HasUnsavedChanges)
            {
                // The store logged why the file could not be written; the game goes on with its maps.
                Log.Error("Saving error: {0}", "the save document could not be written to " + Preferences.Current.FilePath);
                SocialCloud.ReportSavingFail(SocialCloud.Status.InternalError);
                return;
            }
        }
        catch (Exception e)
        {
            Log.Error("Saving error: {0}", e.Message);
            SocialCloud.ReportSavingFail(SocialCloud.Status.InternalError);
            return;
        }

        try
        {
            SocialCloud.Save(GameData.SavedBytes(), ignoreSavePeriod);
        }
        catch (Exception e)
        {
            Log.Error("Saving error: {0}", e.Message);
        }
    }

    /// <summary>
    /// Applies one of two documents when their order is clear (no local save; the same first launch, the
    /// later last save winning and a tie going to the cloud) and returns true; otherwise raises
    /// <see cref="onConflictDetected"/> and returns false.
    /// </summary>
    public static bool TryToResolveConflict(GameData localData, GameData cloudData)
    {
        Log.Info("Local data: last save {0} first launch {1}", localData.LastSavedDate, localData.FirstLaunchDate);
        Log.Info("Cloud data: last save {0} first launch {1}", cloudData.LastSavedDate, cloudData.FirstLaunchDate);
        if (!GameData.HasLocalSave)
        {
            Log.Info("Local data is empty. Apply cloud data");
            ResolveConflict(cloudData);
            return true;
        }
        if (localData.firstLaunch == cloudData.firstLaunch && localData.firstLaunch > 0)
        {
            if (localData.lastSave > cloudData.lastSave)
            {
                Log.Info("Apply local data");
                ResolveConflict(localData);
            }
            else
            {
                Log.Info("Apply cloud data");
                ResolveConflict(cloudData);
            }
            return true;
        }
        Raise(conflictDetected, localData, cloudData);
        return false;
    }

    /// <summary>Makes <paramref name="gameData"/> the store's content, its times unchanged, and announces it.</summary>
    public static void ResolveConflict(GameData gameData)
    {
        Log.Info("Conflict resolved");
        Log.Info("Applying data: last save {0} first launch {1}", gameData.LastSavedDate, gameData.FirstLaunchDate);
        GameData.Load(gameData);
        var current = conflictResolved.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](gameData); }
            catch (Exception e) { Log.Error("A save-conflict listener failed: {0}", e); }
        }
    }

    /// <summary>Forgets the instance and the listeners (tests).</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        conflictDetected.Clear();
        conflictResolved.Clear();
    }

    private static void Raise(HubHandlers<Action<GameData, GameData>> handlers, GameData local, GameData cloud)
    {
        var current = handlers.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](local, cloud); }
            catch (Exception e) { Log.Error("A save-conflict listener failed: {0}", e); }
        }
    }
}
