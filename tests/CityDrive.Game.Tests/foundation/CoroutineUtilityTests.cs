using System.Collections;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

public sealed class CoroutineUtilityTests
{
    private const double FrameTime = 1.0 / 60;

    public CoroutineUtilityTests() => Engine.Reset();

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
        Engine.Loop.RunFrames(8); // runs at the first frame and after 0.1 s
        Assert.Equal(2, runs);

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
        Engine.Loop.RunFrames(58);
        Assert.Empty(done);
        Engine.Loop.RunFrames(3);
        Assert.Single(done);
    }

    [Fact]
    public void WaitForRealTimeCountsFromItsFirstStep()
    {
        var wait = CoroutineUtility.WaitForRealTime(0.5f);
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
        var routine = CoroutineUtility.StartUnscaledTimeUpdate(NewHost(), target);
        Engine.Loop.RunFrames(5);

        Assert.False(routine.IsRunning);
        Assert.Equal(5, counter.Frames);
        Assert.Equal(5, counter.Lates);
        Assert.Equal(5, counter.Interfaces);
        Assert.Empty(counter.DrivenFixed);
    }

    [Fact]
    public void WhilePausedTheDriveReplaysEveryStepOfTheTargetTreeOncePerCall()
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
        hidden.SetLive(false);
        target.Attach<Host>(); // has no steps: skipped without error
        var outside = new SceneObject("outside").Attach<StepCounter>();

        var routine = CoroutineUtility.StartUnscaledTimeUpdate(NewHost(), target);
        const int frames = 60;
        Engine.Loop.RunFrames(frames);

        foreach (var c in new[] { onTarget, onChild })
        {
            var drives = c.DrivenFixed.Count; // no loop fixed step at scale 0: every fixed call is a drive
            Assert.InRange(drives, 27, 30); // every two frames of 1/60 s, the first a frame after the start
            Assert.Equal(0, c.LoopFixed);
            Assert.Equal(frames + drives, c.Frames);
            Assert.Equal(frames + drives, c.Lates);
            Assert.Equal(frames + drives, c.Interfaces);
        }
        Assert.Equal(0, onHidden.Frames + onHidden.DrivenFixed.Count);
        Assert.Equal(frames, outside.Frames);
        Assert.Empty(outside.DrivenFixed);

        Engine.Time.Scale = 1f;
        Frame();
        Assert.False(routine.IsRunning);
        var before = onTarget.Frames;
        Engine.Loop.RunFrames(10);
        Assert.Equal(before + 10, onTarget.Frames);
    }

    [Fact]
    public void TheDriveStepsTheFixedStepOnlyWhenTheLoopRanNoneSinceItsLastCall()
    {
        // At a twentieth of normal speed the loop still runs a fixed step every 24 frames.
        Engine.Time.Scale = 0.05f;
        var target = new SceneObject("panel");
        var counter = target.Attach<StepCounter>();
        var host = NewHost();
        Frame();

        var startedAt = Engine.Time.UptimePrecise;
        CoroutineUtility.StartUnscaledTimeUpdate(host, target);
        var lastDrive = startedAt;
        var loopFixedSinceDrive = 0L;
        var drives = 0;
        for (var i = 0; i < 120; i++)
        {
            var fixedBefore = Engine.Time.FixedStepCount;
            var latesBefore = counter.Lates;
            var drivenBefore = counter.DrivenFixed.Count;
            Frame();
            loopFixedSinceDrive += Engine.Time.FixedStepCount - fixedBefore;
            var drove = counter.Lates - latesBefore == 2;
            var drivenFixed = counter.DrivenFixed.Count - drivenBefore;
            if (!drove)
            {
                Assert.Equal(0, drivenFixed);
                continue;
            }
            drives++;
            var now = Engine.Time.UptimePrecise;
            if (loopFixedSinceDrive == 0)
            {
                Assert.Equal(1, drivenFixed);
                var (delta, fixedDelta, _) = counter.DrivenFixed[^1];
                Assert.Equal(now - lastDrive, delta, 1e-5);
                Assert.Equal(delta, fixedDelta);
            }
            else
            {
                Assert.Equal(0, drivenFixed);
            }
            lastDrive = now;
            loopFixedSinceDrive = 0;
        }

        Assert.InRange(drives, 55, 60);
        Assert.InRange(counter.LoopFixed, 4, 6);
        Assert.InRange(counter.DrivenFixed.Count, drives - counter.LoopFixed, drives - 1);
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
        Assert.All(counter.DrivenFixed, d => Assert.Equal(EngineTime.MaxDelta, d.Delta));
    }

    [Fact]
    public void AZeroIntervalDrivesOncePerFrameAtMost()
    {
        Engine.Time.Scale = 0f;
        var counter = new SceneObject("panel").Attach<StepCounter>();
        CoroutineUtility.StartUnscaledTimeUpdate(NewHost(), counter.SceneObject, 0f);
        Engine.Loop.RunFrames(10);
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
        counter.SceneObject.Destroy();
        Engine.Loop.RunFrames(30);
        Assert.Equal(driven, counter.DrivenFixed.Count);
        Assert.True(routine.IsRunning);

        Engine.Time.Scale = 1f;
        Engine.Loop.RunFrames(3);
        Assert.False(routine.IsRunning);
    }
}
