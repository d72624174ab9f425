/*
 * Checks the daily bonus: which tile is due at a given time, what claiming it pays, and how the
 * streak advances, wraps or starts over. The last claim time and the stage are static and saved
 * through GameData, and the clock is pinned to a fixed start. A test therefore writes the saved
 * values and the clock first, then calls Build, whose controller works from them once it goes
 * live. Later steps move the clock and run frames so that the same controller picks up the change.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.Tests.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.garage;

public sealed class DailyBonusTests : CatalogueTest
{
    private const long Hour = TimeSpan.TicksPerHour;
    private static readonly long Start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;
    private TimedBonusController controller = null!;
    private MoneyTimedBonus[] tiles = [];

    public DailyBonusTests()
    {
        GameData.Load();
        SystemClock.Set(Start);
    }

    public override void Dispose()
    {
        // The clock is static too, so the pinned time is cleared here before it can reach another
        // test.
        SystemClock.Set(null);
        base.Dispose();
    }

    /// <summary>
    /// Wires the controller and its tiles under a root that is off, then switches it on and runs
    /// two frames. The tile at index 3 gives 3 canisters; the others give 500 times their day, so
    /// tile 0 pays 500 and tile 6 pays 3500.
    /// </summary>
    private void Build(int count = 7)
    {
        var root = new SceneObject("Bonus");
        root.SetLive(false);
        controller = root.Attach<TimedBonusController>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        panel.Attach<UiRect>();
        controller.mainUI = panel.Attach<CityDrive.Game.@interface.GUIGroup>();
        controller.mainUI.fade = false;
        // The panel starts hidden, so a test that finds it shown knows the controller opened it.
        panel.SetLive(false);
        controller.lockedUI = Child(root, "Locked");
        controller.unlockedUI = Child(root, "Unlocked");
        controller.timeText = Child(root, "Time").Attach<UiText>();
        tiles = new MoneyTimedBonus[count];
        for (var i = 0; i < count; i++)
        {
            var o = Child(root, "Day " + (i + 1));
            tiles[i] = i == 3 ? o.Attach<CanisterTimedBonus>() : o.Attach<MoneyTimedBonus>();
            tiles[i].money = i == 3 ? 3 : 500 * (i + 1);
            tiles[i].day = i + 1;
            tiles[i].earn = Child(o, "Earn").Attach<UiRect>();
            tiles[i].earned = Child(o, "Earned").Attach<UiRect>();
        }
        root.SetLive(true);
        Frames(2);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// Folds two answers into one number: the zero-based index of the tile due, or -1 when none is,
    /// which keeps stage 0 apart from "nothing due".
    /// </summary>
    private int Due() => controller.IsDailyBonusAvailable ? TimedBonusController.BonusStage : -1;

    [Fact]
    public void The_first_start_gives_tile_one_and_a_claim_books_it_once_and_hides_the_panel()
    {
        // Pins the hashed form of both names, so a change in the hashing shows up here.
        Assert.Equal("-676987505", HashedKey.Of("daily_bonus"));
        Assert.Equal("1947983038", HashedKey.Of("daily_bonus_stage"));
        Build();
        Assert.Equal(0, Due());
        Assert.True(controller.mainUI!.IsShown);
        Assert.True(controller.unlockedUI!.LiveSelf);
        Assert.True(tiles[0].earn!.SceneObject.LiveSelf);

        // Another tile's button pays nothing.
        tiles[2].Earn();
        Assert.Equal(5000, PlayerMoney.Money);
        tiles[0].Earn();
        tiles[0].Earn();
        Assert.Equal(5500, PlayerMoney.Money);
        Assert.Equal(Start, TimedBonusController.LastBonusTime);
        Assert.Equal(1, TimedBonusController.BonusStage);
        Testing.FrameRunner.RunSeconds(1.1);
        Assert.False(controller.mainUI.IsShown);
        // Loading again without an explicit save shows that the claim itself stored the new stage.
        GameData.Load();
        Assert.Equal(1, TimedBonusController.BonusStage);
    }

    /// <summary>
    /// Pairs the time since the last claim with the expected Due. Exactly 24 hours is still too
    /// early and one tick more is enough; at exactly 48 hours the streak falls back to tile 0. The
    /// negative row is a clock that was set back.
    /// </summary>
    public static TheoryData<long, int> Elapsed() => new()
    {
        { 24 * Hour, -1 },
        { 24 * Hour + 1, 3 },
        { 47 * Hour + 59 * TimeSpan.TicksPerMinute, 3 },
        { 48 * Hour, 0 },
        { 90 * Hour, 0 },
        { -5 * Hour, -1 },
    };

    [Theory]
    [MemberData(nameof(Elapsed))]
    public void The_next_tile_is_due_after_a_day_and_the_streak_starts_over_after_two(long elapsed, int due)
    {
        TimedBonusController.LastBonusTime = Start;
        TimedBonusController.BonusStage = 3;
        SystemClock.Set(Start + elapsed);
        Build();
        Assert.Equal(due, Due());
        // With the clock 5 hours before the last claim, the wait is 24 + 5 hours, and the hours
        // are not cut at a full day.
        if (elapsed < 0) Assert.Equal("29:00:00", controller.timeText!.Text);
    }

    [Fact]
    public void A_tile_due_twice_in_a_session_advances_the_streak_once_and_the_last_tile_wraps()
    {
        TimedBonusController.LastBonusTime = Start - 25 * Hour;
        TimedBonusController.BonusStage = 6;
        Build();
        Assert.Equal(6, Due());
        tiles[6].Earn();
        Assert.Equal(0, TimedBonusController.BonusStage);

        // A day later the first tile is due; claimed, the streak moves on by one.
        SystemClock.Set(Start + 25 * Hour);
        Testing.FrameRunner.RunSeconds(1.1);
        Assert.Equal(0, Due());
        tiles[0].Earn();
        Assert.Equal(1, TimedBonusController.BonusStage);
        // The tile's old listener is gone: its button now does nothing.
        tiles[0].onEarned.Invoke();
        Assert.Equal(1, TimedBonusController.BonusStage);
    }

    [Fact]
    public void A_canister_tile_adds_canisters_and_the_countdown_reads_hours_minutes_seconds()
    {
        TimedBonusController.LastBonusTime = Start - 25 * Hour;
        TimedBonusController.BonusStage = 3;
        Build();
        var before = GameState.CanisterCount;
        tiles[3].Earn();
        Assert.Equal(before + 3, GameState.CanisterCount);
        Assert.Equal(5000, PlayerMoney.Money);

        // The argument is the remaining time in ticks. Minutes and seconds are padded to two
        // digits, hours are not.
        controller.UpdateTimer(10 * TimeSpan.TicksPerSecond);
        Assert.Equal("0:00:10", controller.timeText!.Text);
        controller.UpdateTimer(5 * Hour + 3 * TimeSpan.TicksPerMinute + 9 * TimeSpan.TicksPerSecond);
        Assert.Equal("5:03:09", controller.timeText.Text);
        Assert.True(controller.lockedUI!.LiveSelf);
    }
}
