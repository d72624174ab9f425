using System.Collections;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// Keeps <see cref="count"/> random items out at random points of its <see cref="points"/>, refilling
/// every <see cref="updateTimeMinutes"/>. Items go on distinct free points; with fewer free points than
/// items missing, only as many as there are points are placed.
/// </summary>
public class WorldPickup : Behaviour
{
    public List<SceneObject> itemTemplates = new();
    public int count = 1;
    public float updateTimeMinutes = 60f;
    public SimpleTutorialUI? tutorial;
    public TimedPopup? pickupPopup;
    public SceneEvent onPickup = new();

    [NotCloned] public Points? points;
    [NotCloned] public Dictionary<WorldPickupItem, Transform> activeItems = new();

    [NotCloned] private Routine? refill;
    [NotCloned] private WorldPickupItem.ItemDelegate? collected;
    [NotCloned] private SimpleTutorialUI.SimpleTutorialDelegate? tutorialClosed;
    [NotCloned] private readonly List<int> free = new();

    public int ActiveItems => activeItems.Count;

    protected override void OnWake() => points = GetBelow<Points>(includeInactive: true);

    protected override void OnEnabled() => refill = StartRoutine(Refill());

    protected override void OnDisabled()
    {
        StopRoutine(refill);
        refill = null;
        if (tutorialClosed != null) SimpleTutorialUI.onTutorialClosed -= tutorialClosed;
    }

    private IEnumerator Refill()
    {
        while (true)
        {
            Fill();
            yield return Wait.Seconds(updateTimeMinutes * 60f);
        }
    }

    /// <summary>Places the missing items: as many as are missing, at most one a free point, none without points or templates.</summary>
    public void Fill()
    {
        if (points == null || itemTemplates.Count == 0) return;
        var all = points.points;
        free.Clear();
        for (var i = 0; i < all.Length; i++)
            if (!Taken(all[i])) free.Add(i);
        var n = count - ActiveItems;
        while (n-- > 0 && free.Count > 0)
        {
            var k = RandomSource.Shared.Next(free.Count);
            var point = all[free[k]];
            free.RemoveAt(k);
            var item = CreateItem(point);
            if (item != null) activeItems[item] = point;
        }
        free.Clear();
    }

    private bool Taken(Transform point)
    {
        foreach (var (_, p) in activeItems)
            if (p == point) return true;
        return false;
    }

    /// <summary>A random template's item from the pool, placed at <paramref name="root"/>, under this spawner.</summary>
    public WorldPickupItem? CreateItem(Transform root)
    {
        var template = itemTemplates[RandomSource.Shared.Next(itemTemplates.Count)];
        if (template == null) return null;
        var o = PrefabPool.Instantiate(template, root.Position, root.Rotation, Transform);
        var item = o.Get<WorldPickupItem>();
        if (item == null) return null;
        item.onItemPickedUp += collected ??= OnCollected;
        return item;
    }

    private void OnCollected(WorldPickupItem item)
    {
        item.onItemPickedUp -= collected;
        activeItems.Remove(item);
        if (tutorial == null || tutorial.IsViewed)
        {
            OnItemPickedUp();
            return;
        }
        tutorial.Show();
        SimpleTutorialUI.onTutorialClosed += tutorialClosed ??= OnTutorialClosed;
    }

    private void OnTutorialClosed(SimpleTutorialUI closedOne)
    {
        if (closedOne != tutorial) return;
        SimpleTutorialUI.onTutorialClosed -= tutorialClosed;
        OnItemPickedUp();
    }

    public virtual void OnItemPickedUp()
    {
        pickupPopup?.Show();
        onPickup.Invoke();
    }
}
