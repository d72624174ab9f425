using CityDrive.Platform.Core;

namespace CityDrive.Game.content.ui;

/// <summary>The loading scene's spinner: turns on real time while a load runs and hides when none does.</summary>
public class LoadingSpinner : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float speed = 270f;

    public void SetSpinning(bool spinning) => SceneObject.SetLive(spinning);

    protected override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(0f, 0f, -speed * Engine.Time.UnscaledDelta));
}
