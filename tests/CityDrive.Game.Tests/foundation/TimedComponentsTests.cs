/*
 * Covers the small components that act after a delay or follow an object's life: TimedEvents,
 * TimedObjectDisabler, ObjectLifeTime and ObjectEvents. The waits are checked in frames of a
 * sixtieth of a second, with one assert shortly before the expected end and one shortly after, so
 * that a frame or two of rounding does not matter. Half a second is 30 frames, hence the steps of
 * 28 and 4. Callbacks write into one event list, some with the frame count, which starts at 0
 * after the engine reset.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

public sealed class TimedComponentsTests
{
    private readonly List<string> events = new();

    public TimedComponentsTests() => TestEngine.Reset();

    private TimedEvents NewTimedEvents(float duration)
    {
        var obj = new SceneObject("timed");
        // Switched off until the duration and both listeners are set, because onStart is raised as
        // soon as the object goes live and would otherwise be missed.
        obj.SetLive(false);
        var timed = obj.Attach<TimedEvents>();
        timed.duration = duration;
        timed.onStart.Subscribe(() => events.Add("start@" + Engine.Time.FrameCount));
        timed.onFinish.Subscribe(() => events.Add("finish@" + Engine.Time.FrameCount));
        obj.SetLive(true);
        return timed;
    }

    [Fact]
    public void DesignerDefaults()
    {
        var obj = new SceneObject("o");
        Assert.Equal(1f, obj.Attach<TimedEvents>().duration);
        Assert.Equal(1f, obj.Attach<TimedObjectDisabler>().time);
        var life = obj.Attach<ObjectLifeTime>();
        Assert.Equal(ObjectLifeTime.Type.DEACTIVATE, life.type);
        Assert.Equal(5f, life.lifeTime);
    }

    [Fact]
    public void TimedEventsStartsAtOnceAndFinishesAfterItsDuration()
    {
        NewTimedEvents(0.5f);
        Assert.Equal(new[] { "start@0" }, events);
        Engine.Loop.RunFrames(28);
        Assert.Single(events);
        Engine.Loop.RunFrames(4);
        Assert.Equal(2, events.Count);
        Assert.StartsWith("finish@", events[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DisablingTimedEventsSuppressesTheFinishAndReEnablingStartsOver(bool byObject)
    {
        var timed = NewTimedEvents(0.5f);
        Engine.Loop.RunFrames(20);
        if (byObject) timed.SceneObject.SetLive(false);
        else timed.Enabled = false;
        // Long enough for the remaining 10 frames to pass many times over, so a finish that was
        // merely delayed would show.
        Engine.Loop.RunFrames(60);
        Assert.Equal(new[] { "start@0" }, events);

        if (byObject) timed.SceneObject.SetLive(true);
        else timed.Enabled = true;
        // The restart comes in frame 20 + 60 = 80.
        Assert.Equal(new[] { "start@0", "start@80" }, events);
        Engine.Loop.RunFrames(28); // a whole duration again, not what was left
        Assert.Equal(2, events.Count);
        Engine.Loop.RunFrames(4);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void TimedEventsStandsStillDuringThePause()
    {
        Engine.Time.Scale = 0f;
        NewTimedEvents(0.5f);
        // The start needs no time to pass and is raised even at scale 0. The wait does not move,
        // so the whole half second is still due once the scale is back at 1.
        Engine.Loop.RunFrames(200);
        Assert.Equal(new[] { "start@0" }, events);
        Engine.Time.Scale = 1f;
        Engine.Loop.RunFrames(32);
        Assert.Equal(2, events.Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void TheDisablerSwitchesItsObjectOffAfterItsTimeOnScaledTime(float scale)
    {
        Engine.Time.Scale = scale;
        var disabler = new SceneObject("effect").Attach<TimedObjectDisabler>();
        disabler.time = 0.5f;
        Engine.Loop.RunFrames(20);
        disabler.Enabled = false; // cancels the wait
        disabler.Enabled = true; // and starts a fresh one
        // At scale 1, 48 frames have now passed since the first start, more than the 30 of one
        // wait. The object is still on because the restart dropped the first 20.
        Engine.Loop.RunFrames(28);
        Assert.True(disabler.SceneObject.LiveSelf);
        Engine.Loop.RunFrames(4);
        // Expects the object on at scale 0, where no scaled time has passed, and off at scale 1.
        Assert.Equal(scale == 0f, disabler.SceneObject.LiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ALifeTimeDeactivatedBySomeoneElseDoesNotEndLaterAndStartsAFullLifeWhenReEnabled(float scale)
    {
        var obj = NewLifeTime("pickup", ObjectLifeTime.Type.DEACTIVATE, 1f);
        // Stops 20 frames short of the one-second life, and the 40 frames after the switch-off go
        // past its end. The pending call must have been cancelled and not just be harmless on an
        // object that is already off.
        Engine.Loop.RunFrames(40);
        obj.SetLive(false);
        Engine.Loop.RunFrames(40);
        Assert.False(obj.Get<ObjectLifeTime>()!.IsCallScheduled());

        Engine.Time.Scale = scale;
        obj.SetLive(true);
        Engine.Loop.RunFrames(56);
        Assert.True(obj.LiveSelf);
        Engine.Time.Scale = 1f;
        Engine.Loop.RunFrames(2);
        Assert.True(obj.LiveSelf);
        // Brings the scaled frames of the new life to 62, just past 60. At scale 1 that is 56 + 2
        // + 4. At scale 0 the first 56 did not count, so they are run again: 2 + 4 + 56.
        Engine.Loop.RunFrames(4 + (scale == 0f ? 56 : 0));
        Assert.False(obj.LiveSelf);
        // DEACTIVATE leaves the object in place, so it can be switched on again for another life.
        Assert.False(obj.IsDestroyed);
    }

    private static SceneObject NewLifeTime(string name, ObjectLifeTime.Type type, float lifeTime)
    {
        var obj = new SceneObject(name);
        // Type and lifetime are set before the object goes live, so the first wait already uses
        // them.
        obj.SetLive(false);
        var life = obj.Attach<ObjectLifeTime>();
        life.type = type;
        life.lifeTime = lifeTime;
        obj.SetLive(true);
        return obj;
    }

    [Fact]
    public void ALifeTimeOfTypeDestroyDestroysItsObject()
    {
        var obj = NewLifeTime("debris", ObjectLifeTime.Type.DESTROY, 0.2f);
        // A life of 0.2 seconds is 12 frames, so the object is checked after 10 and after 14.
        Engine.Loop.RunFrames(10);
        Assert.False(obj.IsDestroyed);
        Engine.Loop.RunFrames(4);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ObjectEventsFollowEnableDisableActivityAndDestruction()
    {
        var obj = new SceneObject("o");
        obj.SetLive(false);
        var relay = obj.Attach<ObjectEvents>();
        relay.onEnabled.Subscribe(() => events.Add("on"));
        relay.onDisabled.Subscribe(() => events.Add("off"));

        obj.SetLive(true);
        relay.Enabled = false;
        relay.Enabled = true;
        obj.SetLive(false);
        obj.SetLive(true);
        obj.Destroy();
        Engine.Loop.RunFrame(1.0 / 60);

        // The first pair comes from going live and disabling the component, the second from
        // enabling it and switching the object off. The last pair comes from going live again and
        // being destroyed, which counts as a disable.
        Assert.Equal(new[] { "on", "off", "on", "off", "on", "off" }, events);
    }
}
