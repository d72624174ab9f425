/*
 * Checks when MissionPopupController shows its popups after a mission's first completion, and when
 * it switches the column layout off and on. Missions here are never run: they raise the completion
 * themselves, and the controller picks the popups that list the mission. Time then moves by
 * simulated frames, so the checks sit just before and just after each expected moment.
 */
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using static CityDrive.Game.Tests.missions.MissionDisplayRig;

namespace CityDrive.Game.Tests.missions;

public sealed class MissionPopupControllerTests : SaveStoreTest
{
    /// <summary>
    /// The base class looks after the save store, so the engine is reset here before a test and
    /// again in Dispose.
    /// </summary>
    public MissionPopupControllerTests() => TestEngine.Reset();

    public override void Dispose()
    {
        TestEngine.Reset();
        base.Dispose();
    }

    /// <summary>A mission that reports its first completion.</summary>
    private sealed class CompletingMission : BareMission
    {
        /// <summary>
        /// Raises the completion directly, with no start, reward or save around it.
        /// </summary>
        public void Complete() => RaiseComplete(this);
    }

    private static CompletingMission Completing(string id)
    {
        var o = new SceneObject(id);
        // Off until missionID is set, so that the mission does not wake without its id.
        o.SetLive(false);
        var m = o.Attach<CompletingMission>();
        m.missionID = id;
        o.SetLive(true);
        return m;
    }

    private static void Seconds(double s) => FrameRunner.RunSeconds(s);

    [Fact]
    public void The_popups_of_a_first_completion_come_a_fifth_of_a_second_apart_with_the_layout_off_meanwhile()
    {
        var parcels = Completing("parcels");
        var taxi = Completing("taxi");
        var canvas = Canvas();
        var root = Element("popups", canvas.Transform);
        root.SetLive(false);
        var layout = root.Attach<UiColumnLayout>();
        var controller = root.Attach<MissionPopupController>();
        TimedPopup Popup(string name, params Mission[] missions)
        {
            var p = Panel<TimedPopup>(root, name);
            // Longer than the whole test of about 10.6 s, so no popup runs out while the layout is
            // being checked.
            p.durationSeconds = 60f;
            controller.popups.Add(new MissionPopupController.Popup { popup = p, missions = missions.ToList() });
            return p;
        }
        var first = Popup("first", parcels);
        var other = Popup("other", taxi);
        // Second in line for parcels although third in the list: the taxi popup between them takes
        // no slot. It is due at 0.2 s, and the checks are at 0.1 s and 0.25 s.
        var second = Popup("second", taxi, parcels);
        controller.layout = layout;
        root.SetLive(true);
        Assert.False(first.SceneObject.LiveSelf);
        Assert.False(second.SceneObject.LiveSelf);

        parcels.Complete();
        Seconds(0.1);
        Assert.True(first.IsShown);
        Assert.False(second.SceneObject.LiveSelf);
        Seconds(0.15);
        Assert.True(second.IsShown);
        Assert.False(other.SceneObject.LiveSelf);

        Assert.True(layout.Enabled);
        // The clock now stands at 2.45 s, just past the switch-off at 2.4 s for two popups.
        Seconds(2.2); // off at (0.2 + 1) × 2 s
        Assert.False(layout.Enabled);
        // This makes 10.35 s, just short of the 10.4 s at which the layout returns; the next 0.2 s
        // passes it.
        Seconds(7.9); // on again at 0.2 × 2 + 10 s
        Assert.False(layout.Enabled);
        Seconds(0.2);
        Assert.True(layout.Enabled);
    }

    [Fact]
    public void A_disabled_controller_shows_nothing()
    {
        var parcels = Completing("parcels");
        var root = Element("popups", Canvas().Transform);
        root.SetLive(false);
        var controller = root.Attach<MissionPopupController>();
        var popup = Panel<TimedPopup>(root, "popup");
        controller.popups.Add(new MissionPopupController.Popup { popup = popup, missions = [parcels] });
        root.SetLive(true);
        // Disabled after it has woken, so a completion raised later must no longer reach the
        // popups.
        controller.Enabled = false;

        parcels.Complete();
        Seconds(0.5);

        Assert.False(popup.SceneObject.LiveSelf);
    }
}
