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
        lit.Invoke(true);
        level.Invoke(0.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            lit.Invoke(i % 2 == 0);
            level.Invoke(0.75f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((51, 50), (lamp.Lit, lamp.Dark));
        Assert.Equal(0.75f, lamp.Last);
        // A target bound with a constant still gets its constant, after the one taking the argument.
        level.AddTarget(lamp, nameof(Lamp.SetLevel), 0.25f).Invoke(0.5f);
        Assert.Equal(0.25f, lamp.Last);

        var errors = new List<string>();
        void Listen(LogLevel l, string m)
        {
            if (l == LogLevel.Error) errors.Add(m);
        }
        Log.MessageLogged += Listen;
        try
        {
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
}
