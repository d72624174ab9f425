using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.online.cars;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.missions;

/// <summary>
/// The base of every race: a timed mission whose clock is the lap. It puts a race copy of the
/// player's car on the grid, adds the opponents, counts down, follows the laps and pays by place.
/// </summary>
public abstract partial class BaseRaceV2 : TimedMission
{
    public const float WAYPOINT_MARKER_SCALE = 0.7f;
    public const float LEADERBOARD_UPDATE_TIME = 0.2f;

    /// <summary>Seconds between two clock ticks of a race.</summary>
    public const float RACE_TIMER_UPDATE_TIME = 0.1f;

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

    /// <summary>The players of the room still to answer their start number (the room's handshake).</summary>
    [NotCloned] public List<string> usersWithoutNumber = new();

    [NotCloned] public RaceWaypoint? currentRaceWaypoint;
    [NotCloned] public RaceWaypoint? nextRaceWaypoint;

    /// <summary>The cars opponents may use, each with the tier its random tuning gets.</summary>
    [NotCloned] public Dictionary<CarState, int> AvailableAiCars = new();

    public CarManagerV2.Car? OriginPlayerCar { get; protected set; }
    public CarManagerV2.Car? RacePlayerCar { get; protected set; }
    public int PlayerSpawnNumber { get; set; }
    public int LapPassed { get; set; }

    /// <summary>The player's place, 0 for the leader; 0 while there is no race car.</summary>
    public int PlayerPosition
    {
        get
        {
            var car = RacePlayerCar?.raceCar;
            if (car == null) return 0;
            return Math.Max(0, AllRaceCars.IndexOf(car));
        }
    }

    /// <summary>The best lap stored for this race; 0 means none.</summary>
    public float BestRaceTime
    {
        get => GameData.GetFloat(BestTimePrefTag, 0f);
        set => GameData.SetFloat(BestTimePrefTag, value);
    }

    /// <summary>The length of the whole race, every lap; 0 without a route.</summary>
    public float RacePathDistance => waypoints == null || waypoints.IsDestroyed ? 0f : waypoints.PathDistance * (laps + 1);

    public static string RANDOM_AI_NAME => RANDOM_AI_NAMES[RandomSource.Shared.Range(0, RANDOM_AI_NAMES.Length)];

    public bool IsAllUsersReady => usersWithoutNumber.Count == 0;

    /// <summary>The store key of the best lap.</summary>
    public string BestTimePrefTag => string.Format(CultureInfo.InvariantCulture, "{0}_best_time", missionID);

    /// <summary>The run is under way: started and not yet finished.</summary>
    protected bool Running => Started && !Finished;

    /// <summary>Leaves the race: the opponents go and the player is back in the own car.</summary>
    public virtual void ExitRace()
    {
        // Leaving a race that still runs ends it first: its clock and laps must not go on without cars.
        if (Running) FinishMission(MissionResult.CANCEL);
        OnExitRace();
    }

    public override int GetReward() => reward;

    /// <summary>The reward halves with every place behind the leader.</summary>
    public override int GetFinalReward() => (int)(reward / Math.Pow(2.0, PlayerPosition));

    public override void SetReward(int reward) => this.reward = reward;

    /// <summary>The better of two lap times; a best of 0 is no record yet.</summary>
    public virtual float OnUpdateBestRaceTime(float current, float best) => best == 0f || current < best ? current : best;

    /// <summary>A start position drawn uniformly among the race's places.</summary>
    public virtual int OnRefreshPlayerSpawnNumber() => RandomSource.Shared.Range(0, racersCount);

    /// <summary>
    /// Whether <paramref name="car1"/> ranks above <paramref name="car2"/>: a car on its last lap
    /// before one that is not, then the longer distance. A peer's reported distance counts only up to
    /// the race's length, so a wrong stream cannot put it ahead of every finisher.
    /// </summary>
    public virtual bool IsCarHigherInLeaderboard(RaceCarV2 car1, RaceCarV2 car2)
    {
        if (car1.Finished != car2.Finished) return car1.Finished;
        var length = RacePathDistance;
        return RankedDistance(car1.TotalPassedDistance, length) > RankedDistance(car2.TotalPassedDistance, length);
    }

    /// <summary>The distance a car is ranked by: at most the race's length when the route has one.</summary>
    internal static float RankedDistance(float distance, float raceLength) =>
        raceLength > 0f && distance > raceLength ? raceLength : distance;

    /// <summary>The cars opponents may use, each with the tier closest to <paramref name="rating"/>.</summary>
    public static Dictionary<CarState, int> GetAvailableAI(AIType aiType, int rating, int spread, string[] aiCars)
    {
        switch (aiType)
        {
            case AIType.ALL:
            {
                var found = CarSettings.FindCarsByCloserWeight(rating, spread);
                return found.Count > 0 ? found : CarSettings.FindCarsByCloserWeight(rating, 100);
            }
            case AIType.USER_CAR_ONLY:
                return GetAvailableAI(AIType.SPECIFIC, rating, spread, [GameState.CurrentCar ?? ""]);
            case AIType.SPECIFIC:
            {
                var found = CarSettings.FindCarsByCloserWeight(aiCars, rating, spread);
                return found.Count > 0 ? found : CarSettings.FindCarsByCloserWeight(aiCars, rating, 100);
            }
            default:
                return new Dictionary<CarState, int>();
        }
    }

    // ---- hooks of the room's handshake ----------------------------------------------------------

    /// <summary>The race no longer takes the room's new cars as racers.</summary>
    protected void StopListeningCarSpawns()
    {
        if (carSpawnedHandler != null) NetworkCarController.onCarSpawned -= carSpawnedHandler;
    }

    /// <summary>The race takes the room's new cars as racers until the countdown.</summary>
    protected void ListenCarSpawns()
    {
        carSpawnedHandler ??= NetworkCarController_onCarSpawned;
        NetworkCarController.onCarSpawned -= carSpawnedHandler;
        NetworkCarController.onCarSpawned += carSpawnedHandler;
    }

    [NotCloned] private NetworkCarSpawnDelegate? carSpawnedHandler;
}
