using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

/// <summary>
/// A garage the player buys once: its door, its parking places and the zone in which the player counts as
/// inside. Inside means the walking player, or the car the player sits in; getting into or out of a car
/// within the zone keeps the player inside, and parked or empty cars never count.
/// </summary>
public partial class Garage : ColliderTrigger
{
    public string nameTextId = "";
    public UiSprite? icon;
    public string id = "";
    public GaragePlace[] Places = [];
    public int price = 20000;
    public GarageDoor? door;
    public LayerMask mask;
    public UiSprite? freePlaceIcon;
    public string freePlaceTextId = "";
    [NotCloned] public List<CameraTargetV2> targets = new();

    public static event GarageDelegate? onGarageUnlocked;
    public static event GarageArgDelegate? onPlayerInGarageStateChanged;
    public static event GarageArgDelegate? onGarageOpenStateChanged;

    [NotCloned] private readonly PlayerPresence presence = new();
    [NotCloned] private InteractiveObject.InteractionStateDelegate? doorHandler;
    [NotCloned] private GarageDoor? subscribedDoor;

    /// <summary>Owned: free of charge, or bought (stored 1 under the garage's plain key).</summary>
    public bool Unlocked
    {
        get => price <= 0 || GameData.GetInt(UnlockedPrefTag, 0) == 1;
        set => GameData.SetInt(UnlockedPrefTag, value ? 1 : 0);
    }

    public bool IsOpened => door != null && door.IsOpened;

    /// <summary>Whether the player is in the garage now, as last reported.</summary>
    public bool IsPlayerInside => presence.IsInside;

    private string UnlockedPrefTag => string.Format(CultureInfo.InvariantCulture, "{0}_unlocked", id);

    /// <summary>Drops the listeners of the static events: a test's engine reset leaves components subscribed.</summary>
    public static void ResetForTests()
    {
        onGarageUnlocked = null;
        onPlayerInGarageStateChanged = null;
        onGarageOpenStateChanged = null;
    }

    public void Unlock()
    {
        Unlocked = true;
        onGarageUnlocked?.Invoke(this);
        GameSaveManager.Save(true);
    }

    public GaragePlace? GetFreePlace()
    {
        for (var i = 0; i < Places.Length; i++)
            if (Places[i] != null && Places[i].Free) return Places[i];
        return null;
    }

    public void Open()
    {
        if (door != null && !door.IsOpened) door.Interact();
    }

    public void Close()
    {
        if (door != null && door.IsOpened) door.Interact();
    }

    /// <summary>The door began to open (the cars appear) or finished closing (they go).</summary>
    public void OnGarageOpenedStateChanged(bool isOpened)
    {
        for (var i = 0; i < Places.Length; i++)
        {
            var place = Places[i];
            if (place == null) continue;
            if (isOpened)
            {
                place.ShowCar();
                if (place.CarInPlace == null && CameraTargetManager.FindTarget(place.Transform) == null) ShowFreePlaceTarget(place);
            }
            else place.HideCar();
        }
        if (isOpened) return;
        for (var i = 0; i < targets.Count; i++) CameraTargetManager.HideTarget(targets[i]);
        targets.Clear();
    }

    protected override void OnEnabled()
    {
        subscribedDoor = door;
        if (subscribedDoor != null) subscribedDoor.onInteractionStateChanged += doorHandler ??= OnDoorInteractionStateChanged;
        GaragePlace.onEnterPlace += OnEnterPlace;
        GaragePlace.onEnterOccupiedPlace += OnEnterPlace;
        GaragePlace.onExitPlace += OnExitPlace;
        GlobalEvents.onPlayerInCarStateChanged += OnPlayerInCarStateChanged;
        presence.ReadPlayerCar();
    }

    protected override void OnDisabled()
    {
        if (subscribedDoor != null && doorHandler != null) subscribedDoor.onInteractionStateChanged -= doorHandler;
        subscribedDoor = null;
        GaragePlace.onEnterPlace -= OnEnterPlace;
        GaragePlace.onEnterOccupiedPlace -= OnEnterPlace;
        GaragePlace.onExitPlace -= OnExitPlace;
        GlobalEvents.onPlayerInCarStateChanged -= OnPlayerInCarStateChanged;
    }

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (Utilities.IsMaskContainsLayer(mask, c.SceneObject.Layer) && presence.Enter(c)) OnPresenceChanged();
    }

    protected override void OnTriggerExited(Collider c)
    {
        base.OnTriggerExited(c);
        if (Utilities.IsMaskContainsLayer(mask, c.SceneObject.Layer) && presence.Exit(c)) OnPresenceChanged();
    }

    private void OnPresenceChanged()
    {
        if (presence.IsInside)
        {
            onPlayerInGarageStateChanged?.Invoke(this, true);
            return;
        }
        if (IsOpened) Close();
        onPlayerInGarageStateChanged?.Invoke(this, false);
    }

    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit car) => presence.OnPlayerInCarStateChanged(inCar, car);

    private void OnDoorInteractionStateChanged(bool isOnInteraction)
    {
        if (door == null) return;
        // The start event comes before the door's state flips: a closed door is opening.
        if (isOnInteraction && !door.IsOpened) onGarageOpenStateChanged?.Invoke(this, true);
        else if (!isOnInteraction && !door.IsOpened) onGarageOpenStateChanged?.Invoke(this, false);
    }

    private void OnEnterPlace(string carId, GaragePlace place)
    {
        if (place == null || place.Garage != this) return;
        HideTarget(place);
    }

    private void OnExitPlace(string carId, GaragePlace place)
    {
        if (place == null || place.Garage != this || place.CarInPlace != null) return;
        ShowFreePlaceTarget(place);
    }

    private void HideTarget(GaragePlace place)
    {
        var target = CameraTargetManager.FindTarget(place.Transform);
        if (target != null) targets.Remove(target);
        CameraTargetManager.HideTarget(place.Transform);
    }

    private void ShowFreePlaceTarget(GaragePlace place)
    {
        var target = CameraTargetManager.ShowTarget(place.Transform, freePlaceTextId, false, true, showPreview: false, image: freePlaceIcon, alwaysInScreen: false);
        if (target != null) targets.Add(target);
    }
}
