using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>
/// The ad manager of the run: the first one that wakes becomes the instance and lives across scene
/// loads; a later one removes its own object at once.
/// </summary>
public class AdsManagerV2 : Behaviour
{
    public static AdsManagerV2? Instance { get; private set; }

    protected override void OnWake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed && Instance.SceneObject.Scene is { IsLoaded: true })
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }
}
