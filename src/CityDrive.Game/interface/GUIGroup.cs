using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// The animated panel under every screen, dialog and display block: it fades its group's opacity in
/// and out over <see cref="fadeDuration"/> real seconds, optionally with a scale pop or a flight from
/// and to other rectangles, with show and hide sounds, through four stages other components query
/// with <see cref="IsShown"/>. It runs on real time, so panels open and close while the game is paused.
/// </summary>
/// <remarks>
/// Activating the object directly (not through <see cref="Show()"/>) shows the panel at once, as a
/// designer would expect of an enabled panel. The animation advances once per frame, in the late step
/// the loop runs at any time scale, so a fade takes its duration paused or not.
/// </remarks>
public partial class GUIGroup : Behaviour
{
    public bool autoShow;
    public AudioClip? showClip;
    public AudioClip? hideClip;
    public float volume = 1f;
    public bool fade = true;
    public float fadeDuration = 0.1f;
    public bool useScale;
    public float minScale = 0.5f;
    public float maxScale = 1f;
    public UiRect? showFrom;
    public UiRect? hideTo;
    public UiGroup? group;
    public float timer;
    public Stage stage = Stage.NONE;
    public UiRect? self;
    public Vector2 originPos;

    /// <summary>The local scale at wake; the flight keeps its z.</summary>
    public Vector3 originScale = Vector3.One;

    public Vector3 originRot;
    public Vector3 originSize;
    public Vector2 originAnchorMax;
    public Vector2 originAnchorMin;

    /// <summary>The group on the panel's object (added when the object has none).</summary>
    public UiGroup Group
    {
        get
        {
            if (group == null || group.IsDestroyed) group = Get<UiGroup>() ?? SceneObject.Attach<UiGroup>();
            return group;
        }
    }

    /// <summary>The panel's own object is active and it is not fading out (active in stage NONE counts).</summary>
    public bool IsShown => SceneObject.LiveSelf && stage != Stage.HIDING;

    /// <summary>The animation parameter: 0 at the hidden end, 1 at the shown end.</summary>
    protected float Progress => fadeDuration > 0f ? MathUtil.Saturate(timer / fadeDuration) : timer >= 0f ? 1f : 0f;

    protected override void OnWake()
    {
        self = Get<UiRect>();
        if (self == null) return;
        var position = self.Position;
        originPos = new Vector2(position.X, position.Y);
        originScale = Transform.LocalScale;
        originRot = Transform.Angles;
        var size = self.SizeOffset;
        originSize = new Vector3(size.X, size.Y, 0f);
        originAnchorMax = self.AnchorTo;
        originAnchorMin = self.AnchorFrom;
    }

    protected override void OnEnabled()
    {
        stage = Stage.NONE;
        if (autoShow)
        {
            StartShowing();
            return;
        }
        timer = fadeDuration;
        Refresh();
    }

    /// <summary>Shows the panel (activating its object); nothing when it is shown already. Cancels a pending delayed hide.</summary>
    public void Show()
    {
        CancelCall(nameof(Hide));
        if (IsShown) return;
        if (!SceneObject.LiveSelf)
        {
            SceneObject.SetLive(true);
            // Enabling with autoShow has started showing already; starting again would sound twice.
            if (autoShow) return;
        }
        StartShowing();
    }

    /// <summary>Calls <see cref="Show()"/> after <paramref name="delay"/> scaled seconds; cancels a pending delayed hide.</summary>
    public void Show(float delay)
    {
        CancelCall(nameof(Hide));
        CallLater(nameof(Show), delay);
    }

    /// <summary>Starts hiding, whatever the stage; nothing for an inactive panel. Cancels a pending delayed show.</summary>
    public void Hide()
    {
        CancelCall(nameof(Show));
        if (!SceneObject.LiveSelf) return;
        if (!SceneObject.IsLive)
        {
            // Hidden with its parent, it cannot animate: it is hidden at once, without a sound.
            timer = 0f;
            stage = Stage.NONE;
            OnHidden();
            return;
        }
        if (hideClip != null) GlobalAudioSystem.PlayGuiSound(hideClip, volume);
        if (fade)
        {
            timer = fadeDuration;
            stage = Stage.HIDING;
            OnHiding();
        }
        else
        {
            timer = 0f;
            stage = Stage.NONE;
            OnHidden();
        }
    }

    /// <summary>Calls <see cref="Hide()"/> after <paramref name="delay"/> scaled seconds; cancels a pending delayed show.</summary>
    public void Hide(float delay)
    {
        CancelCall(nameof(Show));
        CallLater(nameof(Hide), delay);
    }

    public void SetVisible(bool visible)
    {
        if (visible == IsShown) return;
        if (visible) Show();
        else Hide();
    }

    private void StartShowing()
    {
        if (showClip != null) GlobalAudioSystem.PlayGuiSound(showClip, volume);
        if (fade)
        {
            timer = 0f;
            stage = Stage.SHOWING;
            OnShowing();
            // A show from a late or interface step is drawn before the panel's next late step: without
            // this the panel would be drawn once as it stood (fully shown, on enabling) before it fades in.
            Refresh();
        }
        else
        {
            timer = fadeDuration;
            stage = Stage.SHOWN;
            OnShown();
        }
    }

    /// <summary>A fade-out started.</summary>
    protected virtual void OnHiding()
    {
    }

    /// <summary>The panel has become hidden: refresh, then deactivate the object.</summary>
    protected virtual void OnHidden()
    {
        Refresh();
        SceneObject.SetLive(false);
    }

    /// <summary>A fade-in started: a flying panel starts again from its own pose.</summary>
    protected virtual void OnShowing()
    {
        if (showFrom != null || hideTo != null) RestoreOrigin();
    }

    /// <summary>The panel is fully shown.</summary>
    protected virtual void OnShown() => Refresh();

    protected sealed override void OnLateStep() => LateStep();

    /// <summary>The late-step handler: advances the fade by this frame's real time.</summary>
    protected virtual void LateStep()
    {
        switch (stage)
        {
            case Stage.SHOWING:
                if (showFrom != null && fade) Fly(showFrom);
                if (timer >= fadeDuration)
                {
                    stage = Stage.SHOWN;
                    OnShown();
                }
                timer += Engine.Time.UnscaledDelta;
                Refresh();
                break;
            case Stage.HIDING:
                if (hideTo != null && fade) Fly(hideTo);
                if (timer < 0f)
                {
                    stage = Stage.NONE;
                    OnHidden();
                }
                timer -= Engine.Time.UnscaledDelta;
                Refresh();
                break;
        }
    }

    /// <summary>Applies the animation parameter to the group's opacity and the scale pop.</summary>
    public virtual void Refresh()
    {
        var t = Progress;
        Group.Alpha = MathUtil.Lerp(0f, 1f, t);
        if (useScale && showFrom == null && hideTo == null)
        {
            var s = MathUtil.Lerp(minScale, maxScale, t);
            Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    private void Fly(UiRect reference)
    {
        if (self == null || reference.IsDestroyed) return;
        var t = Progress;
        self.Position = MathUtil.Lerp(reference.Position, new Vector3(originPos.X, originPos.Y, 0f), t);
        self.SizeOffset = MathUtil.Lerp(reference.SizeOffset, new Vector2(originSize.X, originSize.Y), t);
        var from = reference.Transform.Angles;
        // Angles turn the short way: from 350 to 10 degrees passes 0, not 180.
        Transform.Angles = new Vector3(
            MathUtil.BlendAngle(from.X, originRot.X, t),
            MathUtil.BlendAngle(from.Y, originRot.Y, t),
            MathUtil.BlendAngle(from.Z, originRot.Z, t));
        Transform.LocalScale = MathUtil.Lerp(reference.Transform.LocalScale, originScale, t);
        self.AnchorTo = MathUtil.Lerp(reference.AnchorTo, originAnchorMax, t);
        self.AnchorFrom = MathUtil.Lerp(reference.AnchorFrom, originAnchorMin, t);
    }

    private void RestoreOrigin()
    {
        if (self == null) return;
        self.Position = new Vector3(originPos.X, originPos.Y, 0f);
        Transform.Angles = originRot;
        Transform.LocalScale = originScale;
        self.SizeOffset = new Vector2(originSize.X, originSize.Y);
        self.AnchorTo = originAnchorMax;
        self.AnchorFrom = originAnchorMin;
    }
}
