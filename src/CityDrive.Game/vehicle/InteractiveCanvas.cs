using System.Collections;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The interaction overlay: makes the element of every shown thumb, keeps it over the thumb's screen
/// point and fades all of them together between faint and visible, on the hub's interaction-display
/// event and in a timed highlight. A hidden thumb's element is switched off and kept for the next
/// thumb shown with the same template: thumbs come and go as the player walks and drives past them.
/// </summary>
public class InteractiveCanvas : Behaviour
{
    public const float MIN_ALPHA = 0.01f;
    public const float MAX_ALPHA = 0.8f;
    public const float FADE_TIME = 0.5f;
    public const float HIGHLIGHT_TIME = 7f;

    public SceneObject? defaultTemplate;
    public Transform? container;

    [NotCloned] public float interactiveUIAlpha = MIN_ALPHA;
    [NotCloned] public bool highlighted;

    /// <summary>The shown thumbs and their elements.</summary>
    [NotCloned] public readonly Dictionary<InteractiveThumb, UiRect> objects = new();

    [NotCloned] private Action<bool>? visibleHandler;

    // The shown thumbs' elements, and the hidden ones kept for reuse by template.
    [NotCloned] private readonly Dictionary<InteractiveThumb, ThumbElement> shownElements = new();
    [NotCloned] private readonly Dictionary<SceneObject, Stack<ThumbElement>> spareElements = new();

    public static InteractiveCanvas? Instance { get; private set; }

    protected override void OnWake() => Instance = this;

    protected override void OnEnabled() => GlobalEvents.onInteractiveUIVisible += visibleHandler ??= SetInteractiveUIVisible;

    protected override void OnDisabled()
    {
        if (visibleHandler != null) GlobalEvents.onInteractiveUIVisible -= visibleHandler;
        StopAllRoutines();
        // Cut short, a highlight would otherwise keep every later one from running.
        highlighted = false;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public bool IsThumbShown(InteractiveThumb thumb) => objects.ContainsKey(thumb);

    public SceneObject? ShowInteractive(InteractiveThumb thumb, SceneObject? template)
    {
        if (objects.TryGetValue(thumb, out var shown)) return shown.SceneObject;
        var model = template ?? defaultTemplate;
        if (model == null) return null;
        var element = TakeSpare(model);
        if (element != null)
        {
            element.Restore();
            element.Rect.Transform.LocalPosition = Vector3.Zero;
            element.Rect.Transform.LocalRotation = Quaternion.Identity;
            element.Rect.SceneObject.SetLive(true);
        }
        else
        {
            var made = SceneObject.Clone(model, Vector3.Zero, Quaternion.Identity, container ?? Transform);
            var madeRect = made.Get<UiRect>() ?? made.Attach<UiRect>();
            element = new ThumbElement(model, madeRect);
            made.SetLive(true);
        }
        objects[thumb] = element.Rect;
        shownElements[thumb] = element;
        return element.Rect.SceneObject;
    }

    public bool DestroyInteractive(InteractiveThumb thumb)
    {
        if (!objects.Remove(thumb, out var rect)) return false;
        shownElements.Remove(thumb, out var element);
        if (rect == null || rect.IsDestroyed) return true;
        if (element == null || element.Rect != rect)
        {
            rect.SceneObject.Destroy();
            return true;
        }
        rect.SceneObject.SetLive(false);
        if (!spareElements.TryGetValue(element.Template, out var spare)) spareElements[element.Template] = spare = new Stack<ThumbElement>();
        spare.Push(element);
        return true;
    }

    private ThumbElement? TakeSpare(SceneObject template)
    {
        if (!spareElements.TryGetValue(template, out var spare)) return null;
        while (spare.Count > 0)
        {
            var element = spare.Pop();
            if (!element.IsDestroyed) return element;
        }
        return null;
    }

    public void SetInteractiveUIVisible(bool visible)
    {
        StopAllRoutines();
        highlighted = false;
        StartRoutine(Fade(interactiveUIAlpha, visible ? MAX_ALPHA : MIN_ALPHA, FADE_TIME));
    }

    public void HighlightInteractiveElements()
    {
        if (highlighted) return;
        StartRoutine(Highlight());
    }

    protected override void OnLateStep()
    {
        var camera = StaticCamera.Camera;
        var eye = StaticCamera.Transform;
        if (camera == null || eye == null || objects.Count == 0) return;
        var forward = eye.Forward;
        var from = eye.Position;
        foreach (var (thumb, rect) in objects)
        {
            if (thumb == null || thumb.IsDestroyed || thumb.selfTransform == null || rect == null || rect.IsDestroyed) continue;
            var at = thumb.selfTransform.Position;
            var p = camera.WorldToScreen(at);
            // Behind the camera the projection would mirror it into view: it goes above the screen instead.
            if (Vector3.Dot(forward, at - from) < 0f) p.Y = 2f * AppInfo.ScreenHeight;
            rect.Transform.Position = p;
        }
    }

    private IEnumerator Highlight()
    {
        highlighted = true;
        yield return null;
        yield return Fade(MIN_ALPHA, MAX_ALPHA, FADE_TIME);
        yield return Wait.Seconds(HIGHLIGHT_TIME);
        yield return Fade(MAX_ALPHA, MIN_ALPHA, FADE_TIME);
        highlighted = false;
        yield return null;
    }

    private IEnumerator Fade(float from, float to, float fadeTime)
    {
        var timer = 0f;
        while (timer <= fadeTime)
        {
            Apply(from + (to - from) * timer / fadeTime);
            yield return null;
            timer += Engine.Time.Delta;
        }
        // Ends on its target: the last step would otherwise stop up to a frame short of it.
        Apply(to);
    }

    private void Apply(float alpha)
    {
        interactiveUIAlpha = alpha;
        foreach (var (thumb, _) in objects)
            if (thumb != null && !thumb.IsDestroyed && !thumb.ignoreCanvasAlpha) thumb.SetAlpha(alpha);
    }
}
