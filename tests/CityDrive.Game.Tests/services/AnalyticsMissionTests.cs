/*
 * Runs missions from StartMission to FinishMission and checks which analytics events come out, in
 * which order, and that a failing sink does not disturb the pay-out. The constructor drops old
 * completion handlers before it attaches its own manager, since the handlers are static and a
 * leftover manager would report the same completion twice. Dispose takes the sink out before the
 * base cleans up.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.services;
using CityDrive.Game.Tests.missions;
using CityDrive.Platform.Core;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.services;

/// <summary>The mission events as real runs raise them, on foot in the controller's scene.</summary>
public sealed class AnalyticsMissionTests : MissionFixture
{
    private readonly RecordingAnalytics sink = new();

    public AnalyticsMissionTests()
    {
        GameState.CurrentCar = "a";
        CityDrive.Game.missions.Mission.RemoveCompletionHandlers();
        new SceneObject("Analytics").Attach<OrvelAnalyticsManager>();
        Analytics.Sink = sink;
    }

    public override void Dispose()
    {
        Analytics.Sink = null!;
        base.Dispose();
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => throw new InvalidOperationException("service down");
    }

    [Fact]
    public void A_first_success_is_completed_before_it_is_finished_and_the_next_start_is_no_longer_first()
    {
        var mission = Build();
        mission.StartMission();
        // The success marks the mission completed, so the second start below loses its "firstly",
        // and so does the cancelled end.
        mission.FinishMission(MissionResult.SUCCESS);
        mission.StartMission();
        mission.FinishMission(MissionResult.CANCEL);

        // On foot: the ends carry the mission alone.
        Assert.Equal(
        [
            "mission_start_firstly mission=\"errand\" car=\"a\"",
            "mission_completed mission=\"errand\" car=\"a\"",
            "mission_finished mission=\"errand\"",
            "mission_start mission=\"errand\" car=\"a\"",
            "mission_exit mission=\"errand\"",
        ], sink.Events);
    }

    [Fact]
    public void A_finish_whose_analytics_fail_still_pays_records_and_saves_once()
    {
        var mission = Build(m => m.finalReward = 100);
        // The start goes out while the recording sink is still in place. Only the completion and
        // the end then meet the throwing one, which makes the two errors counted below.
        mission.StartMission();
        Analytics.Sink = new ThrowingSink();
        var money = PlayerMoney.Money;
        Calls.Clear();
        mission.FinishMission(MissionResult.SUCCESS);

        Assert.Equal(money + 200, PlayerMoney.Money);
        Assert.True(mission.IsCompleted);
        Assert.Equal(1, Saves);
        Assert.Equal(2, Lines(LogLevel.Error).Count(l => l.StartsWith("Analytics event \"mission_", StringComparison.Ordinal)));
        // The exception has to be caught around the sending itself; had it left the manager's
        // handler, the event's raiser would have logged it in these words.
        Assert.DoesNotContain(Lines(LogLevel.Error), l => l.StartsWith("A handler of", StringComparison.Ordinal));
    }
}
