using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>
/// The map's legend entries tied to missions: by default an entry shows while one of its missions is
/// still open; an entry that waits for completion shows once all of them are done.
/// </summary>
public partial class LegendController : Behaviour
{
    public MissionLegendIcon[] icons = [];

    protected override void OnEnabled()
    {
        for (var i = 0; i < icons.Length; i++) Apply(icons[i]);
        ApplyMissionEntry();
    }

    private static void Apply(MissionLegendIcon? entry)
    {
        if (entry?.icon == null) return;
        entry.icon.SetLive(entry.disableWhenCompleted ^ AllCompleted(entry));
    }

    private static bool AllCompleted(MissionLegendIcon entry)
    {
        foreach (var mission in entry.missions)
            if (mission != null && !mission.IsDestroyed && !mission.IsCompleted) return false;
        return true;
    }
}
