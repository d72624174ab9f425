using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The fuel display of the game scene: reports the current car's level to its gauge and refuels that
/// car from a canister or a rewarded video.
/// </summary>
public class GasolineUI : Behaviour
{
    public UiRect? indicator;

    /// <summary>The level shown: the current car's, or 1 when it has no working tank.</summary>
    public SceneEvent<float> onGasolineChanged = new();

    /// <summary>The fuel tank of the current car; the game controller points it at the car the player gets into.</summary>
    public Gasoline? gasoline { get; set; }

    /// <summary>The display that woke last.</summary>
    public static GasolineUI? Instance { get; private set; }

    /// <summary>The current car's tank, enabled or not; none when there is none or it was destroyed with its car.</summary>
    public Gasoline? CurrentGasoline => gasoline != null && !gasoline.IsDestroyed ? gasoline : null;

    /// <summary>The level the gauge shows: a tank switched off (races) reads as full.</summary>
    public float ShownLevel
    {
        get
        {
            var tank = CurrentGasoline;
            return tank != null && tank.Enabled ? tank.gasoline : 1f;
        }
    }

    /// <summary>
    /// A full canister into the current car's tank and the hub's refuel event; with no tank to fill
    /// nothing happens and false is returned.
    /// </summary>
    public bool RefuelByCanister() => Refuel(1f, GlobalEvents.RefuelType.CANISTER);

    /// <summary>Half a tank for a watched video, and the hub's refuel event; with no tank to fill nothing happens.</summary>
    public bool RefuelByAdReward() => Refuel(0.5f, GlobalEvents.RefuelType.AD_VIDEO);

    public static void OnRefuel()
    {
    }

    protected override void OnWake() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnLateStep()
    {
        if (GameTimer.LongUpdateInterval) onGasolineChanged.Invoke(ShownLevel);
    }

    private bool Refuel(float amount, GlobalEvents.RefuelType type)
    {
        var tank = CurrentGasoline;
        if (tank == null) return false;
        tank.Refuel(amount);
        GlobalEvents.OnRefuel(type);
        return true;
    }
}
