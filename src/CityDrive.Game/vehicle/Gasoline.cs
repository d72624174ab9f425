using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A car's fuel tank: the level (a fraction of a full tank) drains while the engine runs with a driver
/// in, the engine dies when the tank is empty and comes back once there is fuel again. The level is
/// kept per car in the save store.
/// </summary>
public class Gasoline : Behaviour
{
    /// <summary>
    /// Another player's car: it shares its store key with this player's own car of the model, so it
    /// must never write the save. Set at its network spawn, before it is switched off.
    /// </summary>
    [NotCloned] public bool remoteCopy;

    /// <summary>The remote setting that scales every car's consumption.</summary>
    public const string REMOTE_GASOLINE_TAG = "gasoline_mod";

    /// <summary>The level of a car that has no stored level: a full tank.</summary>
    public float defaultValue = 1f;

    /// <summary>Tank fractions per second of physics time; also the level below which the tank counts as empty.</summary>
    public float useSpeed = 0.0001f;

    public float capacity = 30f;
    public float consumption = 11f;

    /// <summary>The current level, 0..1.</summary>
    public float gasoline = 1f;

    /// <summary>The new level after each consumption step.</summary>
    public SceneEvent<float> onGasolineUpdate = new();

    /// <summary>The filler neck, where a gas station hangs its pistol.</summary>
    public Transform? pistolPosition;

    /// <summary>The consumption modifier shared by all cars; negative until the first car read it.</summary>
    public static float remoteModifier = -float.MaxValue;

    [NotCloned] public VehicleController? car;
    [NotCloned] public VehicleEnterExit? enterExit;

    /// <summary>Whether this tank believes it has the engine on.</summary>
    public bool engineRunning;

    /// <summary>The catalogue id of the car.</summary>
    public string carId = "";

    /// <summary>The car's fuel cap.</summary>
    [NotCloned] public CarPart? gasTank;

    /// <summary>The fuel cap's thumb; shown only while no pistol hangs in the filler.</summary>
    [NotCloned] public CarPartThumb? gasTankThumb;

    [NotCloned] private string? keyCarId;
    [NotCloned] private string key = "";
    [NotCloned] private Action? reload;

    // The level is drained in double: a float near a full tank cannot take the two millionths a
    // physics step burns without rounding each step by some per cent. Whoever sets the level
    // directly (a gas station, a mission) is followed.
    [NotCloned] private double drained = double.NaN;

    /// <summary>The store key of this car's level.</summary>
    public string StoreKey
    {
        get
        {
            if (keyCarId != carId)
            {
                keyCarId = carId;
                key = HashedKey.Of(string.Format(CultureInfo.InvariantCulture, "{0}_gasoline", carId));
            }
            return key;
        }
    }

    /// <summary>
    /// Adds fuel, up to a full tank; stores the level, plays the refuel sound and saves the game.
    /// </summary>
    public void Refuel(float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning("Gasoline: refuel by {0} ignored for {1}", value, carId);
            return;
        }
        gasoline = MathUtil.Saturate(gasoline + value);
        Save();
        var config = GlobalAudioSystem.Config;
        if (config?.refuelClip != null) GlobalAudioSystem.PlayGuiSound(config.refuelClip, config.refuelVolume);
        GameSaveManager.Save(false);
    }

    /// <summary>Stores the level under this car's key; the document is saved with the next game save.</summary>
    public void Save() => GameData.SetFloat(StoreKey, gasoline);

    /// <summary>Forgets the shared modifier, as at process start (tests).</summary>
    internal static void ResetForTests() => remoteModifier = -float.MaxValue;

    protected override void OnWake()
    {
        SaveStoreReplacement.Watch();
        if (remoteModifier < 0f)
        {
            var value = PlatformServices.RemoteSettings.GetFloat(REMOTE_GASOLINE_TAG, 1f);
            // A negative modifier would fill the tank while driving; it can only be a mistake in the settings.
            remoteModifier = value >= 0f ? value : 1f;
        }
        car = Get<VehicleController>();
        enterExit = Get<VehicleEnterExit>();
        engineRunning = car != null && car.engineRunning && car.canControl;
    }

    protected override void OnEnabled()
    {
        gasoline = GameData.GetFloat(StoreKey, defaultValue);
        reload ??= Reload;
        GameData.onStoreReplaced += reload;
    }

    protected override void OnDisabled()
    {
        if (reload != null) GameData.onStoreReplaced -= reload;
        // The store was replaced under a scene that is going away: what this tank holds belongs to the old store.
        if (remoteCopy || SaveStoreReplacement.SkipsWritesOf(this)) return;
        Save();
    }

    protected override void OnFirstFrame()
    {
        FindGasTankThumb();
    }

    protected override void OnFixedStep()
    {
        var c = car;
        if (c == null) return;
        if (c.canControl)
        {
            if (c.engineRunning)
            {
                if ((float)drained != gasoline) drained = gasoline;
                drained = Math.Clamp(drained - (double)Engine.Time.FixedDelta * useSpeed * remoteModifier, 0.0, 1.0);
                if (double.IsNaN(drained)) drained = 0.0;
                gasoline = (float)drained;
                onGasolineUpdate.Invoke(gasoline);
            }
            if (gasoline < useSpeed)
            {
                if (c.engineRunning)
                {
                    c.KillEngine();
                    engineRunning = false;
                }
            }
            else if (!c.engineRunning && !engineRunning)
            {
                engineRunning = true;
                c.StartEngine();
            }
        }
        else if (GameTimer.MediumUpdateInterfal && gasTankThumb != null && !gasTankThumb.IsDestroyed)
        {
            var free = pistolPosition == null || pistolPosition.ChildCount == 0;
            if (gasTankThumb.SceneObject.LiveSelf != free) gasTankThumb.SceneObject.SetLive(free);
        }
    }

    private void FindGasTankThumb()
    {
        gasTank = Get<CarBehaviour>()?.Get(CarPartType.GAS_TANK);
        gasTankThumb = gasTank != null ? gasTank.SceneObject.GetBelow<CarPartThumb>(includeInactive: true) : null;
        if (gasTankThumb == null) Log.Warning("Gasoline: the car {0} has no fuel cap with a thumb; a gas station cannot be offered on it", carId);
    }

    private void Reload() => gasoline = GameData.GetFloat(StoreKey, defaultValue);
}
