using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// Shows the lit windows of the far houses only while the windows glow: by day a lit pane is plain glass,
/// which the far walls' window picture already shows, so the far blocks leave them out until dusk.
/// </summary>
public sealed class CityFarLights : Behaviour
{
    /// <summary>The lit windows' material whose glow says whether it is dark.</summary>
    public Material? glow;

    [NotCloned] private readonly List<Renderer> panes = new();
    [NotCloned] private int shown = -1;

    /// <summary>A far version's lit panes, shown and hidden with the glow.</summary>
    public void Add(Renderer pane)
    {
        panes.Add(pane);
        pane.Enabled = shown != 0 && Glowing;
    }

    /// <summary>True while the windows glow.</summary>
    public bool Glowing => glow != null && glow.Emission.r + glow.Emission.g + glow.Emission.b > 0f;

    protected override void OnFrame()
    {
        var on = Glowing ? 1 : 0;
        if (on == shown) return;
        shown = on;
        for (var i = 0; i < panes.Count; i++) panes[i].Enabled = on == 1;
    }
}
