/*
 * Checks the timing of CoroutineUtility: delayed and repeating actions on scaled time, waits on
 * real time, and the drive that gives an object tree fixed steps while the game is paused. Tests
 * reset the engine, start a routine on a fresh Host and run a counted number of frames, mostly
 * 1/60 second long, often asserting shortly before and after the expected moment.
 * Engine.Time.Scale sets normal speed, slow motion or pause, and StepCounter tells fixed steps
 * made by the loop from those made by the drive.
 */
using System.Collections;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

public sealed class CoroutineUtilityTests
{
    private const double FrameTime = 1.0 / 60;

    public CoroutineUtilityTests() => TestEngine.Reset();

    /// <summary>
    /// An empty behaviour to start routines on; having no step methods, it also serves once as a
    /// component the drive must pass over.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>Counts every step it gets; fixed steps note whether the loop or the drive called them and what the clock read.</summary>
    private sealed class StepCounter : Behaviour
    {
        public int Frames, Lates, Interfaces, LoopFixed;
        public readonly List<(float Delta, float FixedDelta, long FixedCount)> DrivenFixed = new();

        protected override void OnFrame() => Frames++;
        protected override void OnLateStep() => Lates++;
        protected override void OnInterfaceStep() => Interfaces++;

        protected override void OnFixedStep()
        {
            var t = Engine.Time;
            // InFixedStep is true while the loop runs a fixed step, so a call without it came from
            // the drive. The clock is recorded at that moment because the drive sets Delta and
            // FixedDelta for its step and they read as usual again afterwards.
            if (t.InFixedStep) LoopFixed++;
            else DrivenFixed.Add((t.Delta, t.FixedDelta, t.FixedStepCount));
        }
    }

    private static Host NewHost() => new SceneObject("host").Attach<Host>();

    private static void Frame() => Engine.Loop.RunFrame(FrameTime);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void DoWithNoDelayRunsOnTheNextFrameNeverInsideTheCall(float scale)
    {
        // With scale 0 the action must still run: no delay means waiting for a frame, not for game
        // time to pass.
        Engine.Time.Scale = scale;
        var runs = 0;
        CoroutineUtility.Do(NewHost(), () => runs++);
        Assert.Equal(0, runs);

        Frame();
        Assert.Equal(1, runs);
        Engine.Loop.RunFrames(5);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void DoWaitsScaledTime()
    {
        var runs = 0;
        CoroutineUtility.Do(NewHost(), () => runs++, 0.5f);
        // 28 frames make 0.467 seconds, short of the delay, and 32 make 0.533, past it. The margin
        // keeps the test from depending on the exact frame.
        Engine.Loop.RunFrames(28);
        Assert.Equal(0, runs);
        Engine.Loop.RunFrames(4);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void DoStartedDuringThePauseRunsOnlyAfterItPlusTheRemainingDelay()
    {
        Engine.Time.Scale = 0f;
        var runs = 0;
        CoroutineUtility.Do(NewHost(), () => runs++, 0.5f);
        // Five real seconds pass without game time, so none of the 0.5 second delay is used up and
        // it counts in full after the pause.
        Engine.Loop.RunFrames(300);
        Assert.Equal(0, runs);

        Engine.Time.Scale = 1f;
        Engine.Loop.RunFrames(28);
        Assert.Equal(0, runs);
        Engine.Loop.RunFrames(4);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void DoWithoutActionEndsNormallyAndAnInactiveHostRunsNothing()
    {
        var routine = CoroutineUtility.Do(NewHost(), null);
        Frame();
        Assert.False(routine.IsRunning);

        var host = NewHost();
        // A routine refused because its host is inactive is handed back already ended, not queued
        // until the host wakes.
        host.SceneObject.SetLive(false);
        var runs = 0;
        var refused = CoroutineUtility.Do(host, () => runs++);
        host.SceneObject.SetLive(true);
        Engine.Loop.RunFrames(3);
        Assert.False(refused.IsRunning);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void DoStopsWithItsHost()
    {
        var host = NewHost();
        var runs = 0;
        CoroutineUtility.Do(host, () => runs++, 0.1f);
        // Switching the host off ends its routines, and switching it on at once does not bring
        // them back.
        host.SceneObject.SetLive(false);
        host.SceneObject.SetLive(true);
        Engine.Loop.RunFrames(20);
        Assert.Equal(0, runs);
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0f, 1)] // the first run needs only a frame; the gaps are scaled time
    public void DoRepeatingRunsAFrameAfterTheStartThenEveryRepeatTime(float scale, int runsAfterHalfASecond)
    {
        Engine.Time.Scale = scale;
        var runs = 0;
        var routine = CoroutineUtility.DoRepeating(NewHost(), 0.15f, () => true, () => runs++);
        Assert.Equal(0, runs);
        Frame();
        Assert.Equal(1, runs);

        Engine.Loop.RunFrames(29); // half a second in all; runs at 0, 0.15, 0.30, 0.45 s of game time
        Assert.Equal(runsAfterHalfASecond, runs);
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void DoRepeatingStopsTheFirstTimeItsConditionIsFalse()
    {
        var runs = 0;
        var allowed = true;
        var routine = CoroutineUtility.DoRepeating(NewHost(), 0.1f, () => allowed, () => runs++);
        // 0.1 seconds are about six frames, so eight frames cover the first two runs but not the
        // third, near frame 13.
        Engine.Loop.RunFrames(8); // runs at the first frame and after 0.1 s
        Assert.Equal(2, runs);

        // The false condition ends the routine for good at its next check, so setting it to true
        // again revives nothing.
        allowed = false;
        Engine.Loop.RunFrames(30);
        Assert.Equal(2, runs);
        Assert.False(routine.IsRunning);

        allowed = true;
        Engine.Loop.RunFrames(30);
        Assert.Equal(2, runs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DoRepeatingWithAFalseOrMissingConditionNeverRuns(bool missing)
    {
        var runs = 0;
        var routine = CoroutineUtility.DoRepeating(NewHost(), 0.1f, missing ? null : () => false, () => runs++);
        Engine.Loop.RunFrames(30);
        Assert.Equal(0, runs);
        Assert.False(routine.IsRunning);
    }

    private static IEnumerator Awaiting(IEnumerator wait, List<int> doneAtFrame)
    {
        yield return wait;
        doneAtFrame.Add(Engine.Time.FrameCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WaitForRealTimeOfNothingEndsWithoutWaitingAFrame(float delay)
    {
        var done = new List<int>();
        NewHost().StartRoutine(Awaiting(CoroutineUtility.WaitForRealTime(delay), done));
        // Frame 0 means that the wait ended inside StartRoutine itself, before any frame had run.
        Assert.Equal(new[] { 0 }, done);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void WaitForRealTimeRunsOnRealTimeWhateverTheScale(float scale)
    {
        Engine.Time.Scale = scale;
        var done = new List<int>();
        var host = NewHost();
        Frame();
        host.StartRoutine(Awaiting(CoroutineUtility.WaitForRealTime(1f), done));
        // 58 frames are 0.967 seconds and 61 are 1.017, so the end lies between the two checks, at
        // scale 0 as well.
        Engine.Loop.RunFrames(58);
        Assert.Empty(done);
        Engine.Loop.RunFrames(3);
        Assert.Single(done);
    }

    [Fact]
    public void WaitForRealTimeCountsFromItsFirstStep()
    {
        var wait = CoroutineUtility.WaitForRealTime(0.5f);
        // A full second passes before the enumerator is first stepped; if its clock had started at
        // creation, the wait would be over at once.
        Engine.Loop.RunFrames(60); // made long before it is awaited
        var done = new List<int>();
        NewHost().StartRoutine(Awaiting(wait, done));
        Engine.Loop.RunFrames(28);
        Assert.Empty(done);
        Engine.Loop.RunFrames(4);
        Assert.Single(done);
    }

    [Fact]
    public void TheUnscaledDriveStartedAtFullSpeedEndsAfterAFrameWithoutCallingAnything()
    {
        var target = new SceneObject("panel");
        var counter = target.Attach<StepCounter>();
        // At scale 1 the drive has nothing to do and ends itself; the five calls of each step come
        // from the loop.
        var routine = CoroutineUtility.StartUnscaledTimeUpdate(NewHost(), target);
        Engine.Loop.RunFrames(5);

        Assert.False(routine.IsRunning);
        Assert.Equal(5, counter.Frames);
        Assert.Equal(5, counter.Lates);
        Assert.Equal(5, counter.Interfaces);
        Assert.Empty(counter.DrivenFixed);
    }

    [Fact]
    public void while_paused_the_drive_gives_the_target_tree_one_fixed_step_per_real_interval_and_nothing_else()
    {
        Engine.Time.Scale = 0f;
        var target = new SceneObject("panel");
        var child = new SceneObject("button");
        child.Transform.SetParent(target.Transform);
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(target.Transform);
        var onTarget = target.Attach<StepCounter>();
        var onChild = child.Attach<StepCounter>();
        var onHidden = hidden.Attach<StepCounter>();
        // Switched off before the drive starts, this child must get no driven steps although it
        // belongs to the target's tree.
        hidden.SetLive(false);
        target.Attach<Host>(); // has no steps: skipped without error
        var outside = new SceneObject("outside").Attach<StepCounter>();

        var routine = CoroutineUtility.StartUnscaledTimeUpdate(NewHost(), target);
        const int frames = 60;
        Engine.Loop.RunFrames(frames);

        foreach (var c in new[] { onTarget, onChild })
        {
            // Every two frames of 1/60 s, the first a frame after the start; no loop fixed step at scale 0.
            Assert.InRange(c.DrivenFixed.Count, 29, 30);
            // Each step is as long as the real time since the last one: a frame for the first.
            Assert.Equal(FrameTime, c.DrivenFixed[0].Delta, 1e-4);
            Assert.All(c.DrivenFixed.Skip(1), d => Assert.Equal(2 * FrameTime, d.Delta, 1e-4));
            Assert.Equal(0, c.LoopFixed);
            // The loop runs these steps whatever the time scale: the drive adds none of them.
            Assert.Equal((frames, frames, frames), (c.Frames, c.Lates, c.Interfaces));
        }
        Assert.Equal(0, onHidden.Frames + onHidden.DrivenFixed.Count);
        // An object beside the target gets the loop's frames but no driven step, so the drive
        // keeps to the target and its descendants.
        Assert.Equal(frames, outside.Frames);
        Assert.Empty(outside.DrivenFixed);

        Engine.Time.Scale = 1f;
        // One frame at normal speed is enough for the drive to notice and end; the ten frames
        // after it confirm that no driven steps follow.
        Frame();
        Assert.False(routine.IsRunning);
        var driven = onTarget.DrivenFixed.Count;
        Engine.Loop.RunFrames(10);
        Assert.Equal(driven, onTarget.DrivenFixed.Count);
    }

    [Fact]
    public void a_second_start_for_the_same_object_joins_the_running_drive()
    {
        Engine.Time.Scale = 0f;
        var counter = new SceneObject("panel").Attach<StepCounter>();
        // Two hosts ask for the same target. With two separate drives the count below would be
        // about 60 instead of 30.
        var first = CoroutineUtility.StartUnscaledTimeUpdate(NewHost(), counter.SceneObject);
        var second = CoroutineUtility.StartUnscaledTimeUpdate(NewHost(), counter.SceneObject);
        Assert.Same(first, second);
        Engine.Loop.RunFrames(60);
        Assert.InRange(counter.DrivenFixed.Count, 29, 30);

        // Once that drive has ended, the next pause gets a drive of its own.
        Engine.Time.Scale = 1f;
        Engine.Loop.RunFrames(3);
        Assert.False(first.IsRunning);
        Engine.Time.Scale = 0f;
        var third = CoroutineUtility.StartUnscaledTimeUpdate(NewHost(), counter.SceneObject);
        Assert.NotSame(first, third);
        Assert.True(third.IsRunning);
    }

    [Fact]
    public void the_drive_steps_the_fixed_step_only_when_the_loop_ran_none_since_its_last_call()
    {
        // At a twentieth of normal speed the loop still runs a fixed step every 24 frames.
        Engine.Time.Scale = 0.05f;
        var target = new SceneObject("panel");
        var counter = target.Attach<StepCounter>();
        var host = NewHost();
        Frame();

        CoroutineUtility.StartUnscaledTimeUpdate(host, target);
        var startFrame = Engine.Time.FrameCount;
        var loopStepFrames = new List<int>();
        for (var i = 0; i < 120; i++)
        {
            var fixedBefore = Engine.Time.FixedStepCount;
            var drivenBefore = counter.DrivenFixed.Count;
            Frame();
            var frame = Engine.Time.FrameCount;
            if (Engine.Time.FixedStepCount != fixedBefore) loopStepFrames.Add(frame);
            var driven = counter.DrivenFixed.Count - drivenBefore;
            Assert.InRange(driven, 0, 1);
            if (driven == 0) continue;
            // The drive runs every other frame: a loop step in this frame or the one before skips it.
            Assert.DoesNotContain(frame, loopStepFrames);
            Assert.DoesNotContain(frame - 1, loopStepFrames);
            var (delta, fixedDelta, _) = counter.DrivenFixed[^1];
            // The first drive covers one frame and each later one two, even when the turn before
            // it was skipped: the length runs from the drive's last turn, not from its last step.
            Assert.Equal(frame == startFrame + 1 ? FrameTime : 2 * FrameTime, delta, 1e-4);
            Assert.Equal(delta, fixedDelta);
        }

        // Each frame adds 1/1200 second of game time, so a fixed step of 0.02 needs 24 frames and
        // 120 frames give about 5.
        Assert.InRange(loopStepFrames.Count, 4, 6);
        Assert.Equal(loopStepFrames.Count, counter.LoopFixed);
        // 120 frames offer the drive 60 turns. The bounds let each loop step cost one or two of
        // them, plus one turn of slack, so 5 loop steps leave 49 to 55 driven ones.
        Assert.InRange(counter.DrivenFixed.Count, 60 - 1 - 2 * loopStepFrames.Count, 60 - loopStepFrames.Count);
        // Outside a driven step the clock reads as usual again.
        Assert.Equal(0.02f, Engine.Time.FixedDelta);
        Assert.Equal((float)FrameTime * 0.05f, Engine.Time.Delta, 1e-6f);
    }

    [Fact]
    public void TheDrivenFixedDeltaIsCappedLikeAFrame()
    {
        Engine.Time.Scale = 0f;
        var counter = new SceneObject("panel").Attach<StepCounter>();
        CoroutineUtility.StartUnscaledTimeUpdate(NewHost(), counter.SceneObject, 1f);
        Engine.Loop.RunFrames(5, 0.5); // a slow machine: two drives, half a second apart

        Assert.True(counter.DrivenFixed.Count >= 2);
        // The frames last half a second, longer than MaxDelta, so each driven step is cut to that
        // cap.
        Assert.All(counter.DrivenFixed, d => Assert.Equal(EngineTime.MaxDelta, d.Delta));
    }

    [Fact]
    public void AZeroIntervalDrivesOncePerFrameAtMost()
    {
        Engine.Time.Scale = 0f;
        var counter = new SceneObject("panel").Attach<StepCounter>();
        CoroutineUtility.StartUnscaledTimeUpdate(NewHost(), counter.SceneObject, 0f);
        Engine.Loop.RunFrames(10);
        // Even without an interval the drive runs once per frame, starting with the first, so ten
        // frames give ten steps.
        Assert.Equal(10, counter.DrivenFixed.Count);
    }

    [Fact]
    public void ADestroyedTargetIsNotDrivenAndTheDriveEndsWhenThePauseDoes()
    {
        Engine.Time.Scale = 0f;
        var counter = new SceneObject("panel").Attach<StepCounter>();
        var routine = CoroutineUtility.StartUnscaledTimeUpdate(NewHost(), counter.SceneObject);
        Engine.Loop.RunFrames(4);
        var driven = counter.DrivenFixed.Count;
        // Destroying the target stops the steps, yet the routine goes on until the pause ends,
        // since it runs on a separate host.
        counter.SceneObject.Destroy();
        Engine.Loop.RunFrames(30);
        Assert.Equal(driven, counter.DrivenFixed.Count);
        Assert.True(routine.IsRunning);

        Engine.Time.Scale = 1f;
        Engine.Loop.RunFrames(3);
        Assert.False(routine.IsRunning);
    }
}
