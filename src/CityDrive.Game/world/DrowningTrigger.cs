using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// One of a water area's two volumes. It tells its controller when a car's (or the walker's) first
/// collider comes in and its last one goes, and remembers who is inside for a later change of seat.
/// </summary>
public partial class DrowningTrigger : ColliderTrigger
{
    public Type type;

    [NotCloned] public DrowningController? controller;

    // Per owner, and with the layer each owner came in on.
    [NotCloned] private readonly CarZoneOccupancy inside = new();
    [NotCloned] private readonly Dictionary<SceneObject, int> layerOf = new();

    protected override void OnWake()
    {
        base.OnWake();
        controller = SceneObject.GetAbove<DrowningController>();
        controller?.volumes.Add(this);
    }

    protected override void OnDestroyed() => controller?.volumes.Remove(this);

    protected override void OnDisabled()
    {
        inside.Clear();
        layerOf.Clear();
    }

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (controller == null || !Watched(c.SceneObject.Layer)) return;
        if (!inside.Enter(c, out var owner)) return;
        layerOf[owner] = c.SceneObject.Layer;
        controller.OnVolume(type, true, c, owner);
    }

    protected override void OnTriggerExited(Collider c)
    {
        base.OnTriggerExited(c);
        if (controller == null || !inside.Exit(c, out var owner)) return;
        if (owner != null) layerOf.Remove(owner);
        controller.OnVolume(type, false, c, owner);
    }

    /// <summary>Whether <paramref name="owner"/> is inside, having come in on a layer of <paramref name="layers"/>.</summary>
    public bool Holds(SceneObject owner, int layers) =>
        inside.Contains(owner) && layerOf.TryGetValue(owner, out var layer) && Utilities.IsMaskContainsLayer(layers, layer);

    private bool Watched(int layer) =>
        Utilities.IsMaskContainsLayer(controller!.playerLayer, layer) || Utilities.IsMaskContainsLayer(controller.carLayer, layer);
}
