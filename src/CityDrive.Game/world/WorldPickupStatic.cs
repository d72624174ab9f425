using System.Collections;
using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// One item that comes back <see cref="updateMinutes"/> after it was collected, across runs: the time of
/// the last pickup is stored, and an item due when the spawner is enabled appears on the next frame.
/// </summary>
public class WorldPickupStatic : Behaviour
{
    public string id = "";
    public float updateMinutes = 60f;
    public SceneObject? itemTemplate;
    public SimpleTutorialUI? tutorial;
    public TimedPopup? pickupPopup;
    public SceneEvent onPickup = new();

    [NotCloned] public Points? points;
    [NotCloned] public long LastPickedUp;
    [NotCloned] public bool Spawned;

    [NotCloned] private Routine? spawning;
    [NotCloned] private WorldPickupItem.ItemDelegate? collected;
    [NotCloned] private SimpleTutorialUI.SimpleTutorialDelegate? tutorialClosed;

    public string PrefsKey => string.Format(CultureInfo.InvariantCulture, "{0}_picked_up", id);

    /// <summary>The stored UTC ticks of the last pickup; 0 when never collected.</summary>
    public long LastPickedUpTime
    {
        get => GameData.GetLong(PrefsKey, 0L);
        set => GameData.SetLong(PrefsKey, value);
    }

    /// <summary>Seconds until the item is due again; negative once due (and for an item never collected).</summary>
    public float RemainingTime => (float)(updateMinutes * 60.0 - (GameTimer.Now - LastPickedUp) / 10_000_000.0);

    protected override void OnWake()
    {
        points = GetBelow<Points>(includeInactive: true);
        LastPickedUp = LastPickedUpTime;
    }

    protected override void OnEnabled()
    {
        if (RemainingTime <= 0f && !Spawned) spawning = StartRoutine(SpawnNewItem(RemainingTime));
    }

    protected override void OnDisabled()
    {
        StopRoutine(spawning);
        spawning = null;
        if (tutorialClosed != null) SimpleTutorialUI.onTutorialClosed -= tutorialClosed;
    }

    /// <summary>Waits <paramref name="delay"/> seconds (a delay of 0 or less: the next frame), then puts the item out.</summary>
    public IEnumerator SpawnNewItem(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return null;
        spawning = null;
        if (points == null || itemTemplate == null) yield break;
        var all = points.points;
        if (all.Length == 0) yield break;
        if (CreateItem(all[RandomSource.Shared.Next(all.Length)]) != null) Spawned = true;
    }

    public WorldPickupItem? CreateItem(Transform root)
    {
        if (itemTemplate == null) return null;
        var o = PrefabPool.Instantiate(itemTemplate, root.Position, root.Rotation, Transform);
        var item = o.Get<WorldPickupItem>();
        if (item == null) return null;
        item.onItemPickedUp += collected ??= OnCollected;
        return item;
    }

    private void OnCollected(WorldPickupItem item)
    {
        LastPickedUp = GameTimer.Now;
        // Reaches the disk with the next game save.
        LastPickedUpTime = LastPickedUp;
        item.onItemPickedUp -= collected;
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
        Spawned = false;
        if (IsRunning) spawning = StartRoutine(SpawnNewItem(RemainingTime));
    }
}
