using CityDrive.Platform.Core;

namespace CityDrive.Platform.Audio;

/// <summary>
/// A volume bus of the mixer. A source routed here is scaled by this group's volume and by every
/// parent's; a muted group (or a muted parent) silences it. Groups are made by the content builders and
/// named by path in configuration assets.
/// </summary>
public sealed class MixerGroup : IContentAsset
{
    private float volume = 1f;

    public MixerGroup(string name, MixerGroup? parent = null)
    {
        Name = name ?? string.Empty;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The bus this one feeds; none feeds the output directly.</summary>
    public MixerGroup? Parent { get; private set; }

    /// <summary>Linear gain, 0 to 4 (values outside are clamped; NaN counts as 1).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f);
    }

    public bool Muted { get; set; }

    /// <summary>The gain a source routed here gets from the buses: the product of the volumes up to the top, 0 when any is muted.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g != null; g = g.Parent)
            {
                if (g.Muted) return 0f;
                gain *= g.volume;
            }
            return gain;
        }
    }

    /// <summary>Routes this bus into <paramref name="parent"/>; refused (false) when that would make a loop.</summary>
    public bool SetParent(MixerGroup? parent)
    {
        for (var g = parent; g != null; g = g.Parent)
            if (g == this) return false;
        Parent = parent;
        return true;
    }

    public override string ToString() => Name;
}
