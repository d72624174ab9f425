using System.Collections;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The player's scan: every third of a second it shows the thumbs whose spheres came within
/// <see cref="radius"/> and hides the ones that left. Switched off, it hides everything it showed.
/// </summary>
public class PlayerBehaviour : Behaviour
{
    public const float UPDATE_TIME = 0.3333f;

    public float radius;

    /// <summary>Layers searched for thumb spheres; every layer but the first by default.</summary>
    public int interactiveLayer = ~1;

    [NotCloned] public readonly Dictionary<Collider, InteractiveThumb> interactiveThumbs = new();

    [NotCloned] private readonly List<Collider> found = new();
    [NotCloned] private readonly List<Collider> gone = new();
    [NotCloned] private WaitSeconds? pause;

    protected override void OnEnabled()
    {
        CameraTargetV2.ClosestDistance = radius;
        StartRoutine(Scan());
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        foreach (var (_, thumb) in interactiveThumbs)
            if (thumb != null && !thumb.IsDestroyed) thumb.Hide();
        interactiveThumbs.Clear();
    }

    private IEnumerator Scan()
    {
        pause ??= new WaitSeconds(UPDATE_TIME);
        while (true)
        {
            Pass();
            yield return pause;
        }
    }

    /// <summary>One pass of the scan; the routine runs one every <see cref="UPDATE_TIME"/>.</summary>
    public void Pass()
    {
        Engine.Physics.OverlapSphere(Transform.Position, radius, found, interactiveLayer, TriggerQuery.Include);
        foreach (var (collider, thumb) in interactiveThumbs)
        {
            if (found.Contains(collider) && !collider.IsDestroyed && collider.IsRunning) continue;
            // A destroyed thumb still takes its element down.
            thumb?.Hide();
            gone.Add(collider);
        }
        for (var i = 0; i < gone.Count; i++) interactiveThumbs.Remove(gone[i]);
        gone.Clear();
        for (var i = 0; i < found.Count; i++)
        {
            var collider = found[i];
            if (interactiveThumbs.ContainsKey(collider)) continue;
            if (!collider.SceneObject.TryGet<InteractiveThumb>(out var thumb) || thumb == null) continue;
            thumb.Show();
            interactiveThumbs[collider] = thumb;
        }
        found.Clear();
    }
}
