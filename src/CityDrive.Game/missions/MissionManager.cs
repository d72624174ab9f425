using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>
/// The missions of a scene and the one that runs: while a mission runs the others and the scene-wide
/// mission objects of its kind are hidden, afterwards they come back; it also carries out the pause
/// menu's restart and exit requests.
/// </summary>
public class MissionManager : Behaviour
{
    /// <summary>Every mission of the scene, in the manager's order.</summary>
    public List<Mission> missions = new();

    /// <summary>The scene-wide mission objects, those with <see cref="MissionObject.any"/> set.</summary>
    [NotCloned] public List<MissionObject> objects = new();

    /// <summary>The scene's mission manager; none in scenes without missions.</summary>
    public static MissionManager? Instance { get; private set; }

    /// <summary>The mission that runs; none when no mission runs.</summary>
    public Mission? ActiveMission { get; protected set; }

    // Cached so that subscribing and unsubscribing hand the hub the same delegates.
    [NotCloned] private Action<Mission>? started;
    [NotCloned] private Action<Mission, Mission.MissionResult>? ended;
    [NotCloned] private Action<Mission>? restartRequested;
    [NotCloned] private Action<Mission>? exitRequested;

    // Only on waking, to pick the scene-wide ones out of every mission object.
    [NotCloned] private List<MissionObject>? found;

    /// <summary>Forgets the scene's manager: a test engine's reset drops scenes without destroying them.</summary>
    internal static void ResetForTests() => Instance = null;

    protected override void OnWake()
    {
        Instance = this;
        // Missions and objects that are inactive now are not the manager's: the scene builds them
        // active and switches the manager on last.
        missions.Clear();
        SceneObject.FindAll(missions);
        objects.Clear();
        found ??= new List<MissionObject>();
        found.Clear();
        SceneObject.FindAll(found);
        foreach (var mo in found)
            if (mo.any) objects.Add(mo);
        found.Clear();
    }

    protected override void OnEnabled()
    {
        started ??= OnMissionStarted;
        ended ??= OnMissionEnded;
        restartRequested ??= OnRestartRequested;
        exitRequested ??= OnExitRequested;
        GlobalEvents.onMissionStart += started;
        GlobalEvents.onMissionEnd += ended;
        GlobalEvents.onRestartPressed += restartRequested;
        GlobalEvents.onExitMissionPressed += exitRequested;
    }

    protected override void OnDisabled()
    {
        if (started != null) GlobalEvents.onMissionStart -= started;
        if (ended != null) GlobalEvents.onMissionEnd -= ended;
        if (restartRequested != null) GlobalEvents.onRestartPressed -= restartRequested;
        if (exitRequested != null) GlobalEvents.onExitMissionPressed -= exitRequested;
        SetObjectsEnabled(true, null);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Shows or hides the scene-wide objects for <paramref name="mission"/>: without a mission, or for
    /// an object not managed for the mission's kind, the object shows; otherwise it follows
    /// <paramref name="enabled"/>, except that online-capable objects stay in online missions and
    /// traffic-like ones follow the mission's living-city switch.
    /// </summary>
    public void SetObjectsEnabled(bool enabled, Mission? mission)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var mo = objects[i];
            if (mo == null || mo.IsDestroyed) continue;
            mo.SceneObject.SetLive(ObjectActive(mo, enabled, mission));
        }
    }

    private static bool ObjectActive(MissionObject mo, bool enabled, Mission? mission)
    {
        if (mission == null || mission.IsDestroyed) return true;
        if ((mo.missionMask & (1 << (int)mission.type)) == 0) return true;
        var active = (mission.isOnlineMission && mo.supportOnline) || enabled;
        if (mo.isTrafficLike) active = enabled || mission.cityLifeEnabled;
        return active;
    }

    private void OnMissionStarted(Mission mission)
    {
        if (mission == null) return;
        ActiveMission = mission;
        for (var i = 0; i < missions.Count; i++)
        {
            var other = missions[i];
            if (other != null && !other.IsDestroyed && other.missionID != mission.missionID) other.HideMission();
        }
        SetObjectsEnabled(false, mission);
    }

    private void OnMissionEnded(Mission mission, Mission.MissionResult result)
    {
        if (mission == null) return;
        if (ActiveMission == mission) ActiveMission = null;
        for (var i = 0; i < missions.Count; i++)
        {
            var other = missions[i];
            if (other != null && !other.IsDestroyed && other.missionID != mission.missionID) other.ShowMission();
        }
        SetObjectsEnabled(true, mission);
    }

    private void OnExitRequested(Mission mission)
    {
        if (ActiveMission == null || mission == null || mission.IsDestroyed) return;
        mission.FinishMission(Mission.MissionResult.CANCEL);
        if (mission is BaseRaceV2 race) race.ExitRace();
        // Leaving a pursuit gives the own car back too: a cancel alone would leave the player in the
        // police car with the suspects driving on.
        else if (mission is PursuitMission pursuit) pursuit.ExitMission();
    }

    private void OnRestartRequested(Mission mission)
    {
        if (mission != null && !mission.IsDestroyed && mission.restartAvailable) mission.RestartMission();
    }
}
