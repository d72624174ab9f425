/*
 * Tests events whose targets are bound by behaviour and method name. Lamp counts what reaches it
 * and serves the checks on allocation, constant arguments and failing targets. Relay writes its
 * name into a list, so that call order can be compared between a panel and its clone. The engine
 * is reset before each test.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

public sealed class SceneEventTests
{
    public SceneEventTests() => Engine.Reset();

    public sealed class Lamp : Behaviour
    {
        public int Lit;
        public int Dark;
        public float Last;

        public void SetLit(bool lit)
        {
            if (lit) Lit++;
            else Dark++;
        }

        public void SetLevel(float level) => Last = level;

        public void Fail(bool _) => throw new InvalidOperationException("blown bulb");
    }

    [Fact]
    public void Value_events_reach_their_targets_without_allocating_and_a_failing_target_is_logged()
    {
        var lamp = new SceneObject("Lamp").Attach<Lamp>();
        var lit = new SceneEvent<bool>().AddTarget(lamp, nameof(Lamp.SetLit));
        var level = new SceneEvent<float>().AddTarget(lamp, nameof(Lamp.SetLevel));
        // The first invocations stay outside the measurement, so one-time set-up costs are not
        // counted.
        lit.Invoke(true);
        level.Invoke(0.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            lit.Invoke(i % 2 == 0);
            level.Invoke(0.75f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 50 of the 100 indices are even; with the warming call that makes 51 lit and 50 dark.
        Assert.Equal((51, 50), (lamp.Lit, lamp.Dark));
        Assert.Equal(0.75f, lamp.Last);
        // A target bound with a constant still gets its constant, after the one taking the argument.
        level.AddTarget(lamp, nameof(Lamp.SetLevel), 0.25f).Invoke(0.5f);
        // Both targets ran, the one taking 0.5 first, so the constant is the value left.
        Assert.Equal(0.25f, lamp.Last);

        var errors = new List<string>();
        void Listen(LogLevel l, string m)
        {
            if (l == LogLevel.Error) errors.Add(m);
        }
        // The log event is static, so the listener must come off in the finally block, or it would
        // stay attached when an invocation throws.
        Log.MessageLogged += Listen;
        try
        {
            // Fail is bound before SetLit, so the count going from 51 to 52 shows that a throw
            // does not stop the targets after it.
            var faulty = new SceneEvent<bool>().AddTarget(lamp, nameof(Lamp.Fail)).AddTarget(lamp, nameof(Lamp.SetLit));
            faulty.Invoke(true);
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }
        Assert.Contains(errors, m => m.Contains("blown bulb"));
        Assert.Equal(52, lamp.Lit);
    }

    public sealed class Relay : Behaviour
    {
        public SceneEvent<bool> lit = new();
        public SceneEvent pressed = new();
        /// <summary>
        /// Must be set before an event reaches this relay, since both methods write to it
        /// unchecked.
        /// </summary>
        public List<string>? calls;

        public void Note(bool on) => calls!.Add(Name + (on ? " on" : " off"));

        public void Press() => calls!.Add(Name + " pressed");
    }

    // However many data listeners an event keeps, they are called in the order they were bound, and a
    // clone's events call the clone's own targets in the same order.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Data_listeners_are_called_in_bound_order_on_the_original_and_on_a_clone(int count)
    {
        var calls = new List<string>();
        var root = SceneObject.CreateTemplate("panel");
        var relay = root.Attach<Relay>();
        relay.calls = calls;
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("r" + i);
            o.Transform.SetParent(root.Transform);
            var target = o.Attach<Relay>();
            target.calls = calls;
            relay.lit.AddTarget(target, nameof(Relay.Note));
            relay.pressed.AddTarget(target, nameof(Relay.Press));
        }
        // For a count of 2 this is r0 on, r1 on, r0 pressed, r1 pressed, matching the order of the
        // two invocations.
        var expected = Enumerable.Range(0, count).Select(i => "r" + i + " on")
            .Concat(Enumerable.Range(0, count).Select(i => "r" + i + " pressed")).ToList();

        relay.lit.Invoke(true);
        relay.pressed.Invoke();
        Assert.Equal(expected, calls);
        Assert.Equal((count, count), (relay.lit.TargetCount, relay.pressed.TargetCount));

        var copy = SceneObject.Clone(root);
        var cloneCalls = new List<string>();
        // Only the clone's relays get the new list; a cloned event that still called an original
        // target would write to the old one, which is checked to be empty at the end.
        foreach (var r in copy.GetAllBelow<Relay>(includeInactive: true)) r.calls = cloneCalls;
        calls.Clear();
        var copied = copy.Get<Relay>()!;
        copied.lit.Invoke(true);
        copied.pressed.Invoke();
        Assert.Equal(expected, cloneCalls);
        Assert.Empty(calls);
    }
}
