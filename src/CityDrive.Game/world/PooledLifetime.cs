using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>Switches its pooled object off a fixed time after each activation (a bullet's flight).</summary>
public sealed class PooledLifetime : Behaviour
{
    /// <summary>Scaled seconds the object stays on.</summary>
    public float lifetime = 1f;

    [NotCloned] private float left;

    protected override void OnEnabled() => left = lifetime;

    protected override void OnFrame()
    {
        left -= Engine.Time.Delta;
        if (left <= 0f) SceneObject.SetLive(false);
    }
}
