using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>The day and night of a scene: the sun, and the light, fog and sky that follow it.</summary>
public class EnvironmentController : Behaviour
{
    /// <summary>The sun light the day turns.</summary>
    public Light? sun;

    /// <summary>The scene's environment; none in scenes without one.</summary>
    public static EnvironmentController? Instance { get; private set; }

    /// <summary>The sun's elevation in degrees.</summary>
    public float SunAngle => sun != null ? sun.Transform.Angles.X : 0f;

    protected override void OnWake() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Brings light, fog and sky to the sun's angle (<paramref name="force"/>: now, whatever the update interval).</summary>
    public void RefreshEnvironment(bool force)
    {
    }
}
