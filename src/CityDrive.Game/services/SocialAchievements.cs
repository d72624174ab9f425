using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>
/// Turns game events into achievement unlocks and keeps the pedestrian knock-down count for its
/// leaderboard. It listens only when the player was signed in at the moment it was enabled.
/// </summary>
public class SocialAchievements : Behaviour
{
    /// <summary>The mission id of the taxi mission.</summary>
    public const string taxiMission = "mission_taxi";

    /// <summary>The store key (64-bit map) of the knock-down count.</summary>
    public const string citizenDead = "citizen_dead";

    [NotCloned] private SceneSystem? scenes;

    protected override void OnEnabled()
    {
        if (!SocialInstance.Authentificated) return;
        GlobalEvents.onRefuel += OnRefuel;
        GlobalEvents.onMissionEnd += OnMissionEnd;
        GlobalEvents.onSirenSetUp += OnSirenSetUp;
        Citizen.onCitizenDead += OnCitizenDead;
        scenes = Engine.Scenes;
        scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisabled()
    {
        GlobalEvents.onRefuel -= OnRefuel;
        GlobalEvents.onMissionEnd -= OnMissionEnd;
        GlobalEvents.onSirenSetUp -= OnSirenSetUp;
        Citizen.onCitizenDead -= OnCitizenDead;
        if (scenes != null) scenes.SceneLoaded -= OnSceneLoaded;
        scenes = null;
    }

    private static GamesServicesConfig Ids => GamesServicesConfig.Instance;

    private static void Unlock(string achievement) => SocialInstance.Instance?.UnlockAchievement(achievement);

    private void OnRefuel(GlobalEvents.RefuelType type)
    {
        if (type == GlobalEvents.RefuelType.GAS_STATION) Unlock(Ids.gasStationAchievement);
    }

    private void OnMissionEnd(Mission mission, Mission.MissionResult result)
    {
        if (result == Mission.MissionResult.SUCCESS && mission != null && mission.missionID == taxiMission) Unlock(Ids.taxiAchievement);
    }

    private void OnSirenSetUp() => Unlock(Ids.sirenAchievement);

    private void OnSceneLoaded(Scene scene)
    {
        switch (scene.ListIndex)
        {
            case 3: Unlock(Ids.scene3Achievement); break;
            case 4: Unlock(Ids.scene4Achievement); break;
        }
    }

    private void OnCitizenDead(Citizen citizen)
    {
        var count = GameData.GetLong(citizenDead, 0) + 1;
        GameData.SetLong(citizenDead, count);
        SocialInstance.Instance?.ReportScore(Ids.citizenLeaderboard, count);
    }
}
