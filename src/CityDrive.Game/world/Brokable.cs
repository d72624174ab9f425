using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// Something a hand weapon breaks (a pane of a bus shelter, a crate, a bottle): a hit swaps it for its
/// fragments, which lie outside its own object since breaking switches that off.
/// </summary>
public partial class Brokable : Behaviour, Hittable
{
    public Transform? fragmentsContainer;
    public AudioClip? clip;
    public float volume = 1f;

    [NotCloned] public List<BrokenFragment> fragments = new();

    public event BrokenStateDelegate? onBrokenStateChanged;

    public bool IsBroken { get; private set; }

    protected override void OnWake()
    {
        fragmentsContainer ??= Transform;
        fragments.Clear();
        fragmentsContainer.SceneObject.GetAllBelow(fragments);
        IsBroken = false;
    }

    protected override void OnEnabled()
    {
        IsBroken = false;
        UpdateBrokable();
    }

    public virtual void Hit(Weapon weapon, SceneObject hitter)
    {
        if (!IsRunning) return;
        IsBroken = true;
        if (clip != null) GlobalAudioSystem.PlayClipAtPoint(clip, Transform.Position, volume);
        UpdateBrokable();
        onBrokenStateChanged?.Invoke(this, true);
    }

    public virtual void Reset()
    {
        IsBroken = false;
        UpdateBrokable();
        onBrokenStateChanged?.Invoke(this, false);
    }

    public virtual void UpdateBrokable()
    {
        SceneObject.SetLive(!IsBroken);
        foreach (var f in fragments)
            if (f != null && !f.IsDestroyed) f.SceneObject.SetLive(IsBroken);
    }
}
