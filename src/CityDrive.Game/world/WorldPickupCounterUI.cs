/*
 * Listens to the static event of WorldPickupItemCounter while enabled and ignores other
 * collections. The counter recounts before raising the event, so the text includes the item just
 * taken: 10 members with 7 left read "3 / 10".
 */
using System.Globalization;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.world;

/// <summary>Shows the progress of one collection, "3 / 10", each time a member of it is collected.</summary>
public sealed class WorldPickupCounterUI : Behaviour
{
    public WorldPickupItemCounter? counter;
    public GUIGroup? ui;
    public UiText? countText;

    [NotCloned] private WorldPickupItemCounter.CountedItemDelegate? handler;

    protected override void OnEnabled() => WorldPickupItemCounter.onCountedItemPickedUp += handler ??= OnCounted;

    protected override void OnDisabled()
    {
        // The event is static, so a handler left on it would still be called after disabling.
        if (handler != null) WorldPickupItemCounter.onCountedItemPickedUp -= handler;
    }

    private void OnCounted(WorldPickupItemCounter c, WorldPickupItem item)
    {
        if (c != counter) return;
        ui?.Show();
        if (countText != null) countText.Text = string.Format(CultureInfo.CurrentCulture, "{0} / {1}", c.TotalItems - c.ActiveItems, c.TotalItems);
    }
}
