/*
 * Dims a lens flare by camera distance and switches it with this behaviour's own enabled state.
 * Waking finds the flare and, given a renderer, lets that renderer's visibility enable or disable
 * the behaviour. While enabled, it takes a new brightness from GetFlareBrightness, which
 * subclasses can override, on the frames GameTimer marks.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>A flare fading out with the camera's distance, while its renderer (when given) is seen.</summary>
public class DistanceLensFlare : Behaviour
{
    public float maxDistance = 100f;
    public float brightness = 1f;
    public MeshRenderer? attachToRenderer;

    [NotCloned] public LensFlare? flare;
    [NotCloned] private RenderVisibility? visibility;
    [NotCloned] private RenderVisibility.VisibilityDelegate? follow;

    protected override void OnWake()
    {
        flare = Get<LensFlare>();
        if (flare != null) flare.Brightness = 0f;
        if (attachToRenderer == null) return;
        visibility = attachToRenderer.Get<RenderVisibility>() ?? attachToRenderer.SceneObject.Attach<RenderVisibility>();
        // Held in a field so OnDestroyed removes this same delegate; it stays subscribed while
        // disabled, since it is what enables the behaviour again.
        follow = visible => Enabled = visible;
        visibility.onVisibilityChanged += follow;
        Enabled = visibility.IsVisible;
    }

    protected override void OnDestroyed()
    {
        if (visibility != null && follow != null) visibility.onVisibilityChanged -= follow;
    }

    protected override void OnEnabled()
    {
        if (flare == null) return;
        // Beyond its distance it is dark, so the flare step need not visit it there.
        flare.Reach = maxDistance;
        flare.Enabled = true;
    }

    protected override void OnDisabled()
    {
        if (flare != null) flare.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (flare == null || !GameTimer.ShortUpdateInterfal) return;
        flare.Reach = maxDistance;
        flare.Brightness = GetFlareBrightness();
    }

    public virtual float GetFlareBrightness()
    {
        var d = StaticCamera.DistanceFromCamera(Transform.Position);
        // With brightness 1 and maxDistance 100, a camera 25 away gives 0.75; from 100 on it gives
        // 0.
        return MathUtil.LerpUnbounded(brightness, 0f, MathUtil.Saturate(d / maxDistance));
    }
}
