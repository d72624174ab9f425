using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>A lamp's flare, fading with the camera's distance while its lamp is seen.</summary>
public class StreetLightFlare : Behaviour
{
    public float brightness = 1f;
    public float maxDistance = 200f;

    [NotCloned] public LensFlare? flare;
    [NotCloned] public float distance;
    [NotCloned] public RenderVisibility? rendererVisibility;
    [NotCloned] private RenderVisibility.VisibilityDelegate? follow;

    protected override void OnWake()
    {
        flare = Get<LensFlare>();
        if (flare != null)
        {
            flare.Enabled = false;
            flare.Brightness = brightness;
        }
        var r = SceneObject.GetAbove<MeshRenderer>();
        if (r == null) return;
        rendererVisibility = r.Get<RenderVisibility>() ?? r.SceneObject.Attach<RenderVisibility>();
        follow = visible => Enabled = visible;
        rendererVisibility.onVisibilityChanged += follow;
        Enabled = rendererVisibility.IsVisible;
    }

    /// <summary>Lit whether seen or not (the lamps' warm-up at load); <see cref="FollowVisibility"/> undoes it.</summary>
    internal void LightUnseen() => Enabled = true;

    /// <summary>On while its lamp is seen, as it is kept between visibility changes.</summary>
    internal void FollowVisibility()
    {
        if (rendererVisibility != null) Enabled = rendererVisibility.IsVisible;
    }

    protected override void OnDestroyed()
    {
        if (rendererVisibility != null && follow != null) rendererVisibility.onVisibilityChanged -= follow;
    }

    protected override void OnEnabled()
    {
        if (flare == null) return;
        // Beyond its distance it is dark, so the flare step need not visit it there.
        flare.Reach = maxDistance;
        flare.Enabled = true;
        flare.Brightness = 0f;
    }

    protected override void OnDisabled()
    {
        if (flare != null) flare.Enabled = false;
    }

    protected override void OnLateStep()
    {
        if (GameTimer.ShortUpdateInterfal) RefreshFlare();
    }

    public void RefreshFlare()
    {
        if (flare == null) return;
        distance = StaticCamera.DistanceFromCamera(Transform.Position);
        flare.Reach = maxDistance;
        flare.Brightness = brightness * (1f - MathUtil.Saturate(distance / maxDistance));
    }
}
