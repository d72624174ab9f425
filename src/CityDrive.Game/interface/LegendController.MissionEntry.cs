using CityDrive.Game.missions;
using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

public partial class LegendController
{
    /// <summary>
    /// Name of the legend row that explains the mission markers: its label carries this name, its
    /// picture the name followed by " Icon".
    /// </summary>
    public string missionEntryName = "legend_mission";

    // The mission row's label and picture, as two entries over the scene's missions.
    [NotCloned] private MissionLegendIcon? missionLabel;
    [NotCloned] private MissionLegendIcon? missionPicture;

    /// <summary>
    /// The mission row follows the scene's missions as a default entry does: shown while one of them is
    /// still open, so that a scene whose missions are all done, or that has none, does not explain
    /// markers. Without a mission manager (a map outside the game) the row stays as built.
    /// </summary>
    private void ApplyMissionEntry()
    {
        var manager = MissionManager.Instance;
        if (manager == null || manager.IsDestroyed) return;
        missionLabel ??= MissionRow(missionEntryName);
        missionPicture ??= MissionRow(missionEntryName + " Icon");
        Bind(missionLabel, manager.missions);
        Bind(missionPicture, manager.missions);
    }

    private MissionLegendIcon? MissionRow(string name)
    {
        if (string.IsNullOrEmpty(missionEntryName)) return null;
        var row = Transform.FindChild(name);
        return row == null ? null : new MissionLegendIcon { icon = row.SceneObject };
    }

    private static void Bind(MissionLegendIcon? entry, List<Mission> missions)
    {
        if (entry == null) return;
        entry.missions.Clear();
        for (var i = 0; i < missions.Count; i++) entry.missions.Add(missions[i]);
        Apply(entry);
    }
}
