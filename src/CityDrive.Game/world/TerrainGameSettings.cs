using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>
/// The ground's detail per graphics quality level, applied when enabled and whenever the settings
/// screen closes. The city's ground is meshes: of an entry only the tree distance has something to
/// act on; the other values are kept for a ground that could use them.
/// </summary>
public partial class TerrainGameSettings : Behaviour
{
    public List<Settings> settings = new();

    [NotCloned] public GroundDetail? terrain;

    [NotCloned] private Action? closedHandler;

    protected override void OnWake() => terrain = Get<GroundDetail>();

    protected override void OnEnabled()
    {
        GameSettings.onSettingsClosed += closedHandler ??= RefreshSettings;
        RefreshSettings();
    }

    protected override void OnDisabled()
    {
        if (closedHandler != null) GameSettings.onSettingsClosed -= closedHandler;
    }

    /// <summary>The entry of the current quality level (the last one for levels past the list).</summary>
    public Settings? Current
    {
        get
        {
            if (settings.Count == 0) return null;
            return settings[Math.Min(Engine.Rendering.Quality.Level, settings.Count - 1)];
        }
    }

    public void RefreshSettings()
    {
        var entry = Current;
        if (entry == null || terrain == null) return;
        terrain.TreeDistance = entry.treeDistance;
    }
}
