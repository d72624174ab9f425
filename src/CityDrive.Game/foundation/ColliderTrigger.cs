using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.foundation;

/// <summary>
/// The base of every trigger zone: on waking it makes the collider on its object a trigger, and it
/// raises <see cref="onTriggerEnter"/>, <see cref="onTriggerExit"/> and <see cref="onTriggerStay"/> with
/// the other collider (logging each first when <see cref="logCollisions"/> is set). Subclasses that
/// override a handler call this one from it so the events keep working.
/// </summary>
public partial class ColliderTrigger : Behaviour
{
    public event TriggerDelegate? onTriggerEnter;
    public event TriggerDelegate? onTriggerExit;
    public event TriggerDelegate? onTriggerStay;

    public bool logCollisions;

    protected override void OnWake()
    {
        var c = Get<Collider>();
        if (c != null) c.IsTrigger = true;
    }

    protected override void OnTriggerEntered(Collider c)
    {
        if (logCollisions) Log.Info("[{0}] OnTriggerEnter( {1} )", Name, c.Name);
        onTriggerEnter?.Invoke(c);
    }

    protected override void OnTriggerExited(Collider c)
    {
        if (logCollisions) Log.Info("[{0}] OnTriggerExit( {1} )", Name, c.Name);
        onTriggerExit?.Invoke(c);
    }

    protected override void OnTriggerStayed(Collider c)
    {
        if (logCollisions) Log.Info("[{0}] OnTriggerStay( {1} )", Name, c.Name);
        onTriggerStay?.Invoke(c);
    }
}
