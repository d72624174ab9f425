using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.foundation;

/// <summary>
/// The launch: waits for the sign-in result (then 2 s more) or for <see cref="delay"/>, makes sure the
/// store is loaded, and raises <see cref="onLoadingProcessFinished"/>, whose targets move on to the next
/// scene. It is raised once per controller, whichever path comes first.
/// </summary>
public class InitController : Behaviour
{
    /// <summary>The permission asked for at launch; the answer is not used.</summary>
    public const string STORAGE_PERMISSION = "android.permission.READ_EXTERNAL_STORAGE";

    private const float FinishDelay = 2f;

    /// <summary>Scaled seconds before the launch finishes without a sign-in result.</summary>
    public float delay = 5f;

    public SceneEvent onLoadingProcessFinished = new();

    [NotCloned] private bool finished;

    /// <summary>Whether the loading-finished event was raised.</summary>
    public bool Finished => finished;

    protected override void OnWake() => PlatformServices.Device.RequestPermission(STORAGE_PERMISSION, null);

    protected override void OnEnabled()
    {
        SocialInstance.onAuthResult += OnAuthResult;
        SocialCloud.onGameLoaded += OnGameLoaded;
        SocialCloud.onLoadingFail += OnLoadingFail;
        GameSaveManager.onConflictResolved += OnConflictResolved;
        CallLater(nameof(InitializeSocial), delay);
    }

    protected override void OnDisabled()
    {
        SocialInstance.onAuthResult -= OnAuthResult;
        SocialCloud.onGameLoaded -= OnGameLoaded;
        SocialCloud.onLoadingFail -= OnLoadingFail;
        GameSaveManager.onConflictResolved -= OnConflictResolved;
    }

    /// <summary>The fallback after <see cref="delay"/>: load the store and finish now.</summary>
    public void InitializeSocial()
    {
        GameData.Load();
        Finish();
    }

    private void OnAuthResult(bool result)
    {
        Log.Info("Auth result {0}", result);
        GameData.Load();
        CoroutineUtility.Do(this, Finish, FinishDelay);
    }

    private void OnLoadingFail(SocialCloud.Status status)
    {
        GameData.Load();
        CoroutineUtility.Do(this, Finish, FinishDelay);
    }

    private void OnGameLoaded(byte[] bytes) => GameSaveManager.TryToResolveConflict(GameData.Local, GameData.FromBytes(bytes));

    private void OnConflictResolved(GameData data) => CoroutineUtility.Do(this, Finish, FinishDelay);

    private void Finish()
    {
        if (finished) return;
        finished = true;
        onLoadingProcessFinished.Invoke();
    }
}
