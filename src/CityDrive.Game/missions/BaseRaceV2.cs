using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>
/// The base of every race: a timed mission whose clock is the lap. It puts a race copy of the
/// player's car on the grid, adds the opponents, counts down, follows the laps and pays by place.
/// </summary>
public abstract partial class BaseRaceV2 : TimedMission
{
    public const float WAYPOINT_MARKER_SCALE = 0.7f;
    public const float LEADERBOARD_UPDATE_TIME = 0.2f;

    public GameMode gameMode = GameMode.SINGLEPLAYER;
    public int reward = 500;
    public int racersCount = 1;
    public int laps;
    public int maxPositionToWin = 2;
    public ZRT_AIWaypointsContainer? waypoints;
    public SpawnPoints? spawn;
    public SceneObject? waypointPrefab;
    public bool simpleAiNavigation = true;
    public AIType aiType = AIType.ALL;
    public bool usePlayerCarWeight;
    public int aiWeight;
    public int aiWeightSpread = 30;
    public List<string> aiCars = new();
    public CountDownCamera? countdownCamera;
    public RaceUI? raceUI;

    [NotCloned] public List<RaceCarV2> AllRaceCars = new();

    public CarManagerV2.Car? OriginPlayerCar { get; protected set; }
    public CarManagerV2.Car? RacePlayerCar { get; protected set; }
    public int PlayerSpawnNumber { get; set; }
    public int LapPassed { get; set; }

    public int PlayerPosition => 0;
    public float RacePathDistance => 0f;

    /// <summary>Leaves the race: the opponents go and the player is back in the own car.</summary>
    public virtual void ExitRace()
    {
    }

    public override int GetReward() => reward;
    public override int GetFinalReward() => reward;
    public override void SetReward(int reward) => this.reward = reward;
    protected override void OnMissionStart() { }
    protected override void OnMissionEnd(MissionResult result) { }
}
