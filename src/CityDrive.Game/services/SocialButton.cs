using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>Hides its own object when it wakes.</summary>
public class SocialButton : Behaviour
{
    protected override void OnWake() => SceneObject.SetLive(false);
}
