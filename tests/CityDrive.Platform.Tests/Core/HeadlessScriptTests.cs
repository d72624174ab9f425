/*
 * Replays a text input script through the engine and checks on which frame each line takes effect.
 * The script is fed before each frame runs, so that same frame sees the input. Parsing is all or
 * nothing: one unreadable line gives null and a logged error that names its number.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Core;

/// <summary>An input script's keyboard lines replayed without a window, frame by frame.</summary>
public sealed class HeadlessScriptTests
{
    public HeadlessScriptTests() => Engine.Reset();

    [Fact]
    public void key_press_release_and_type_lines_land_on_their_frames_and_window_lines_are_skipped()
    {
        using var log = new LogCapture();
        var script = HeadlessScript.Parse([
            "# a comment",
            "2 press W       # held",
            "+3 release W",
            "4 key L",
            "6 click 10 10",
            "6 shot street.png",
            "7 type hi",
        ])!;
        Assert.Equal(5, script.Count);
        var held = new List<bool>();
        var lights = new List<int>();
        string typed = "";
        for (int frame = 0; frame < 9; frame++)
        {
            script.Feed();
            Engine.Loop.RunFrame(1.0 / 60);
            held.Add(Engine.Keyboard.IsHeld(Key.W));
            if (Engine.Keyboard.WentDown(Key.L)) lights.Add(frame);
            typed += Engine.Input.Text.Typed;
        }
        // "+3" counts from the press on frame 2, so W is held on frames 2 to 4 and up from frame
        // 5.
        Assert.Equal([false, false, true, true, true, false, false, false, false], held);
        Assert.Equal([4], lights);
        // A key line presses and lets go by itself, so L must not stay down.
        Assert.False(Engine.Keyboard.IsHeld(Key.L));
        Assert.Equal("hi", typed);
        Assert.Equal(2, log.Texts(LogLevel.Info).Count(l => l.Contains("needs a window", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("x press W")]
    [InlineData("-1 key W")]
    [InlineData("3 key NoSuchKey")]
    [InlineData("3 key Left Shift")]
    [InlineData("3 jump")]
    [InlineData("3")]
    public void a_line_it_cannot_read_refuses_the_whole_script(string line)
    {
        using var log = new LogCapture();
        Assert.Null(HeadlessScript.Parse(["1 key W", line]));
        Assert.Contains(log.Errors, e => e.Contains("line 2", StringComparison.Ordinal));
    }
}
