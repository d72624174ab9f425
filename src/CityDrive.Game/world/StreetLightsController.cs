using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>Switches every street-lamp flare below it with the environment's lights event.</summary>
public class StreetLightsController : Behaviour
{
    public bool enableFaders = true;

    [NotCloned] private StreetLightFlare[] flares = Array.Empty<StreetLightFlare>();

    public Transform? activeCameraTransform => StaticCamera.Transform;

    protected override void OnWake()
    {
        flares = SceneObject.GetAllBelow<StreetLightFlare>(includeInactive: true);
        SetLightsEnabled(false);
    }

    protected override void OnDisabled() => SetLightsEnabled(false);

    public void SetLightsEnabled(bool enabled)
    {
        var on = enableFaders && enabled;
        for (var i = 0; i < flares.Length; i++)
        {
            var f = flares[i];
            if (f == null || f.IsDestroyed) continue;
            f.SceneObject.SetLive(on);
            f.RefreshFlare();
        }
    }
}
