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

    /// <summary>Whether the last switch put the lamps on.</summary>
    public bool IsLit { get; private set; }

    public void SetLightsEnabled(bool enabled)
    {
        IsLit = enabled;
        var on = enableFaders && enabled;
        for (var i = 0; i < flares.Length; i++)
        {
            var f = flares[i];
            if (f == null || f.IsDestroyed) continue;
            f.SceneObject.SetLive(on);
            f.FollowVisibility();
            f.RefreshFlare();
        }
    }

    /// <summary>
    /// Lights every lamp of every district at once, each flare on whether seen or not: done once at
    /// load, so that the lamps' parts are made then and the lists the loop and the renderer keep of
    /// lights, flares and their steps reach the size of the whole city; the first dusk, and every lamp
    /// coming into view at night, then makes nothing. Called in a first-frame step, so that the flares'
    /// own first frames come in the same pass; <see cref="PutBack"/> follows before anything is drawn.
    /// </summary>
    public static void LightAll(IReadOnlyList<StreetLightsController> districts)
    {
        for (var d = 0; d < districts.Count; d++)
        {
            var s = districts[d];
            if (s == null || s.IsDestroyed || !s.enableFaders) continue;
            for (var i = 0; i < s.flares.Length; i++)
            {
                var f = s.flares[i];
                if (f == null || f.IsDestroyed) continue;
                f.SceneObject.SetLive(true);
                f.LightUnseen();
            }
        }
    }

    /// <summary>Puts every district back as its last switch left it, each flare following what is seen.</summary>
    public static void PutBack(IReadOnlyList<StreetLightsController> districts)
    {
        for (var d = 0; d < districts.Count; d++)
        {
            var s = districts[d];
            if (s != null && !s.IsDestroyed) s.SetLightsEnabled(s.IsLit);
        }
    }
}
