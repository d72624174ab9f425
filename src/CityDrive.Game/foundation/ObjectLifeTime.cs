using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// Ends its object <see cref="lifeTime"/> scaled seconds after each enable: deactivates it (a pooled
/// object is then free again) or destroys it.
/// </summary>
public partial class ObjectLifeTime : Behaviour
{
    public Type type = Type.DEACTIVATE;
    public float lifeTime = 5f;

    protected override void OnEnabled() => CallLater(nameof(LifeEnd), lifeTime);

    protected override void OnDisabled() => CancelCalls();

    public void LifeEnd()
    {
        switch (type)
        {
            case Type.DESTROY:
                SceneObject.Destroy();
                break;
            case Type.DEACTIVATE:
                SceneObject.SetLive(false);
                break;
        }
    }
}
