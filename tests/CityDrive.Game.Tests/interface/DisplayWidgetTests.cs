/*
 * Checks the small interface widgets that turn a value into something seen: slider texts and
 * gradients, timers, dots, random pictures, a needle, toggle groups and a copied rectangle. A test
 * makes its own InterfaceFixture, builds elements with it, sets a value, steps frames of 1/60 s
 * and reads back the text, colour, scale or events. Widgets that read their settings on waking are
 * built on an object that is off and switched on last. Where a clock would blur the expected text,
 * the time scale is set to 0 and the timer field is written directly.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.@interface;

public class DisplayWidgetTests
{
    private static UiSlider Slider(InterfaceFixture f, float max, float value)
    {
        var slider = f.Element("slider").SceneObject.Attach<UiSlider>();
        // The maximum goes in before the value, so that a value such as 30 of 120 is set against
        // its final range.
        slider.MaxValue = max;
        slider.Value = value;
        return slider;
    }

    /// <summary>
    /// Builds a widget of type T below the given parent, with both a text and an image beside it so
    /// that the same helper serves widgets that write and widgets that colour. The setup runs while
    /// the object is off, so the widget wakes with its settings already made.
    /// </summary>
    private static T OnChild<T>(InterfaceFixture f, Component parent, Action<T>? setup = null) where T : Behaviour, new()
    {
        var rect = f.Element(typeof(T).Name, parent.Transform);
        rect.SceneObject.SetLive(false);
        rect.SceneObject.Attach<UiText>();
        rect.SceneObject.Attach<UiImage>();
        var c = rect.SceneObject.Attach<T>();
        setup?.Invoke(c);
        rect.SceneObject.SetLive(true);
        return c;
    }

    /// <summary>
    /// PERCENT shows value / maximum × 100, so 30 of 120 gives 25. With integerOnly the fraction is
    /// cut, not rounded: 45.6 shows as 45, and 7.9 of 12.5 as 7/12.
    /// </summary>
    [Theory]
    [InlineData(SliderText.SliderTextType.PERCENT, true, "{0}", 0.456f, 1f, "45")]
    [InlineData(SliderText.SliderTextType.PERCENT, false, "{0}", 0.456f, 1f, "45.6")]
    [InlineData(SliderText.SliderTextType.PERCENT, true, "{0}%", 30f, 120f, "25%")]
    [InlineData(SliderText.SliderTextType.SHOW_WITH_MAX, true, "{0}/{1}", 7.9f, 12.5f, "7/12")]
    [InlineData(SliderText.SliderTextType.SHOW_VALUE_ONLY, false, "{0:0.0}km", 3.14159f, 10f, "3.1km")]
    [InlineData(SliderText.SliderTextType.PERCENT, false, "{0}", 0f, 0f, "0")]      // a maximum of 0 is no NaN
    [InlineData(SliderText.SliderTextType.SHOW_VALUE_ONLY, false, "{0:0.0", 2.5f, 10f, "2.5")] // a bad format shows the number
    public void Slider_texts_show_the_value_by_their_format(SliderText.SliderTextType type, bool integerOnly, string format, float value, float max, string expected)
    {
        using var f = new InterfaceFixture();
        var slider = Slider(f, max, value);
        var text = OnChild<SliderText>(f, slider, t =>
        {
            t.type = type;
            t.integerOnly = integerOnly;
            t.format = format;
        });
        InterfaceFixture.Frames(1);
        Assert.Equal(expected, text.text!.Text);
    }

    [Fact]
    public void A_bad_format_is_reported_once_and_gradients_of_an_empty_slider_stay_finite()
    {
        using var f = new InterfaceFixture();
        using (var log = new LogCapture())
        {
            var slider = Slider(f, 10f, 1f);
            // The format asks for a second argument that this text does not supply, so formatting
            // it fails.
            var text = OnChild<SliderText>(f, slider, t => t.format = "{1}");
            var fill = OnChild<SliderFillGradient>(f, slider, g => g.gradient = ColorGradient.Between(Color.Red, Color.Green));
            for (var i = 0; i < 30; i++)
            {
                // The value differs on every one of the 30 frames, so the text has to be made anew
                // each time; a warning for each failure would pile up instead of staying at one.
                slider.Value = i % 10;
                InterfaceFixture.Frames(1);
            }
            Assert.Single(log.Warnings);
            // With a maximum of 0 the fill is a division by zero. The colour must stay finite and
            // the text must fall back to 0.
            slider.MaxValue = 0f;
            InterfaceFixture.Frames(2);
            var c = fill.image!.Color;
            Assert.True(float.IsFinite(c.r) && float.IsFinite(c.g));
            Assert.Equal("0", text.text!.Text);
        }
    }

    /// <summary>
    /// With inverseTimer the text counts down: 30 s into 90 leaves 60, shown as 01:00. Without it
    /// the elapsed time shows, so 65 s is 01:05.
    /// </summary>
    [Theory]
    [InlineData(90f, true, 30f, "01:00")]
    [InlineData(90f, false, 65f, "01:05")]
    public void Slider_timer_shows_minutes_and_seconds(float seconds, bool inverseTimer, float after, string expected)
    {
        using var f = new InterfaceFixture();
        var host = f.Element("timer");
        host.SceneObject.SetLive(false);
        // The slider is never handed to the timer; it is a child of the timer's object, and the
        // timer has to find it there.
        var slider = f.Element("slider", host.Transform).SceneObject.Attach<UiSlider>();
        var timer = host.SceneObject.Attach<SliderTimer>();
        timer.timerText = f.Element("text", host.Transform).SceneObject.Attach<UiText>();
        timer.inverseTimer = inverseTimer;
        // The host is off and the test does not switch it on itself, so StartTimer has to do that
        // for the text to be updated.
        timer.StartTimer(seconds);
        Engine.Time.Scale = 0f; // the clock stands where it is set
        timer.timer = after;
        InterfaceFixture.Frames(1);
        Assert.Equal(expected, timer.timerText.Text);
        // The slider follows the elapsed share in both modes, whatever the text counts: 30 / 90 is
        // 0.3333 even when the text runs backwards.
        Assert.Equal(after / seconds, slider.Value, 4);
    }

    [Fact]
    public void Slider_timer_finishes_once_and_stops()
    {
        using var f = new InterfaceFixture();
        var host = f.Element("timer");
        host.SceneObject.SetLive(false);
        // This timer has neither a slider nor a text, so it also shows that both are optional.
        var timer = host.SceneObject.Attach<SliderTimer>();
        var finished = 0;
        timer.onFinished.Subscribe(() => finished++);
        timer.StartTimer(0.5f);
        // Half a second is 30 frames. The other 10 leave room for a second finish to show up, if
        // the timer did not stop.
        InterfaceFixture.Frames(40);
        Assert.Equal(1, finished);
        Assert.False(host.SceneObject.LiveSelf);
        Assert.Equal(0f, timer.timer);
    }

    /// <summary>
    /// The minute form starts above 60, not at it: 60 is still "60", while 61 is "1:01". Fractions
    /// are cut, so 59.99 stays "59".
    /// </summary>
    [Theory]
    [InlineData(59.99f, "59")]
    [InlineData(60f, "60")]
    [InlineData(61f, "1:01")]
    [InlineData(3599f, "59:59")]
    public void Timer_text_shows_seconds_up_to_a_minute_then_minutes(float time, string expected)
    {
        using var f = new InterfaceFixture();
        var text = f.Element("elapsed").SceneObject.Attach<UiText>();
        var timer = text.SceneObject.Attach<TimerText>();
        Engine.Time.Scale = 0f;
        timer.timer = time;
        InterfaceFixture.Frames(1);
        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void Dots_cycle_one_step_per_update_time()
    {
        using var f = new InterfaceFixture();
        var rect = f.Element("dots");
        rect.SceneObject.SetLive(false);
        var text = rect.SceneObject.Attach<UiText>();
        // The step time is set while the object is off, so the first step is already timed by 0.25
        // s.
        text.SceneObject.Attach<DotAnimationText>().updateTime = 0.25f;
        rect.SceneObject.SetLive(true);
        var seen = new List<string> { text.Text };
        for (var i = 0; i < 4; i++)
        {
            // A step takes 15 frames, and the 16th is slack against rounding. After four rounds
            // the slack is 4 frames, still well short of an extra step.
            InterfaceFixture.Frames(16);
            seen.Add(text.Text);
        }
        Assert.Equal(new[] { "", ".", "..", "...", "" }, seen);
    }

    [Fact]
    public void Random_images_never_show_the_same_sprite_twice_running()
    {
        using var f = new InterfaceFixture();
        // The fixed seed makes the run repeatable. With two sprites and no repeats the order is
        // forced to alternate, so the expected list does not hang on the numbers drawn.
        RandomSource.Shared.SetSeed(7);
        var texture = new ImageTexture(2, 2);
        var sprites = new[] { new UiSprite(texture, "a"), new UiSprite(texture, "b") };
        var rect = f.Element("picture");
        rect.SceneObject.SetLive(false);
        rect.SceneObject.Attach<UiImage>();
        var random = rect.SceneObject.Attach<RandomImage>();
        random.images = sprites;
        rect.SceneObject.SetLive(true);
        Assert.Equal(1, random.currentIndex); // the first pick is never index 0
        var shown = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            random.RefreshImage();
            shown.Add(random.image!.Sprite!.Name);
        }
        Assert.Equal(new[] { "a", "b", "a", "b", "a", "b" }, shown);
    }

    [Fact]
    public void The_needle_turns_from_min_to_max_on_its_axis()
    {
        using var f = new InterfaceFixture();
        var needle = f.Element("needle").SceneObject.Attach<RotationController>();
        needle.type = RotationController.Type.Z;
        needle.min = 120f;
        needle.max = -120f;
        // Sets the needle, lets one frame apply it and returns the signed turn from 0, so that an
        // angle of 240 reads as -120 and can be compared with min and max.
        float AngleAt(float value)
        {
            needle.NormalizedValue = value;
            InterfaceFixture.Frames(1);
            return MathUtil.AngleDifference(0f, needle.Transform.Angles.Z);
        }
        Assert.Equal(120f, AngleAt(0f), 2);
        Assert.Equal(0f, AngleAt(0.5f), 2);
        // Three quarters of the way from 120 to -120 is 120 - 0.75 × 240 = -60.
        Assert.Equal(-60f, AngleAt(0.75f), 2);
        // A value of 1.5 is held at 1, so the needle stops at max instead of turning on to -240.
        Assert.Equal(-120f, AngleAt(1.5f), 2);
    }

    /// <summary>
    /// Makes toggles named t0, t1 and so on, which write "t0+" or "t0-" into the shared list when
    /// they announce a value. The order in that list is what the tests compare.
    /// </summary>
    private static UiToggle[] Toggles(InterfaceFixture f, UiRect parent, int count, List<string> events)
    {
        var toggles = new UiToggle[count];
        for (var i = 0; i < count; i++)
        {
            var t = f.Element("t" + i, parent.Transform).SceneObject.Attach<UiToggle>();
            // The name is a local of the loop body, so each handler keeps its own. Capturing i
            // would give all handlers its final value.
            var name = "t" + i;
            t.onValueChanged.Subscribe(on => events.Add(name + (on ? "+" : "-")));
            toggles[i] = t;
        }
        return toggles;
    }

    [Fact]
    public void A_toggle_group_controller_chooses_the_first_and_makes_every_toggle_announce_itself()
    {
        using var f = new InterfaceFixture();
        var events = new List<string>();
        var holder = f.Element("tabs");
        holder.SceneObject.SetLive(false);
        var toggles = Toggles(f, holder, 3, events);
        // Toggle 2 is set on without an event, so the list is still empty when the controller
        // wakes.
        toggles[2].SetOnQuietly(true);
        holder.SceneObject.Attach<ToggleGroupController>();
        holder.SceneObject.SetLive(true);
        // Three toggles give five events: each announces its state once, and the two that really
        // change, t0 turning on and t2 turning off, announce that as well.
        Assert.Equal(new[] { "t0+", "t0+", "t1-", "t2-", "t2-" }, events);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 2)]
    [InlineData(-3, 0)]
    public void A_toggle_group_selection_chooses_the_stored_toggle_clamped(int stored, int chosen)
    {
        using var f = new InterfaceFixture();
        GameData.ResetLiveStore();
        // The index is stored before the holder goes live, because the selection reads it on
        // waking. With three toggles, 9 is held at 2 and -3 at 0.
        GameData.SetInt("quality_tab", stored);
        var events = new List<string>();
        var holder = f.Element("quality");
        holder.SceneObject.SetLive(false);
        var toggles = Toggles(f, holder, 3, events);
        var selection = holder.SceneObject.Attach<ToggleGroupSelection>();
        selection.prefsTag = "quality_tab";
        holder.SceneObject.SetLive(true);
        // The toggles all announce themselves as off before the stored one is chosen, so listeners
        // start from a known state.
        Assert.Equal(new[] { "t0-", "t1-", "t2-" }, events.Take(3));
        for (var i = 0; i < 3; i++) Assert.Equal(i == chosen, toggles[i].IsOn);

        // Leaving, it stores the first toggle that is on; with none on it stores nothing.
        toggles[chosen].IsOn = false;
        // The chosen toggle goes off first: for -3 it is toggle 0 itself, and the reverse order
        // would leave none on.
        toggles[0].IsOn = true;
        holder.SceneObject.SetLive(false);
        Assert.Equal(0, GameData.GetInt("quality_tab", -1));
        holder.SceneObject.SetLive(true);
        Assert.True(toggles[0].IsOn);
        toggles[0].IsOn = false;
        toggles[1].IsOn = true;
        toggles[1].IsOn = false;
        holder.SceneObject.SetLive(false);
        // The 0 from the earlier leave is still there. Storing with none on would have replaced
        // it.
        Assert.Equal(0, GameData.GetInt("quality_tab", -1));
    }

    [Fact]
    public void Toggle_scaler_and_toggle_text_follow_the_toggle_on_game_time()
    {
        using var f = new InterfaceFixture();
        var rect = f.Element("tab");
        var toggle = rect.SceneObject.Attach<UiToggle>();
        var scaler = rect.SceneObject.Attach<ToggleScaler>();
        scaler.fadeSpeed = 2f;
        var label = f.Element("label", rect.Transform).SceneObject.Attach<UiText>();
        var toggleText = label.SceneObject.Attach<ToggleText>();
        toggleText.gradient = ColorGradient.Between(Color.Black, Color.White);
        toggle.IsOn = true;
        InterfaceFixture.Frames(15);
        // 15 frames are 0.25 s, which at a speed of 2 is half the fade, so the scale is half way
        // from 1 to 1.1.
        Assert.Equal(1.05f, rect.Transform.LocalScale.X, 3);
        Assert.Equal(1f, label.Color.r, 3);
        InterfaceFixture.Frames(30);
        Assert.Equal(1.1f, rect.Transform.LocalScale.X, 3);
        // With game time stopped the toggle changes but the scale must hold, even over 30 frames.
        Engine.Time.Scale = 0f;
        toggle.IsOn = false;
        InterfaceFixture.Frames(30);
        Assert.Equal(1.1f, rect.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Fill_gradients_colour_by_the_fill_and_a_copied_rectangle_follows_its_source()
    {
        using var f = new InterfaceFixture();
        var image = f.Element("fuel").SceneObject.Attach<UiImage>();
        image.Kind = ImageKind.Filled;
        image.FillFraction = 0.25f;
        var gradient = image.SceneObject.Attach<ImageFillGradient>();
        gradient.gradient = ColorGradient.Between(Color.Red, Color.Green);
        InterfaceFixture.Frames(1);
        // A fill of 0.25 lies a quarter of the way from red to green, leaving 0.75 red and 0.25
        // green.
        Assert.Equal(0.75f, image.Color.r, 3);
        Assert.Equal(0.25f, image.Color.g, 3);

        var source = f.Element("source", size: new Vector2(30f, 70f));
        source.AnchorOffset = new Vector2(200f, -100f);
        var copy = f.Element("copy");
        copy.SceneObject.Attach<RectTransformCopy>().fromTransform = source;
        InterfaceFixture.Frames(1);
        // World positions are compared, not anchor offsets, since the copy only has to cover the
        // same place.
        Assert.Equal(source.Position, copy.Position);
        Assert.Equal(new Vector2(30f, 70f), copy.SizeOffset);
    }
}
