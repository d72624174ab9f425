using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// The controller scene with one parked car, and a mission built on demand: a START and a FINISH zone,
/// one object shown only while it runs and one only while it does not, and a display that records
/// what the mission asks of it. Every call the mission makes into its kind lands in <see cref="Calls"/>.
/// </summary>
public abstract class MissionFixture : GameControllerFixture
{
    protected const long TicksPerMinute = TimeSpan.TicksPerMinute;

    /// <summary>A lock's length in ticks as the mission reckons it: a single-precision product.</summary>
    protected static long LockTicks(float minutes) => (long)(minutes * 600_000_000f);

    /// <summary>What happened, in order: the kind's operations, the events, the display and the saves.</summary>
    protected readonly List<string> Calls = new();

    protected MissionTrigger StartZone = null!;
    protected MissionTrigger FinishZone = null!;
    protected MissionObject WhileRunning = null!;
    protected MissionObject WhileReady = null!;
    protected RecordingUI Display = null!;

    private readonly LogCapture saves;

    protected MissionFixture()
    {
        UseCatalogue(Entry("a", CarTemplate("Car A")));
        Load(spawnCount: 1);
        MissionManager.ResetForTests();
        saves = new LogCapture((_, text) =>
        {
            if (text == "Saving started") Calls.Add("save");
        });
    }

    public override void Dispose()
    {
        saves.Dispose();
        base.Dispose();
    }

    /// <summary>The number of documents written since the fixture was made.</summary>
    protected int Saves => Calls.Count(c => c == "save");

    /// <summary>Builds the mission inactive, lets <paramref name="setup"/> set its scene values, then switches it on whole.</summary>
    protected T Build<T>(Action<T>? setup = null, string id = "errand") where T : Mission, new()
    {
        var root = SceneObject.CreateTemplate("Mission " + id);
        var mission = root.Attach<T>();
        mission.missionID = id;
        StartZone = Child(root, "Start").Attach<MissionTrigger>();
        StartZone.type = MissionTrigger.Type.START;
        FinishZone = Child(root, "Finish").Attach<MissionTrigger>();
        FinishZone.type = MissionTrigger.Type.FINISH;
        WhileRunning = Child(root, "Cones").Attach<MissionObject>();
        WhileRunning.type = MissionObject.MissionObjectType.ENABLE_OWNED;
        WhileReady = Child(root, "Barrier").Attach<MissionObject>();
        WhileReady.type = MissionObject.MissionObjectType.DISABLE_OWNED;
        mission.AttachObject(WhileRunning);
        mission.AttachObject(WhileReady);

        var ui = SceneObject.CreateTemplate("Display " + id);
        Display = ui.Attach<RecordingUI>();
        Display.calls = Calls;
        Display.enterDialog = Panel(ui, "Enter");
        Display.exitDialog = Panel(ui, "Exit");
        Display.enterUI = Panel(ui, "Enter Start");
        Display.enterTimerUI = Panel(ui, "Enter Timer");
        Display.enterDoubleRewardUI = Panel(ui, "Enter Double");
        ui.MoveToScene();
        ui.SetLive(true);
        mission.ui = Display;

        if (mission is Errand errand) errand.calls = Calls;
        mission.onStarted += _ => Calls.Add("onStarted");
        mission.onFinished += _ => Calls.Add("onFinished");
        mission.onMissionStageChanged += (stage, _) => Calls.Add("stage " + stage);
        setup?.Invoke(mission);
        root.MoveToScene();
        root.SetLive(true);
        return mission;
    }

    protected Errand Build(Action<Errand>? setup = null, string id = "errand") => Build<Errand>(setup, id);

    /// <summary>Marks <paramref name="id"/> as completed and finished <paramref name="minutesAgo"/> before now, as a save of an earlier game holds it.</summary>
    protected static void Stored(string id, bool completed, double minutesAgo)
    {
        if (completed) GameData.SetInt(id + "_completed", 1);
        GameData.SetLong(id + "_finished", SystemClock.UtcTicks - (long)(minutesAgo * TicksPerMinute));
    }

    protected static void AdvanceClock(double minutes) => SystemClock.Advance(TimeSpan.FromMinutes(minutes));

    protected static bool Live(Component c) => c.SceneObject.IsLive;

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    private static GUIGroup Panel(SceneObject parent, string name)
    {
        var panel = Child(parent, name).Attach<GUIGroup>();
        panel.fade = false;
        panel.SceneObject.SetLive(false);
        return panel;
    }

    /// <summary>A mission kind that pays <see cref="finalReward"/> and records each call the base makes into it.</summary>
    public class Errand : Mission
    {
        public List<string>? calls;
        public int finalReward = 100;

        protected void Note(string what) => calls?.Add(what);

        public MissionResult LastResult => Result;

        protected override void OnMissionStart() => Note("OnMissionStart");
        protected override void OnMissionEnd(MissionResult result) => Note("OnMissionEnd " + result);
        protected override void OnMissionReset() => Note("OnMissionReset");
        protected override void OnMissionDisable() => Note("OnMissionDisable");
        protected override void OnRestart() => Note("OnRestart");
        protected override void OnPlayeReachMissionPlace() => Note("OnPlayeReachMissionPlace");
        protected override void OnUpdateCountDown(int time) => Note("count " + time);
        protected override void OnPlayerCarPartStateChanged(CarPart part, bool isOpened) => Note("part " + part.Name + " " + isOpened);
        public override int GetReward() => finalReward;
        public override int GetFinalReward() => finalReward;
        public override void SetReward(int reward) => finalReward = reward;
    }

    /// <summary>A display that records what the mission asks of it.</summary>
    public sealed class RecordingUI : MissionUI
    {
        public List<string>? calls;
        public readonly List<float> lockTimes = new();
        public readonly List<(float Current, float Max)> timerTimes = new();

        public override void UpdateMissionUI() => calls?.Add("UpdateMissionUI");

        public override void OnUpdateLockTimer(float timer) => lockTimes.Add(timer);

        public override void OnUpdateTimer(float current, float max) => timerTimes.Add((current, max));
    }
}
