using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// Sends a pooled effect that was parented to something (a muzzle, a hit collider) back to the pool:
/// when it finishes it leaves its parent, and when its parent is switched off first it switches itself
/// off and leaves too. Otherwise it would stay on under an inactive parent, where the pool cannot hand it
/// out, and reappear with that parent.
/// </summary>
public sealed class PooledEffect : Behaviour
{
    protected override void OnDisabled()
    {
        if (SceneObject.IsDestroyed || Transform.Parent == null) return;
        if (Transform.Parent.SceneObject.IsDestroyed) return;
        if (SceneObject.LiveSelf) SceneObject.SetLive(false);
        Transform.SetParent(null, true);
    }
}
