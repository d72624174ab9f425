/*
 * Turns pickups of the items below one object into lasting progress. Waking reads the stored
 * indexes and hides those members; enabling subscribes to the members' pickup events. A pickup
 * then recounts, tells listeners, pays matching rewards and saves, in that order. The stored
 * indexes are positions among siblings, so reordering members in the scene makes old saves point
 * at other items.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// A hand-placed collection (the shooting range's targets): its members stay collected for good, by
/// their sibling indexes in the store, and set counts of collected members pay extra money.
/// </summary>
public partial class WorldPickupItemCounter : Behaviour
{
    public string id = "";
    public List<Reward> additionalRewards = new();

    /// <summary>
    /// Filled by Refresh, so both counts are 0 until it first runs.
    /// </summary>
    [NotCloned] public int TotalItems;
    [NotCloned] public int ActiveItems;
    [NotCloned] public List<int> PickedUpList = new();

    [NotCloned] private readonly List<WorldPickupItem> members = new();
    [NotCloned] private WorldPickupItem.ItemDelegate? collected;

    public static event CountedItemDelegate? onCountedItemPickedUp;

    public int PickedUpItems => TotalItems - ActiveItems;

    public string PrefsKey => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_picked_up", id);

    protected override void OnWake()
    {
        PickedUpList = new List<int>(GameData.GetArray<int>(PrefsKey, null) ?? []);
        members.Clear();
        SceneObject.GetAllBelow(members, includeInactive: true);
        foreach (var m in members)
        {
            // Turns off the item's own stored flag, so this collection's list decides which
            // members stay hidden.
            m.isStatic = false;
            if (PickedUpList.Contains(m.Transform.SiblingIndex)) m.SceneObject.SetLive(false);
        }
    }

    protected override void OnEnabled()
    {
        collected ??= OnMemberCollected;
        foreach (var m in members) m.onItemPickedUp += collected;
    }

    protected override void OnDisabled()
    {
        if (collected == null) return;
        foreach (var m in members) m.onItemPickedUp -= collected;
    }

    /// <summary>Counts the members and those still out.</summary>
    public void Refresh()
    {
        TotalItems = members.Count;
        ActiveItems = 0;
        foreach (var m in members)
            if (m.SceneObject.LiveSelf) ActiveItems++;
    }

    private void OnMemberCollected(WorldPickupItem item)
    {
        // Refresh counts live members, so the item must be off before it runs.
        item.SceneObject.SetLive(false);
        PickedUpList.Add(item.Transform.SiblingIndex);
        Refresh();
        item.onItemPickedUp -= collected;
        onCountedItemPickedUp?.Invoke(this, item);
        var picked = TotalItems - ActiveItems;
        // Matches the exact count: with 10 members, a reward at 5 is paid by the pickup that
        // leaves 5 live, not by the next one.
        foreach (var r in additionalRewards)
            if (r != null && r.count == picked) PlayerMoney.AddMoney(r.reward);
        GameData.SetArray(PrefsKey, PickedUpList.ToArray());
        GameSaveManager.Save(false);
    }
}
