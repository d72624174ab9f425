using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.world;

/// <summary>
/// One water area's drowning check, parent of its under-water and surface volumes. The player drowns
/// while he (or the car he drives) is in the under-water volume and not in the surface one; after
/// <see cref="drowningTime"/> seconds of it the drowned panel opens, the hub hears of it and the sound
/// fades out. Only the local player counts, and a car counts once however many colliders it has.
/// </summary>
public partial class DrowningController : Behaviour
{
    public int playerLayer;
    public int carLayer;
    public GUIGroup? drownedUI;
    public float drowningTime = 5f;

    [NotCloned] public GameController? gameController;
    [NotCloned] public readonly List<DrowningTrigger> volumes = new();

    [NotCloned] private Action<bool, VehicleEnterExit>? carStateHandler;

    public static event DrowningDelegate? onPlayerDrowningStateChanged;

    public bool IsPlayerUnderWater { get; private set; }

    public bool IsPlayerAboveWater { get; private set; }

    public bool IsPlayerDrowned { get; private set; }

    public float DrowningTimer { get; private set; }

    public bool IsPlayerDrowning => IsPlayerUnderWater && !IsPlayerAboveWater;

    public float DrowningProgress => drowningTime > 0f ? DrowningTimer / drowningTime : 1f;

    protected override void OnEnabled()
    {
        gameController = GameController.Instance;
        var wasDrowning = IsPlayerDrowning || IsPlayerDrowned;
        drownedUI?.SceneObject.SetLive(false);
        IsPlayerDrowned = false;
        IsPlayerAboveWater = false;
        IsPlayerUnderWater = false;
        DrowningTimer = 0f;
        GlobalEvents.onPlayerInCarStateChanged += carStateHandler ??= OnPlayerInCarStateChanged;
        // A restart (the drowned panel's "Try again") takes the countdown display down with it.
        if (wasDrowning) Raise(false);
    }

    protected override void OnDisabled()
    {
        CancelCall(nameof(SetPlayerDrowned));
        if (carStateHandler != null) GlobalEvents.onPlayerInCarStateChanged -= carStateHandler;
        Engine.Audio.ListenerVolume = 1f;
    }

    protected override void OnFrame()
    {
        var dt = Engine.Time.Delta;
        if (IsPlayerDrowned) Engine.Audio.ListenerVolume = MathF.Max(0f, Engine.Audio.ListenerVolume - dt);
        else if (IsPlayerDrowning) DrowningTimer += dt;
    }

    /// <summary>A collider went into (true) or out of the under-water volume; only the local player's count.</summary>
    public void OnPlayerUnderWater(bool isUnderWater, Collider c) => OnVolume(DrowningTrigger.Type.UnderWater, isUnderWater, c, CarZoneOccupancy.OwnerOf(c));

    /// <summary>A collider went into (true) or out of the surface volume; only the local player's count.</summary>
    public void OnPlayerAboveWater(bool isAboveWater, Collider c) => OnVolume(DrowningTrigger.Type.Surface, isAboveWater, c, CarZoneOccupancy.OwnerOf(c));

    /// <summary>A volume saw <paramref name="owner"/>'s first collider arrive or its last one leave.</summary>
    internal void OnVolume(DrowningTrigger.Type type, bool inside, Collider c, SceneObject? owner)
    {
        if (!Accepts(c.SceneObject.Layer, owner)) return;
        if (type == DrowningTrigger.Type.UnderWater) IsPlayerUnderWater = inside;
        else IsPlayerAboveWater = inside;
        Reevaluate();
    }

    // The car while the player drives it, the walker while he is on foot: nobody else, and never the
    // other one (a car's colliders leaving while he walks change nothing).
    private bool Accepts(int layer, SceneObject? owner)
    {
        if (owner == null) return false;
        var game = gameController != null && !gameController.IsDestroyed ? gameController : GameController.Instance;
        if (game == null) return false;
        return game.IsPlayerInCar
            ? Utilities.IsMaskContainsLayer(carLayer, layer) && PlayerZoneFilter.IsDrivenCar(owner)
            : Utilities.IsMaskContainsLayer(playerLayer, layer) && PlayerZoneFilter.IsWalker(owner);
    }

    // Getting into or out of a car changes who is in the water: the flags are read again from what the
    // volumes hold for the one who counts now, so a player who walks out of a sinking car onto the bank
    // is dry, and one who sits in a car under water drowns.
    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit car)
    {
        if (IsPlayerDrowned) return;
        // Told before the scene controller may have flipped its own state: the seat says who counts now.
        var game = gameController != null && !gameController.IsDestroyed ? gameController : GameController.Instance;
        var subject = inCar ? car?.SceneObject.GetAbove<VehicleController>()?.SceneObject : game?.player?.SceneObject;
        var layers = inCar ? carLayer : playerLayer;
        var under = false;
        var above = false;
        if (subject != null)
        {
            foreach (var v in volumes)
            {
                if (v == null || !v.Holds(subject, layers)) continue;
                if (v.type == DrowningTrigger.Type.UnderWater) under = true;
                else above = true;
            }
        }
        if (under == IsPlayerUnderWater && above == IsPlayerAboveWater) return;
        IsPlayerUnderWater = under;
        IsPlayerAboveWater = above;
        Reevaluate();
    }

    private void Reevaluate()
    {
        DrowningTimer = 0f;
        CancelCall(nameof(SetPlayerDrowned));
        if (IsPlayerDrowning && !IsPlayerDrowned) CallLater(nameof(SetPlayerDrowned), drowningTime);
        Raise(IsPlayerDrowning);
    }

    private void Raise(bool drowning) => onPlayerDrowningStateChanged?.Invoke(drowning, this);

    public void SetPlayerDrowned()
    {
        IsPlayerDrowned = true;
        drownedUI?.Show();
        GlobalEvents.OnPlayerDrowned();
    }
}
