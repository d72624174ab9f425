/*
 * Checks two thin static layers. GameState offers named properties that read and write the
 * GameData maps, so its tests compare a property with the raw key or the stored text. GameTimer
 * derives its gates from the engine's frame count and its time from the platform clock, so its
 * tests run frames or fix the clock.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Game.Tests.foundation;

public sealed class GameStateTests : SaveStoreTest
{
    /// <summary>
    /// Loaded up front, because a first load that came later would replace the values a test has
    /// set.
    /// </summary>
    public GameStateTests() => GameData.Load();

    [Fact]
    public void Nickname_defaults_to_Player_but_an_empty_text_stays_empty()
    {
        Assert.Equal("Player", GameState.Nickname);
        Assert.Equal(GameState.DEFAULT_NICHNAME, GameState.Nickname);
        GameState.Nickname = "";
        Assert.Equal("", GameState.Nickname);
    }

    [Fact]
    public void CurrentCar_is_no_text_on_a_fresh_store_which_differs_from_an_empty_text()
    {
        Assert.Null(GameState.CurrentCar);
        GameState.CurrentCar = "";
        Assert.Equal("", GameState.CurrentCar);
        GameState.CurrentCar = "sedan";
        Assert.Equal("sedan", GameData.GetString("player_car", null));
        // Null brings back the state of a fresh store, whereas the empty text above is a value of
        // its own.
        GameState.CurrentCar = null;
        Assert.Null(GameState.CurrentCar);
    }

    [Fact]
    public void CanisterCount_lives_under_its_hashed_key_in_the_int_map()
    {
        Assert.Equal(0, GameState.CanisterCount);
        GameState.CanisterCount = 3;

        // The entry is stored under this number as text, not under a readable name. Saves already
        // written hold the same key, so changing it would lose their counts.
        Assert.Equal(3, GameData.GetInt("-180093267", 0));
        GameData.Save();
        Assert.Contains("{\"key\":\"-180093267\",\"value\":3}", StoredDocument);
        Assert.DoesNotContain("canister_count", StoredDocument);
    }

    [Fact]
    public void Setters_reach_the_preferences_only_at_the_next_save()
    {
        GameState.Nickname = "Racer";
        Assert.False(GameData.HasLocalSave);
        GameData.Save();
        Assert.Contains("\"value\":\"Racer\"", StoredDocument);
    }
}

public sealed class GameTimerTests : IDisposable
{
    public GameTimerTests() => TestEngine.Reset();

    /// <summary>
    /// The clock is static, so an override must not outlast the test.
    /// </summary>
    public void Dispose() => SystemClock.Set(null);

    [Fact]
    public void The_frame_gates_open_on_multiples_of_5_10_and_20_together()
    {
        for (var frame = 1; frame <= 60; frame++)
        {
            // The frame count is 1 after the first run, so the loop variable and the engine's
            // count stay equal.
            Engine.Loop.RunFrame(1.0 / 60);
            Assert.Equal(frame, Engine.Time.FrameCount);
            Assert.Equal(frame % 5 == 0, GameTimer.ShortUpdateInterfal);
            Assert.Equal(frame % 10 == 0, GameTimer.MediumUpdateInterfal);
            Assert.Equal(frame % 20 == 0, GameTimer.LongUpdateInterval);
        }
    }

    [Theory]
    [InlineData(15, true, false, false)]
    [InlineData(30, true, true, false)]
    [InlineData(40, true, true, true)]
    [InlineData(41, false, false, false)]
    public void The_gates_on_chosen_frames(int frames, bool shortGate, bool mediumGate, bool longGate)
    {
        Engine.Loop.RunFrames(frames, 1.0 / 60);
        Assert.Equal((shortGate, mediumGate, longGate), (GameTimer.ShortUpdateInterfal, GameTimer.MediumUpdateInterfal, GameTimer.LongUpdateInterval));
    }

    [Fact]
    public void Now_is_the_platform_clock_in_UTC_ticks()
    {
        using (new FixedClock(FixedClock.NewYear2020)) Assert.Equal(637134336000000000, GameTimer.Now);
        var before = DateTime.UtcNow.Ticks;
        var first = GameTimer.Now;
        var second = GameTimer.Now;
        // The fixed clock has been disposed by now, so the value is held between two readings of
        // the real one.
        Assert.InRange(first, before, DateTime.UtcNow.Ticks);
        Assert.True(second >= first);
    }
}
