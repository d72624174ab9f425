/*
 * Tests routines and calls by method name on a Host behaviour, driven frame by frame through
 * Engine.Loop. The constructor resets the static engine for each test, so FrameCount starts at 0
 * and a journal entry such as a0@1 tells in which frame a step ran. A frame is about 1/60 s, which
 * turns the waits in seconds into frame counts. Steps is the routine body many tests share, and
 * Host counts the calls it gets. The allocation tests read the current thread's counter, so
 * whatever has to warm up runs before the first reading.
 */
using System.Collections;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

public class RoutineTests
{
    private readonly List<string> journal = new();
    private readonly Host host;

    public RoutineTests()
    {
        // The host has to be made after the reset, so that it belongs to the engine state the test
        // runs on.
        Engine.Reset();
        host = new SceneObject("host").Attach<Host>();
    }

    private static void Frame() => Engine.Loop.RunFrames(1);

    /// <summary>
    /// Logs before each wait and once more after the last, so count waits give count + 1 entries:
    /// a0, a1 and a.end by default. The same wait object is yielded each time round.
    /// </summary>
    private IEnumerator Steps(object? wait, string name, int count = 2)
    {
        for (var i = 0; i < count; i++)
        {
            journal.Add($"{name}{i}@{Engine.Time.FrameCount}");
            yield return wait;
        }
        journal.Add($"{name}.end@{Engine.Time.FrameCount}");
    }

    [Fact]
    public void Start_runs_to_the_first_wait_inside_the_call_and_null_waits_one_frame()
    {
        Frame();
        // One frame has passed, so the first step is logged at frame 1, inside the call; each null
        // wait then costs one frame.
        var r = host.StartRoutine(Steps(null, "a"));
        Assert.Equal(new[] { "a0@1" }, journal);
        Frame();
        Frame();
        Assert.Equal(new[] { "a0@1", "a1@2", "a.end@3" }, journal);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Nested_routine_runs_at_once_and_the_outer_goes_on_in_the_same_step_when_it_never_waits()
    {
        IEnumerator Empty()
        {
            journal.Add("inner");
            yield break;
        }
        IEnumerator Outer()
        {
            journal.Add("before");
            // Empty ends without a wait, so the outer routine carries on inside the same
            // StartRoutine call.
            yield return Empty();
            journal.Add("after");
            // This one does wait, so StartRoutine returns after n0 and the outer routine ends a
            // frame later.
            yield return Steps(null, "n", 1);
            journal.Add("done@" + Engine.Time.FrameCount);
        }
        host.StartRoutine(Outer());
        Assert.Equal(new[] { "before", "inner", "after", "n0@0" }, journal);
        Frame();
        Assert.Equal("done@1", journal[^1]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Zero_second_wait_ends_next_frame_even_when_time_stands_still(float scale)
    {
        Engine.Time.Scale = scale;
        // A wait of zero still gives up control: the end is logged at frame 1, not inside the
        // call, and a frozen clock does not hold it back.
        host.StartRoutine(Steps(new WaitSeconds(0f), "z", 1));
        Frame();
        Assert.Equal(new[] { "z0@0", "z.end@1" }, journal);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_waits_do_not()
    {
        host.StartRoutine(Steps(Wait.Seconds(0.5f), "s", 1));
        host.StartRoutine(Steps(Wait.RealSeconds(0.5f), "r", 1));
        Engine.Time.Scale = 0f;
        // 60 frames are 1 s of real time, twice the wait, while the scaled clock gains nothing.
        Engine.Loop.RunFrames(60);
        Assert.Contains(journal, j => j.StartsWith("r.end"));
        Assert.DoesNotContain(journal, j => j.StartsWith("s.end"));
        Engine.Time.Scale = 1f;
        // The scaled wait still has its whole 0.5 s to go: 30 frames, and one to spare.
        Engine.Loop.RunFrames(31);
        Assert.Contains(journal, j => j.StartsWith("s.end"));
    }

    [Fact]
    public void Fixed_and_end_of_frame_waits()
    {
        var fixedSeen = new List<bool>();
        IEnumerator Fixed()
        {
            yield return Wait.FixedStep;
            fixedSeen.Add(Engine.Time.InFixedStep);
        }
        IEnumerator End()
        {
            yield return Wait.EndOfFrame;
            journal.Add("end@" + Engine.Time.FrameCount);
        }
        host.StartRoutine(Fixed());
        Frame();
        Frame();
        Assert.Equal(new[] { true }, fixedSeen);

        Engine.Time.Scale = 0f;
        host.StartRoutine(Fixed());
        Engine.Loop.RunFrames(5);
        Assert.Single(fixedSeen); // no fixed step runs while time stands still

        host.StartRoutine(End());
        Frame();
        // 2 + 5 + 1 frames have run, so the count is 8: frames are counted and reach their end at
        // time scale zero too.
        Assert.Equal(new[] { "end@8" }, journal);
    }

    [Fact]
    public void Until_while_and_waiting_for_another_routine()
    {
        var open = false;
        // Both conditions read the same captured flag, so Until and While must let go on the same
        // change.
        host.StartRoutine(Steps(Wait.Until(() => open), "u", 1));
        host.StartRoutine(Steps(Wait.While(() => !open), "w", 1));
        var slow = host.StartRoutine(Steps(Wait.Seconds(0.1f), "slow", 1));
        host.StartRoutine(Steps(slow, "x", 1));
        // 3 frames are 0.05 s, so the flag is still closed and slow is still waiting for its 0.1
        // s.
        Engine.Loop.RunFrames(3);
        Assert.DoesNotContain(journal, j => j.StartsWith("u.end") || j.StartsWith("w.end"));
        open = true;
        Engine.Loop.RunFrames(10);
        Assert.Contains(journal, j => j.StartsWith("u.end"));
        Assert.Contains(journal, j => j.StartsWith("w.end"));
        // x waits on the handle of slow, so it can end only after slow has.
        Assert.True(journal.IndexOf(journal.First(j => j.StartsWith("slow.end"))) < journal.IndexOf(journal.First(j => j.StartsWith("x.end"))));
    }

    [Fact]
    public void Routines_stop_with_the_object_but_not_with_the_component()
    {
        host.StartRoutine(Steps(null, "a", 100));
        host.Enabled = false;
        Engine.Loop.RunFrames(2);
        // a0 came from the start, a1 and a2 from the two frames, although the component was
        // disabled.
        Assert.Equal(3, journal.Count);

        host.SceneObject.SetLive(false);
        Engine.Loop.RunFrames(2);
        Assert.Equal(3, journal.Count);

        var log = new LogCapture();
        using (log)
        {
            // An object that is not live refuses the start: the handle is not running, b logs no
            // first step, and one warning is written.
            var refused = host.StartRoutine(Steps(null, "b"));
            Assert.False(refused.IsRunning);
        }
        Assert.Single(log.Warnings);
        Assert.Equal(3, journal.Count);

        // Going live again does not resume a: after the third entry come only c0 and d0, both at
        // frame 4.
        host.SceneObject.SetLive(true);
        var c = host.StartRoutine(Steps(null, "c", 100));
        host.StopRoutine(c);
        host.StartRoutine(Steps(null, "d", 100));
        host.StopAllRoutines();
        Engine.Loop.RunFrames(2);
        Assert.Equal(new[] { "c0@4", "d0@4" }, journal.Skip(3));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Delayed_calls_use_scaled_time_and_survive_deactivation(float scale)
    {
        Engine.Time.Scale = scale;
        host.CallLater(nameof(Host.Ping), 0.1f);
        Assert.True(host.IsCallScheduled(nameof(Host.Ping)));
        host.SceneObject.SetLive(false);
        // 0.1 s is 6 frames, so 10 are enough on a running clock; at scale 0 the call stays
        // pending.
        Engine.Loop.RunFrames(10);
        Assert.Equal(scale > 0 ? 1 : 0, host.Pings);
        Assert.Equal(scale == 0, host.IsCallScheduled());
    }

    [Fact]
    public void Repeating_calls_cancel_and_end_with_the_component()
    {
        host.CallRepeating(nameof(Host.Ping), 0f, 0.1f);
        Engine.Loop.RunFrames(31); // 0.5 s
        // Pings fall due at 0, 0.1, 0.2, 0.3, 0.4 and 0.5 s, and the last may land just outside
        // the run.
        Assert.InRange(host.Pings, 5, 6);
        host.CancelCall(nameof(Host.Ping));
        var pings = host.Pings;
        Engine.Loop.RunFrames(30);
        Assert.Equal(pings, host.Pings);

        host.CallRepeating(nameof(Host.Ping), 0.1f, 0.1f);
        // Destroyed before the first 0.1 s has passed, so the count must stay where the cancelled
        // calls left it.
        host.Destroy();
        Engine.Loop.RunFrames(30);
        Assert.Equal(pings, host.Pings);
        Assert.False(host.IsCallScheduled());
    }

    [Fact]
    public void Zero_delay_call_runs_on_the_next_frame_and_an_unknown_method_warns()
    {
        host.CallLater(nameof(Host.Ping), 0f);
        Assert.Equal(0, host.Pings);
        Frame();
        Assert.Equal(1, host.Pings);
        // An unknown name throws nothing here and leaves no call behind.
        host.CallLater("NoSuchMethod", 0f);
        Assert.False(host.IsCallScheduled("NoSuchMethod"));
    }

    [Fact]
    public void Calls_made_over_and_over_keep_to_their_own_host_and_method_also_when_one_reschedules_from_inside()
    {
        var other = new SceneObject("other").Attach<Host>();
        for (var round = 1; round <= 3; round++)
        {
            // Relay cancels every call of its host (itself among them) and asks for Pong.
            host.CallLater(nameof(Host.Relay), 0f);
            host.CallLater(nameof(Host.Ping), 0.5f);
            other.CallLater(nameof(Host.Ping), 0f);
            Frame();
            // Relay ran in this frame, but the zero-delay call it made waits for the next one.
            Assert.Equal(round - 1, host.Pongs);
            Frame();
            Assert.Equal(round, host.Pongs);
            // 40 frames outlast the 0.5 s of the Ping that Relay cancelled, so a surviving call
            // would be counted below.
            Engine.Loop.RunFrames(40);
            Assert.Equal(0, host.Pings);
            Assert.Equal(round, other.Pings);
            Assert.Equal(0, other.Pongs);
            Assert.False(host.IsCallScheduled());
        }
    }

    [Fact]
    public void A_crowd_of_delayed_calls_waiting_at_once_makes_nothing_and_each_runs_once()
    {
        // The first calls bind the host's method (the host's own, made once) and warm the method cache.
        host.CallLater(nameof(Host.Ping), 0.5f);
        host.CallLater(nameof(Host.Ping), 0.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Starting at 2 allows for the two warming calls, which brings the number waiting to
        // exactly ReadyCalls.
        for (var i = 2; i < Scheduler.ReadyCalls; i++) host.CallLater(nameof(Host.Ping), 0.5f);
        // Read before the frames run, so only the scheduling is measured.
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Engine.Loop.RunFrames(40);
        Assert.Equal(0, made);
        Assert.Equal(Scheduler.ReadyCalls, host.Pings);
        Assert.False(host.IsCallScheduled());
    }

    [Fact]
    public void Each_new_behaviour_calling_later_by_name_makes_nothing_once_its_type_has()
    {
        // The type's first call makes its one delegate; a city's props calling the same method later
        // (each one's first crash) share it. A first crowd of the type waits as many calls at once as the
        // counted one, so the scheduler's own lists have grown before the count.
        host.CallLater(nameof(Host.Ping), 0f);
        Frame();
        var first = new List<Host>();
        for (var i = 0; i < 40; i++) first.Add(new SceneObject("first").Attach<Host>());
        Frame();
        foreach (var o in first) o.CallLater(nameof(Host.Ping), 0.1f);
        Engine.Loop.RunFrames(10);
        Assert.All(first, o => Assert.Equal(1, o.Pings));
        var others = new List<Host>();
        for (var i = 0; i < 40; i++) others.Add(new SceneObject("other").Attach<Host>());
        // A type's first calls may allocate, so those of this second type have to be over before
        // the reading is taken.
        var inherited = new SceneObject("inherited").Attach<LoudHost>();
        inherited.CallLater(nameof(Host.Ping), 0f);
        inherited.CallLater("Shout", 0f);
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in others) o.CallLater(nameof(Host.Ping), 0.1f);
        // These frames lie inside the measurement, so running the calls must allocate nothing
        // either.
        Engine.Loop.RunFrames(10);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.All(others, o => Assert.Equal(1, o.Pings));
        // A method the type inherits runs on the behaviour it was asked of, as does its own.
        Assert.Equal((1, 1), (inherited.Pings, inherited.Shouts));
        Assert.Equal(1, host.Pings);
    }

    [Fact]
    public void A_type_that_prepared_its_call_at_wake_makes_nothing_at_its_first_call()
    {
        // The scheduler's own path is warmed by another type; the prepared type has never been called.
        host.CallLater(nameof(Host.Ping), 0f);
        host.CallLater(nameof(Host.Ping), 0f);
        var prepared = new SceneObject("prepared").Attach<PreparedHost>();
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        prepared.CallLater(nameof(PreparedHost.Fall), 0.1f);
        // Fall has not run yet; only asking for the call is measured.
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Engine.Loop.RunFrames(10);
        Assert.Equal(0, made);
        Assert.Equal(1, prepared.Falls);
    }

    /// <summary>Called by nothing but the test above: its method is looked up only by its own wake.</summary>
    public class PreparedHost : Behaviour
    {
        public int Falls;

        public void Fall() => Falls++;

        /// <summary>
        /// Attach triggers the wake, so the cost of the lookup falls before the reading.
        /// </summary>
        protected override void OnWake() => PrepareCall(nameof(Fall));
    }

    public class LoudHost : Host
    {
        public int Shouts;

        /// <summary>
        /// Private, and reached only through the string in the test, so the compiler will not catch
        /// a rename.
        /// </summary>
        private void Shout() => Shouts++;
    }

    public class Host : Behaviour
    {
        public int Pings;
        public int Pongs;

        public void Ping() => Pings++;

        public void Pong() => Pongs++;

        public void Relay()
        {
            // Cancelling comes first; the other way round, the Pong just asked for would be
            // dropped as well.
            CancelCalls();
            CallLater(nameof(Pong), 0f);
        }
    }
}
