using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>
/// The base of every mission and race: availability and lock, the run's life cycle (ready, running,
/// locked), the reward with its first-completion doubling, the countdown, the day time held during a
/// run, the owned objects and zones, the targets and the player record published when online.
/// </summary>
public abstract partial class Mission : TarvelMatchmaker
{
    /// <summary>Seconds between two steps of the unlock countdown.</summary>
    public const float TIMER_UPDATE_TIME = 0.5f;

    /// <summary>Metres within which the mission place counts as reached.</summary>
    public const float MISSION_PLACE_DISTANCE_TRESHOLD = 15f;

    /// <summary>Seconds between two countdown numbers.</summary>
    public const float COUNTDOWN_UPDATE_TIME = 2f;

    /// <summary>Seconds between the cancel and the new start of a restart.</summary>
    public const float RESTART_DELAY = 1f;

    /// <summary>Seconds the race kinds wait before their countdown.</summary>
    public const float COUNTDOWN_DELAY = 4f;

    public bool logs;

    /// <summary>The mission's identity: prefix of its store keys, id of its name text, room id when online.</summary>
    public string missionID = "ID";

    /// <summary>A mission that must be completed before this one is offered; none means no condition.</summary>
    public Mission? previousMission;

    public bool showAlways;
    public bool singlePassMission;

    /// <summary>While locked, the start zone stays so that the lock timer can be read there.</summary>
    public bool showStartTriggers = true;

    /// <summary>Whether the pause menu may offer restarting the mission.</summary>
    public bool restartAvailable;

    /// <summary>Whether the pause menu may offer leaving the mission.</summary>
    public bool missionExitAvailable = true;

    public Type type = Type.MAIN;

    /// <summary>Whether pedestrians and traffic keep running during the mission.</summary>
    public bool cityLifeEnabled = true;

    /// <summary>The mission is played in a room of the multiplayer service.</summary>
    public bool isOnlineMission;

    public bool doubleRewardAtFirstComplete = true;

    /// <summary>A failure still pays the reward.</summary>
    public bool rewardAnyway;

    /// <summary>The mission can only be started with a car that has a trunk.</summary>
    public bool trunkRequired;

    public DayTime dayTime = DayTime.DAY;
    public bool applyDayTime;
    public bool returnDayTime;

    /// <summary>The scene's actions run at every finish.</summary>
    public SceneEvent onMissionFinish = new();

    /// <summary>Minutes the mission stays locked after a success.</summary>
    public float lockAfterComplete = 30f;

    /// <summary>Minutes the mission stays locked after a failure or a cancel.</summary>
    public float lockAfterFailure;

    public bool startWithPreloader = true;

    /// <summary>The mission's display.</summary>
    public MissionUI? ui;

    /// <summary>After the start the player must first reach <see cref="missionPlace"/>.</summary>
    public bool moveMissionPlaceFirst = true;

    public Transform? missionPlace;
    public UiSprite? destinationTargetSprite;
    public string? destinationTargetTextId;

    /// <summary>The template of a target's map marker; it carries a <see cref="MapProjectable"/>.</summary>
    public SceneObject? targetMarkerTemplate;

    /// <summary>The trunk of the car that was current at the start, if it has one.</summary>
    public TrunkController? CarTrunk { get; protected set; }

    /// <summary>The objects this mission owns; each registers itself.</summary>
    [NotCloned] public readonly List<MissionObject> missionObjects = new();

    /// <summary>Every zone under the mission, inactive ones included, collected on waking.</summary>
    [NotCloned] public MissionTrigger[] missionTriggers = [];

    /// <summary>Seconds since the scene was loaded when the mission reached <see cref="Stage.CONNECTED"/>.</summary>
    public float ConnectedTime { get; protected set; }

    public Stage CurrentStage { get; protected set; } = Stage.DISABLED;

    /// <summary>The mission has ended and is not yet ready again.</summary>
    public bool Finished { get; protected set; }

    /// <summary>The mission runs.</summary>
    public bool Started { get; protected set; }

    /// <summary>The last run's result; on waking SUCCESS for a completed mission, else CANCEL.</summary>
    public MissionResult Result
    {
        get => result;
        protected set
        {
            result = value;
            lockResult = value;
        }
    }

    // The lock is measured with the result of the last finish: the CANCEL a start or a reset writes
    // into Result is no finish, so it must not shorten the lock of a won run.
    [NotCloned] private List<MissionMapProjectable>? markerScratch;
    [NotCloned] private MissionResult result = MissionResult.SUCCESS;
    [NotCloned] private MissionResult lockResult = MissionResult.SUCCESS;

    /// <summary>The next success pays double.</summary>
    public bool DoubleReward { get; protected set; }

    /// <summary>Raised at every start.</summary>
    public event Action<Mission>? onStarted;

    /// <summary>Raised at every finish.</summary>
    public event Action<Mission>? onFinished;

    /// <summary>Raised at every stage change.</summary>
    public event Action<Stage, Mission>? onMissionStageChanged;

    /// <summary>The on-screen indicators of this mission's targets, in the order they were added.</summary>
    [NotCloned] public readonly List<CameraTargetV2> camTargets = new();

    /// <summary>The map marker made for each target.</summary>
    [NotCloned] public readonly Dictionary<Transform, MapProjectable> mapTargets = new();

    /// <summary>The sun's rotation before the mission's day time was applied.</summary>
    public Quaternion originSunRotation = Quaternion.Identity;

    public GameController? gameController => GameController.Instance;

    /// <summary>The store key of the last finish's time.</summary>
    public string FinishedDatePrefTag => string.Format(CultureInfo.InvariantCulture, "{0}_finished", missionID);

    /// <summary>Whether this mission was ever completed.</summary>
    public bool IsCompleted => IsMissionCompleted(missionID);

    /// <summary>Whether the mission of <paramref name="missionId"/> was ever completed (its stored flag is 1).</summary>
    public static bool IsMissionCompleted(string? missionId) =>
        GameData.GetInt(CompletedPrefTag(missionId), 0) == 1;

    /// <summary>Records the first completion of <paramref name="mission"/> (no save).</summary>
    public static void CompleteMission(Mission mission) => GameData.SetInt(CompletedPrefTag(mission.missionID), 1);

    // The plain store key of a mission's completion flag.
    private static string CompletedPrefTag(string? missionId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_completed", missionId);
}
