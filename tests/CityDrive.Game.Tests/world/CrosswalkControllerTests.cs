/*
 * Drives a CrosswalkController through simulated time and checks that its phase states reach the
 * road points, crossings and signal heads it lists. Junction builds a switched-off object, fills
 * its phases and switches it on; the tests then advance the engine or push a phase state directly,
 * and read the listed components. The engine is shared state, so the constructor resets it before
 * each test.
 */
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.world;

public sealed class CrosswalkControllerTests
{
    public CrosswalkControllerTests() => TestEngine.Reset();

    // A junction of n phases with one road point, one crossing and one head each, woken with its lists filled.
    private static (CrosswalkController Junction, TrafficPoint[] Points, CrosswalkLine[] Lines, TrafficLight[] Lights) Junction(int phases)
    {
        var o = new SceneObject("junction");
        // A component attached to a live object wakes inside Attach, which here would be with
        // phases still empty; the object stays off until the loop has filled them.
        o.SetLive(false);
        var c = o.Attach<CrosswalkController>();
        var points = new TrafficPoint[phases];
        var lines = new CrosswalkLine[phases];
        var lights = new TrafficLight[phases];
        for (var i = 0; i < phases; i++)
        {
            points[i] = new SceneObject("point").Attach<TrafficPoint>();
            lines[i] = new SceneObject("crossing").Attach<CrosswalkLine>();
            lights[i] = new SceneObject("head").Attach<TrafficLight>();
            var phase = new CrosswalkController.PhaseConfig();
            phase.points.Add(points[i]);
            phase.crosswalks.Add(lines[i]);
            phase.lights.Add(lights[i]);
            c.phases.Add(phase);
        }
        o.SetLive(true);
        return (c, points, lines, lights);
    }

    // The phase states at the middle of each stretch of the timetable, seconds from the start.
    [Theory]
    [InlineData(1, new[] { 7.5f, 16.5f, 18.75f, 21f, 30f }, new[] { "GREEN", "YELLOW", "RED", "YELLOW", "GREEN" })]
    [InlineData(2, new[] { 7.5f, 16.5f, 18.75f, 21f, 30f, 39f, 41.25f, 43.5f }, new[] { "GREEN/RED", "YELLOW/RED", "RED/RED", "RED/YELLOW", "RED/GREEN", "RED/YELLOW", "RED/RED", "YELLOW/RED" })]
    public void Phases_cycle_green_yellow_all_red_then_the_next_one_yellow_and_green(int phases, float[] at, string[] expected)
    {
        // The midpoints imply 15 s of green, 3 s of yellow, 1.5 s of all red and 3 s of yellow:
        // 7.5 is the middle of 0 to 15, 16.5 of 15 to 18, 18.75 of 18 to 19.5 and 21 of 19.5 to
        // 22.5.
        var (j, points, lines, lights) = Junction(phases);
        var now = 0f;
        for (var k = 0; k < at.Length; k++)
        {
            FrameRunner.RunSeconds(at[k] - now);
            now = at[k];
            var states = string.Join("/", j.phases.Select(p => p.State.ToString()));
            Assert.Equal(expected[k], states);
            for (var i = 0; i < phases; i++)
            {
                // Points and crossings know open or closed, so yellow counts as closed for both;
                // the head carries the state itself.
                var green = j.phases[i].State == CrosswalkPhaseState.GREEN;
                Assert.Equal(green, points[i].IsCurrentCrosswalkPhase);
                Assert.Equal(green, lines[i].AvailableToCross);
                Assert.Equal(j.phases[i].State, lights[i].state);
                Assert.True(points[i].IsCrosswalk);
            }
        }
    }

    [Fact]
    public void A_crossing_hears_every_push_and_a_head_no_junction_lists_stays_dark()
    {
        var (j, _, lines, lights) = Junction(1);
        var heard = new List<bool>();
        // Joined after the junction woke, and no frame runs afterwards, so the two direct pushes
        // make the whole list; the second repeats RED and is still passed on.
        lines[0].onStateChanged += (_, open) => heard.Add(open);
        j.phases[0].SetCurrentState(CrosswalkPhaseState.RED);
        j.phases[0].SetCurrentState(CrosswalkPhaseState.RED);
        Assert.Equal([false, false], heard);
        Assert.True(lights[0].Active);

        var lit = new List<string>();
        var stray = new SceneObject("stray head").Attach<TrafficLight>();
        stray.onRedLightActive.Subscribe(on => lit.Add("red " + on));
        stray.onGreenLightActive.Subscribe(on => lit.Add("green " + on));
        stray.OnStateUpdated();
        Assert.Equal(["red False", "green False"], lit);
    }

    [Fact]
    public void A_destroyed_head_is_skipped_and_a_junction_without_phases_does_nothing()
    {
        var (j, _, _, lights) = Junction(2);
        lights[0].SceneObject.Destroy();
        Engine.Loop.RunFrame(1.0 / 60);
        // One frame plus 20 s lands at about 20.02 s, inside the 19.5 to 22.5 stretch where the
        // second phase is yellow, so the timetable ran on past the destroyed head.
        FrameRunner.RunSeconds(20f);
        Assert.Equal(CrosswalkPhaseState.YELLOW, lights[1].state);

        var empty = new SceneObject("empty junction").Attach<CrosswalkController>();
        FrameRunner.RunSeconds(30f);
        Assert.Null(empty.CurrentPhase);
    }
}
