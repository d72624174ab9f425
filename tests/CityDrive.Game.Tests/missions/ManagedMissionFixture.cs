using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.services;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// A fresh engine and store for the manager, zone and marker tests, with a mission double whose life
/// cycle is driven by hand and which writes down what the manager and its zones ask of it.
/// </summary>
public abstract class ManagedMissionFixture : ServicesTest
{
    protected ManagedMissionFixture()
    {
        MissionManager.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
    }

    public override void Dispose()
    {
        foreach (var scene in Engine.Scenes.LoadedScenes.ToArray()) Engine.Scenes.Unload(scene);
        GlobalEvents.RemoveAllHandlers();
        MissionManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>A mission that only records; <see cref="Run"/> and its finish set the run state.</summary>
    protected class RecordingMission : BareMission
    {
        public readonly List<string> calls = new();

        /// <summary>Game time of each finish, in order.</summary>
        public readonly List<float> finishTimes = new();

        public void Run()
        {
            Started = true;
            Finished = false;
        }

        public override void FinishMission(MissionResult result)
        {
            calls.Add("finish " + result);
            finishTimes.Add(Engine.Time.Time);
            Started = false;
            Finished = true;
        }

        // The run state is the test's: switching on shows nothing and switches no zone.
        protected override void OnEnabled() { }

        public override void HideMission() => calls.Add("hide");
        public override void ShowMission() => calls.Add("show");
        public override void RestartMission() => calls.Add("restart");

        public override void OnPlayerInMissionTrigger(MissionTrigger trigger, bool inTrigger) =>
            calls.Add(inTrigger ? "in" : "out");
    }

    protected sealed class RecordingRace : BareRace
    {
        public readonly List<string> calls = new();

        public override void FinishMission(MissionResult result) => calls.Add("finish " + result);
        public override void ExitRace() => calls.Add("exit race");

        protected override void OnEnabled() { }

    }

    /// <summary>An inactive mission object named after its id; the caller fills it and switches it on.</summary>
    protected static T MissionObjectOf<T>(string id, Transform? parent = null) where T : Mission, new()
    {
        var o = new SceneObject("Mission " + id);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.SetLive(false);
        var mission = o.Attach<T>();
        mission.missionID = id;
        return mission;
    }

    protected static void Steps(int n = 3) => Engine.Loop.RunFrames(n, Engine.Time.FixedDelta);
}
