/*
 * Shows and hides on-screen markers for world transforms through static calls that act on the
 * manager enabled last. ShowTarget takes an indicator from the pool, binds it to its target and
 * lists it in activeTargets; HideTarget unlists it and switches it off. The indicators place
 * themselves each frame, reading the clamping area, preview point and canvas scale from here. With
 * no manager enabled, showing and finding give null and hiding gives false.
 */
using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using LocalizationWizard;

namespace CityDrive.Game.@interface;

/// <summary>The scene's target indicators: made from a template through the pool, kept while shown, found by target.</summary>
public class CameraTargetManager : Behaviour
{
    public SceneObject? targetTemplate;
    public UiSprite? defaultTarget;
    public UiSprite? defaultArrow;
    public Color defaultColor = Color.White;

    /// <summary>The screen area indicators are clamped to; none: the whole screen.</summary>
    public UiRect? targetRect;

    /// <summary>Where previews stand.</summary>
    public UiRect? previewPosition;

    [NotCloned] public readonly List<CameraTargetV2> activeTargets = new();
    [NotCloned] public UiCanvas? canvas;

    public static CameraTargetManager? Instance { get; private set; }

    /// <summary>
    /// Pixels per canvas unit, which indicators multiply their size by to get the edge margin; 1
    /// without a live canvas leaves that size unscaled.
    /// </summary>
    public static float CanvasScaleFactor => Instance?.canvas is { IsDestroyed: false } c ? c.ScaleFactor : 1f;

    protected override void OnEnabled()
    {
        Instance = this;
        canvas = GetAbove<UiCanvas>();
    }

    protected override void OnDisabled()
    {
        // A manager enabled later may already have taken over, so only the current one clears the
        // reference.
        if (Instance == this) Instance = null;
    }

    public static CameraTargetV2? ShowTarget(Transform target)
    {
        var m = Instance;
        if (m == null || m.targetTemplate == null) return null;
        var o = PrefabPool.Instantiate(m.targetTemplate, Vector3.Zero, Quaternion.Identity, m.Transform);
        var indicator = o.Get<CameraTargetV2>();
        if (indicator == null) return null;
        indicator.target = target;
        m.activeTargets.Add(indicator);
        return indicator;
    }

    public static CameraTargetV2? ShowTarget(Transform target, string text, bool displayDistance, bool localized, bool showPreview = true,
        UiSprite? image = null, UiSprite? arrow = null, bool alwaysInScreen = true) =>
        Instance == null ? null : ShowTarget(target, text, displayDistance, localized, Instance.defaultColor, showPreview, image, arrow, alwaysInScreen);

    public static CameraTargetV2? ShowTarget(Transform target, string text, bool displayDistance, bool localized, Color color, bool showPreview = true,
        UiSprite? image = null, UiSprite? arrow = null, bool alwaysInScreen = true)
    {
        var indicator = ShowTarget(target);
        if (indicator == null) return null;
        // Not null here, since the call above returns an indicator only when a manager exists.
        var m = Instance!;
        indicator.Text = localized ? TextLocalization.Localize(text) : text;
        indicator.Image = image ?? m.defaultTarget;
        indicator.Arrow = arrow ?? m.defaultArrow;
        indicator.Color = color;
        indicator.alwaysInScreen = alwaysInScreen;
        indicator.DisplayDistance = displayDistance;
        if (showPreview)
        {
            // A preview already running keeps its timers instead of starting over.
            if (!indicator.DisplayPreview)
            {
                indicator.DisplayPreview = true;
                indicator.previewTimer = CameraTargetV2.PREVIEW_TIME;
                // A negative fade timer skips the fade-in: StepPreview goes straight to holding at
                // the preview point for 3 seconds, then fades out over 0.3.
                indicator.previewFadeTimer = -1f;
            }
        }
        else indicator.DisplayPreview = false;
        return indicator;
    }

    public static bool HideTarget(CameraTargetV2? target)
    {
        var m = Instance;
        // Being listed is what counts as shown, so hiding the same indicator twice returns false
        // the second time.
        if (m == null || target == null || !m.activeTargets.Remove(target)) return false;
        if (!target.IsDestroyed) target.SceneObject.SetLive(false);
        return true;
    }

    public static bool HideTarget(Transform transform) => HideTarget(FindTarget(transform));

    public static CameraTargetV2? FindTarget(Transform targetTransform)
    {
        var m = Instance;
        if (m == null) return null;
        // Nothing stops a target from having several indicators; the one shown first is found, so
        // hiding by transform removes one per call.
        for (var i = 0; i < m.activeTargets.Count; i++)
            if (m.activeTargets[i].target == targetTransform) return m.activeTargets[i];
        return null;
    }
}
