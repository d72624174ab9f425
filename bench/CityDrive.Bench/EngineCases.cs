/*
 * Each case pairs a name with a setup that runs only when its delegate is invoked. The setup
 * resets the engine, builds its own objects and returns the action to be timed, so building stays
 * out of that action. Three actions run one 1/60 s frame over a standing load; the clone action
 * copies a template and runs a frame only when it clears its copies away.
 */
using System.Collections;
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Bench;

/// <summary>Cases for the engine core: frame dispatch, routines, delayed calls and cloning.</summary>
internal static class EngineCases
{
    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("frame: 10,000 components (frame+late steps)", "frame", SetupDispatch, 600, 120);
        yield return new BenchCase("routines: 10,000 waiting a frame", "frame", SetupRoutines, 300, 60);
        yield return new BenchCase("delayed calls: 1,000 repeating", "frame", SetupCalls, 300, 60);
        yield return new BenchCase("clone: 50-object template", "clone", SetupClone, 200, 20);
    }

    private static Action SetupDispatch()
    {
        Engine.Reset();
        // 100 parents of 100 children give the 10,000 Spinners; the parents get none.
        for (var i = 0; i < 100; i++)
        {
            var parent = new SceneObject("block" + i);
            for (var j = 0; j < 100; j++)
            {
                var o = new SceneObject("item");
                o.Transform.SetParent(parent.Transform, keepWorldPose: false);
                o.Attach<Spinner>();
            }
        }
        return () => Engine.Loop.RunFrame(1.0 / 60);
    }

    private static Action SetupRoutines()
    {
        Engine.Reset();
        var host = new SceneObject("host").Attach<Idle>();
        for (var i = 0; i < 10_000; i++) host.StartRoutine(Forever());
        return () => Engine.Loop.RunFrame(1.0 / 60);

        // Never finishes, so all 10,000 routines are still waiting after every frame.
        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    private static Action SetupCalls()
    {
        Engine.Reset();
        for (var i = 0; i < 1_000; i++)
        {
            var c = new SceneObject("caller").Attach<Idle>();
            // The interval equals the length of the frame run below, to keep the calls falling due
            // at frame rate.
            c.CallRepeating(nameof(Idle.Tick), 0f, 1f / 60f);
        }
        return () => Engine.Loop.RunFrame(1.0 / 60);
    }

    private static Action SetupClone()
    {
        Engine.Reset();
        var template = SceneObject.CreateTemplate("car");
        var parts = new List<Transform>();
        for (var i = 0; i < 49; i++)
        {
            var part = SceneObject.CreateTemplate("part" + i);
            // Parts 0, 3, 6... hang on the root and the others on the part before, making chains
            // of three: 1 under 0, 2 under 1, 3 on the root again.
            var parent = parts.Count > 0 && i % 3 != 0 ? parts[^1] : template.Transform;
            part.Transform.SetParent(parent, keepWorldPose: false);
            part.Transform.LocalPosition = new Vector3(i, 0, 0);
            part.Attach<Spinner>().target = template.Transform;
            parts.Add(part.Transform);
        }
        var clones = new List<SceneObject>();
        return () =>
        {
            clones.Add(SceneObject.Clone(template, Vector3.Zero, Quaternion.Identity));
            // Every 50th call also destroys the 50 copies and runs a frame, which bounds the live
            // clones but makes that call dearer than the rest.
            if (clones.Count < 50) return;
            foreach (var c in clones) c.Destroy();
            clones.Clear();
            Engine.Loop.RunFrame(1.0 / 60);
        };
    }

    internal sealed class Spinner : Behaviour
    {
        public float speed = 30f;
        public Transform? target;
        private float angle;

        protected override void OnFrame() => angle += speed * Engine.Time.Delta;

        protected override void OnLateStep()
        {
            // One subtraction is enough while a frame adds under 360; at speed 30 a 1/60 s frame
            // adds 0.5.
            if (angle > 360f) angle -= 360f;
        }
    }

    internal sealed class Idle : Behaviour
    {
        public int ticks;

        public void Tick() => ticks++;
    }
}
