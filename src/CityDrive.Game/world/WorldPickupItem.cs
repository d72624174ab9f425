using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// A collectible item: a small zone collected when a collider of <see cref="mask"/> enters it (the local
/// player only), which then gives its effect, vanishes, raises its events and plays its sound. A newly
/// shown item cannot be taken during its first half second.
/// </summary>
public abstract partial class WorldPickupItem : ColliderTrigger
{
    /// <summary>How long a newly shown item's zone stays off.</summary>
    public const float ARM_DELAY = 0.5f;

    public int mask;
    public bool isStatic;
    public string? staticId;
    public AudioClip? pickupClip;
    public float volume = 1f;

    public event ItemDelegate? onItemPickedUp;
    public static event ItemDelegate? onWorldItemPickedUp;

    /// <summary>Drops every pickup listener (tests start without those of scenes an engine reset left behind).</summary>
    internal static void RemovePickupHandlers() => onWorldItemPickedUp = null;

    // Taken since it was last shown: a second collider entering in the same step gets nothing.
    [NotCloned] private bool taken;
    [NotCloned] private Collider? zone;
    [NotCloned] private CoroutineUtility.VoidDelegate? arm;

    public string PrefsKey => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_picked_up", staticId);

    /// <summary>Only a static item can be: whether its stored flag is 1.</summary>
    public bool IsPickedUp
    {
        get => isStatic && GameData.GetInt(PrefsKey, 0) == 1;
        private set
        {
            if (isStatic && value) GameData.SetInt(PrefsKey, 1);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        zone = Get<Collider>();
    }

    protected override void OnEnabled()
    {
        taken = false;
        if (IsPickedUp)
        {
            SceneObject.SetLive(false);
            return;
        }
        if (zone == null) return;
        zone.Enabled = false;
        CoroutineUtility.Do(this, arm ??= Arm, ARM_DELAY);
    }

    private void Arm()
    {
        if (zone != null) zone.Enabled = true;
    }

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (taken || !Utilities.IsMaskContainsLayer(mask, c.SceneObject.Layer)) return;
        // Only the local player: his car while he drives it, or himself on foot.
        var owner = CarZoneOccupancy.OwnerOf(c);
        if (!PlayerZoneFilter.IsDrivenCar(owner) && !PlayerZoneFilter.IsWalker(owner)) return;
        Pickup();
    }

    /// <summary>Collects the item (a weapon's hit calls it for a shooting target).</summary>
    public void Pickup()
    {
        if (taken) return;
        taken = true;
        IsPickedUp = true;
        OnPickup();
        SceneObject.SetLive(false);
        onWorldItemPickedUp?.Invoke(this);
        onItemPickedUp?.Invoke(this);
        if (pickupClip != null) GlobalAudioSystem.PlayGuiSound(pickupClip, volume);
    }

    /// <summary>What this kind gives.</summary>
    public abstract void OnPickup();
}
