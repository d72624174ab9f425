using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

public sealed class TimedComponentsTests
{
    private readonly List<string> events = new();

    public TimedComponentsTests() => Engine.Reset();

    private TimedEvents NewTimedEvents(float duration)
    {
        var obj = new SceneObject("timed");
        obj.SetActive(false);
        var timed = obj.AddComponent<TimedEvents>();
        timed.duration = duration;
        timed.onStart.AddListener(() => events.Add("start@" + Engine.Time.FrameCount));
        timed.onFinish.AddListener(() => events.Add("finish@" + Engine.Time.FrameCount));
        obj.SetActive(true);
        return timed;
    }

    [Fact]
    public void DesignerDefaults()
    {
        var obj = new SceneObject("o");
        Assert.Equal(1f, obj.AddComponent<TimedEvents>().duration);
        Assert.Equal(1f, obj.AddComponent<TimedObjectDisabler>().time);
        var life = obj.AddComponent<ObjectLifeTime>();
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
        if (byObject) timed.SceneObject.SetActive(false);
        else timed.Enabled = false;
        Engine.Loop.RunFrames(60);
        Assert.Equal(new[] { "start@0" }, events);

        if (byObject) timed.SceneObject.SetActive(true);
        else timed.Enabled = true;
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
        var disabler = new SceneObject("effect").AddComponent<TimedObjectDisabler>();
        disabler.time = 0.5f;
        Engine.Loop.RunFrames(20);
        disabler.Enabled = false; // cancels the wait
        disabler.Enabled = true; // and starts a fresh one
        Engine.Loop.RunFrames(28);
        Assert.True(disabler.SceneObject.ActiveSelf);
        Engine.Loop.RunFrames(4);
        Assert.Equal(scale == 0f, disabler.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ALifeTimeDeactivatedBySomeoneElseDoesNotEndLaterAndStartsAFullLifeWhenReEnabled(float scale)
    {
        var obj = NewLifeTime("pickup", ObjectLifeTime.Type.DEACTIVATE, 1f);
        Engine.Loop.RunFrames(40);
        obj.SetActive(false);
        Engine.Loop.RunFrames(40);
        Assert.False(obj.GetComponent<ObjectLifeTime>()!.IsCallScheduled());

        Engine.Time.Scale = scale;
        obj.SetActive(true);
        Engine.Loop.RunFrames(56);
        Assert.True(obj.ActiveSelf);
        Engine.Time.Scale = 1f;
        Engine.Loop.RunFrames(2);
        Assert.True(obj.ActiveSelf);
        Engine.Loop.RunFrames(4 + (scale == 0f ? 56 : 0));
        Assert.False(obj.ActiveSelf);
        Assert.False(obj.IsDestroyed);
    }

    private static SceneObject NewLifeTime(string name, ObjectLifeTime.Type type, float lifeTime)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var life = obj.AddComponent<ObjectLifeTime>();
        life.type = type;
        life.lifeTime = lifeTime;
        obj.SetActive(true);
        return obj;
    }

    [Fact]
    public void ALifeTimeOfTypeDestroyDestroysItsObject()
    {
        var obj = NewLifeTime("debris", ObjectLifeTime.Type.DESTROY, 0.2f);
        Engine.Loop.RunFrames(10);
        Assert.False(obj.IsDestroyed);
        Engine.Loop.RunFrames(4);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ObjectEventsFollowEnableDisableActivityAndDestruction()
    {
        var obj = new SceneObject("o");
        obj.SetActive(false);
        var relay = obj.AddComponent<ObjectEvents>();
        relay.onEnabled.AddListener(() => events.Add("on"));
        relay.onDisabled.AddListener(() => events.Add("off"));

        obj.SetActive(true);
        relay.Enabled = false;
        relay.Enabled = true;
        obj.SetActive(false);
        obj.SetActive(true);
        obj.Destroy();
        Engine.Loop.RunFrame(1.0 / 60);

        Assert.Equal(new[] { "on", "off", "on", "off", "on", "off" }, events);
    }
}
