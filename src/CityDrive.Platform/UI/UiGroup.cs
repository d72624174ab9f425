using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// Controls a whole branch of the interface at once: its opacity (multiplied down the hierarchy),
/// whether its controls can be used, and whether it catches the pointer. A group that ignores its
/// parents starts the multiplication afresh. Disabling the component takes its effect away.
/// </summary>
public sealed class UiGroup : Behaviour
{
    private float alpha = 1f;
    private bool blocksPointer = true;
    private bool isolated;

    /// <summary>Opacity of everything below, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? MathUtil.Saturate(value) : 0f;
    }

    /// <summary>Controls below can be used (buttons, toggles, sliders…).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Elements below catch the pointer; off lets it pass through to what lies behind.</summary>
    public bool BlocksPointer
    {
        get => blocksPointer;
        set => UiSystem.ChangeHitRule(ref blocksPointer, value);
    }

    /// <summary>Groups above this one have no effect on the branch.</summary>
    public bool IsolatedGroup
    {
        get => isolated;
        set => UiSystem.ChangeHitRule(ref isolated, value);
    }

    internal override void RunningChanged() => Engine.Interface?.NoteHitsChanged();

    /// <summary>Whether controls on <paramref name="obj"/> can be used, as the enabled groups from it up to the root (or to a group that ignores its parents) say.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not UiGroup { IsRunning: true } g) continue;
                if (!g.Interactable) return false;
                if (g.IsolatedGroup) return true;
            }
        }
        return true;
    }

    /// <summary>The opacity the groups above and on <paramref name="obj"/> give it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not UiGroup { IsRunning: true } g) continue;
                a *= g.alpha;
                if (g.IsolatedGroup) return a;
            }
        }
        return a;
    }
}
