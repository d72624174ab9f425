using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.foundation;

/// <summary>
/// Forwards its collider's trigger callbacks to scene-bound events: entry to <see cref="onEnter"/>, stay
/// to <see cref="onStay"/>, exit to <see cref="onExit"/>. It leaves the collider's trigger flag as the
/// scene set it.
/// </summary>
public partial class ColliderEventTrigger : Behaviour
{
    public ColliderEvent onEnter = new();
    public ColliderEvent onStay = new();
    public ColliderEvent onExit = new();

    protected override void OnTriggerEntered(Collider c) => onEnter.Invoke(c);

    protected override void OnTriggerExited(Collider c) => onExit.Invoke(c);

    protected override void OnTriggerStayed(Collider c) => onStay.Invoke(c);
}
