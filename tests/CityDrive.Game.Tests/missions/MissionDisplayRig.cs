/*
 * Supplies displays, panels and missions for tests that set a state directly instead of playing up
 * to it. A test makes a canvas, has Display fill a MissionUI with closed panels on it, and takes a
 * DisplayedMission from NewMission, whose run state, rewards and stage events it then steers by
 * hand. RunningMissionManager adds control over which mission counts as active. Setup callbacks
 * run while the object is still off, so what they change is in place when it is first enabled.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.missions;

/// <summary>A timed mission whose run state the tests set directly; its start and finish only record.</summary>
internal sealed class DisplayedMission : TimedMission
{
    public int starts;
    public readonly List<MissionResult> finishes = new();
    /// <summary>
    /// Differs from finalReward, so a test can tell which of the two amounts a display has read.
    /// </summary>
    public int reward = 400;
    public int finalReward = 300;

    public override void StartMission()
    {
        starts++;
        // Result has to hold something during a run; CANCEL replaces whatever an earlier finish
        // left there.
        Run(started: true, finished: false, MissionResult.CANCEL);
    }

    public override void FinishMission(MissionResult result)
    {
        finishes.Add(result);
        Run(started: false, finished: true, result);
    }

    /// <summary>
    /// Sets the whole run state at once without calling the base start or finish, and without
    /// counting in starts or finishes. A test that wants the stage event as well calls RaiseStage
    /// itself.
    /// </summary>
    public void Run(bool started, bool finished, MissionResult result)
    {
        Started = started;
        Finished = finished;
        Result = result;
    }

    public void Double(bool doubled) => DoubleReward = doubled;

    public void RaiseStage(Stage stage) => OnMissionStageChanged(stage);

    protected override void OnMissionReset() { }
    protected override void OnMissionDisable() { }
    public override int GetReward() => reward;
    public override int GetFinalReward() => finalReward;
    public override void SetReward(int reward) => this.reward = reward;
}

/// <summary>A manager whose running mission the tests name.</summary>
internal sealed class RunningMissionManager : MissionManager
{
    /// <summary>
    /// Null stands for no mission running.
    /// </summary>
    public void Running(Mission? mission) => ActiveMission = mission;
}

/// <summary>Builds displays, panels and missions the way scenes build them: each on an inactive object, switched on whole.</summary>
internal static class MissionDisplayRig
{
    public static SceneObject Canvas()
    {
        var canvas = new SceneObject("canvas");
        canvas.Attach<UiCanvas>();
        return canvas;
    }

    /// <summary>
    /// Each part hangs inside the panel it belongs to, so it is live only while that panel's object
    /// is on too: the lock timer, for one, needs both the lock part and the enter dialog.
    /// </summary>
    public static T Display<T>(SceneObject canvas, Action<T>? setup = null) where T : MissionUI, new()
    {
        var root = Element("display", canvas.Transform);
        root.SetLive(false);
        var ui = root.Attach<T>();
        ui.enterDialog = Panel<GUIGroup>(root, "enter");
        ui.exitDialog = Panel<GUIGroup>(root, "exit");
        ui.missionNameText = Text(ui.enterDialog.SceneObject, "name");
        ui.enterUI = Panel<GUIGroup>(ui.enterDialog.SceneObject, "start part");
        ui.enterTimerUI = Panel<GUIGroup>(ui.enterDialog.SceneObject, "lock part");
        ui.lockTimerText = Text(ui.enterTimerUI.SceneObject, "lock timer");
        ui.enterDoubleRewardUI = Panel<GUIGroup>(ui.enterDialog.SceneObject, "enter badge");
        ui.reward = Text(ui.enterDialog.SceneObject, "reward");
        ui.preloaderUI = Panel<GUIGroup>(root, "preloader");
        ui.mainUI = Panel<GUIGroup>(root, "main");
        ui.timerUI = Panel<GUIGroup>(ui.mainUI.SceneObject, "timer panel");
        ui.timer = Text(ui.timerUI.SceneObject, "timer");
        ui.finishUI = Panel<GUIGroup>(root, "finish");
        ui.doubleRewardUI = Panel<GUIGroup>(ui.finishUI.SceneObject, "badge");
        ui.finalReward = Text(ui.finishUI.SceneObject, "final reward");
        ui.failUI = Panel<GUIGroup>(root, "fail");
        // Comes after the standard parts are assigned, so a test can replace or clear any of them,
        // and before the root is switched on.
        setup?.Invoke(ui);
        root.SetLive(true);
        return ui;
    }

    public static DisplayedMission NewMission(string id = "mission_test", Action<DisplayedMission>? setup = null)
    {
        var o = new SceneObject(id);
        o.SetLive(false);
        var mission = o.Attach<DisplayedMission>();
        mission.missionID = id;
        // Runs after the id is set and so may change that too.
        setup?.Invoke(mission);
        o.SetLive(true);
        return mission;
    }

    /// <summary>A closed panel, as scenes leave them: its object is off until something shows it.</summary>
    public static T Panel<T>(SceneObject parent, string name) where T : GUIGroup, new()
    {
        var o = Element(name, parent.Transform);
        // Only this object is off. When Display switches its root on, the panels stay closed until
        // each is shown.
        o.SetLive(false);
        o.Attach<UiGroup>();
        return o.Attach<T>();
    }

    public static UiText Text(SceneObject parent, string name) => Element(name, parent.Transform).Attach<UiText>();

    public static SceneObject Element(string name, Transform parent)
    {
        var o = new SceneObject(name);
        // Keeps the new element's local pose, so it sits relative to its parent wherever that is.
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Attach<UiRect>().SizeOffset = new Vector2(200f, 80f);
        return o;
    }

    /// <summary>The panel is up: its object is on and it is not fading out.</summary>
    public static bool Up(GUIGroup? panel) => panel != null && panel.IsShown;
}
