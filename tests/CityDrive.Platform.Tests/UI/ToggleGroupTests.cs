/*
 * Checks how toggles in a group share one choice, how their change events are raised, and how a
 * toggle behaves outside a group. Build makes a group with its toggles on a fresh canvas and has
 * each toggle write its name with "+" or "-" into the shared events list, so a test can check the
 * order of changes as well as the final state. Tests clear the list after their setup steps when
 * only later changes matter.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Tests.UI;

public class ToggleGroupTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> events = new();

    private (UiToggleGroup Group, UiToggle[] Toggles) Build(bool allowSwitchOff, int count = 3)
    {
        var canvas = UiFixture.Start();
        var holder = UiFixture.Element(canvas.Transform, "group");
        var group = holder.SceneObject.Attach<UiToggleGroup>();
        group.AllowNone = allowSwitchOff;
        var toggles = new UiToggle[count];
        for (var i = 0; i < count; i++)
        {
            var toggle = UiFixture.Element(holder.Transform, "t" + i).SceneObject.Attach<UiToggle>();
            toggle.Group = group;
            // Declared inside the loop so each handler captures its own name. A handler using i
            // directly would read the loop's final value, 3 for three toggles.
            var name = "t" + i;
            toggle.onValueChanged.Subscribe(on => events.Add(name + (on ? "+" : "-")));
            toggles[i] = toggle;
        }
        return (group, toggles);
    }

    [Fact]
    public void SwitchingOneOnSwitchesTheOthersOffFirst()
    {
        var (_, t) = Build(allowSwitchOff: false);
        t[0].IsOn = true;
        Assert.Equal(new[] { "t0+" }, events);
        events.Clear();

        t[2].IsOn = true;
        Assert.Equal(new[] { "t0-", "t2+" }, events);
        Assert.False(t[0].IsOn);
        Assert.True(t[2].IsOn);
    }

    [Fact]
    public void WithoutSwitchOffTheOnlyToggleOnStaysOnSilently()
    {
        var (group, t) = Build(allowSwitchOff: false);
        t[1].IsOn = true;
        events.Clear();

        t[1].IsOn = false;
        Assert.True(t[1].IsOn);
        Assert.Empty(events);

        // Tapping it does the same; tapping another one moves the choice.
        t[1].Submit();
        Assert.True(t[1].IsOn);
        // With AllowNone false, switching all off by code is held to the same rule as switching
        // the toggle itself off.
        group.TurnAllOff();
        Assert.True(t[1].IsOn);
        Assert.Empty(events);
    }

    [Fact]
    public void WithSwitchOffTheToggleGoesOffAndAllCanBeSwitchedOffByCode()
    {
        var (group, t) = Build(allowSwitchOff: true);
        t[0].IsOn = true;
        t[0].IsOn = false;
        Assert.Equal(new[] { "t0+", "t0-" }, events);
        Assert.False(group.AnyOn());

        t[2].IsOn = true;
        events.Clear();
        group.TurnAllOff();
        Assert.Equal(new[] { "t2-" }, events);
        Assert.False(group.AnyOn());
    }

    [Fact]
    public void ChangesRaiseOnlyOnAChangeUnlessRaisedByCodeOrSetSilently()
    {
        var (_, t) = Build(allowSwitchOff: true);
        t[0].IsOn = true;
        t[0].IsOn = true;
        Assert.Equal(new[] { "t0+" }, events);

        // The quiet set still moves the choice: t0 goes off too, and neither change reaches the
        // list.
        t[1].SetOnQuietly(true);
        Assert.True(t[1].IsOn);
        Assert.False(t[0].IsOn);
        Assert.Equal(new[] { "t0+" }, events);

        t[1].RaiseValueChanged();
        Assert.Equal(new[] { "t0+", "t1+" }, events);
    }

    [Fact]
    public void AGroupThatStartsWithNoneOnSwitchesTheFirstOnWhenSwitchOffIsNotAllowed()
    {
        var (_, t) = Build(allowSwitchOff: false);
        // Build runs no frame, so the group makes its starting choice only here.
        UiFixture.Frame();
        Assert.True(t[0].IsOn);
        Assert.Equal(new[] { "t0+" }, events);
    }

    [Fact]
    public void TheCheckGraphicShowsWhileOnAndTogglesOutsideAGroupFlipFreely()
    {
        var canvas = UiFixture.Start();
        var toggle = UiFixture.Element(canvas.Transform, "toggle").SceneObject.Attach<UiToggle>();
        var check = UiFixture.Element(toggle.Transform, "check").SceneObject.Attach<UiImage>();
        toggle.Graphic = check;
        // With no fade, a single frame is enough for the alpha to reach exactly 1 or 0.
        toggle.FadeDuration = 0f;
        toggle.IsOn = true;
        UiFixture.Frame();
        Assert.Equal(1f, check.DrawColor.a);
        toggle.Submit();
        UiFixture.Frame();
        Assert.False(toggle.IsOn);
        Assert.Equal(0f, check.DrawColor.a);
    }
}
