/*
 * Pins down what SceneObject.Clone copies, redirects or shares. MakeTemplate builds a car template
 * whose fields each stand for one rule, and the tests compare a clone's fields with those of the
 * template. References to parts inside the cloned tree must lead to the matching parts of the
 * clone, while references to things outside stay as they are. The remaining tests cover the order
 * of posing and waking, and objects that are inactive, destroyed or disabled. Engine state is
 * reset before each test.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

public class CloneTests
{
    public CloneTests() => Engine.Reset();

    /// <summary>
    /// Marked Serializable, and the clone gets its own Seat objects with point redirected to its
    /// own wheel. SharedConfig lacks the attribute, and its one instance is shared.
    /// </summary>
    [Serializable]
    public sealed class Seat
    {
        public string name = "";
        public Transform? point;
    }

    public sealed class SharedConfig
    {
        public int value;
    }

    /// <summary>
    /// Keeps a private field in a base class, so the test can show that cloning Car also copies
    /// private state declared further up: 11 arrives, not the initial 3.
    /// </summary>
    public class BaseCar : Behaviour
    {
        private int baseSecret = 3;
        public int BaseSecret => baseSecret;
        public void SetBaseSecret(int v) => baseSecret = v;
    }

    public sealed class Car : BaseCar
    {
        public Transform? wheel;
        public Car? self;
        public SceneObject? outside;
        public SharedConfig? config;
        public List<Transform> doors = new();
        public Seat[] seats = Array.Empty<Seat>();
        public Vector3 offset;
        /// <summary>
        /// The template holds 42 here, yet the clone starts at 0 because the attribute keeps the
        /// field out of the copy.
        /// </summary>
        [NotCloned] public int runtimeCounter;
        public event Action? Honked;
        public SceneEvent onHorn = new();
        public Vector3 poseAtWake;
        public int wakes;

        public bool HasHonkListeners => Honked != null;
        public void Honk() => Honked?.Invoke();

        /// <summary>
        /// Records the position at the moment of waking, which reveals whether the clone was
        /// already placed by then.
        /// </summary>
        protected override void OnWake()
        {
            wakes++;
            poseAtWake = Transform.Position;
        }
    }

    public sealed class Horn : Behaviour
    {
        public int count;
        public void Beep() => count++;
    }

    /// <summary>
    /// The wheel and door are children of the template, so references to them count as inside; the
    /// street object is not, so it counts as outside. The door is switched off to check that a
    /// child's own live flag survives cloning. The horn sits on the wheel, which makes the onHorn
    /// target an inside reference as well.
    /// </summary>
    private static (SceneObject Template, Car Car, Horn Horn, SharedConfig Config, SceneObject Outside) MakeTemplate()
    {
        var outside = new SceneObject("street");
        var template = SceneObject.CreateTemplate("car");
        var wheel = SceneObject.CreateTemplate("wheel");
        wheel.Transform.SetParent(template.Transform, keepWorldPose: false);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
        var door = SceneObject.CreateTemplate("door");
        door.Transform.SetParent(template.Transform, keepWorldPose: false);
        door.SetLive(false);
        var horn = wheel.Attach<Horn>();
        var car = template.Attach<Car>();
        var config = new SharedConfig { value = 9 };
        car.wheel = wheel.Transform;
        car.self = car;
        car.outside = outside;
        car.config = config;
        car.doors.Add(door.Transform);
        car.seats = new[] { new Seat { name = "driver", point = wheel.Transform } };
        car.offset = new Vector3(0, 1, 0);
        car.runtimeCounter = 42;
        car.SetBaseSecret(11);
        car.Honked += () => { };
        car.onHorn.AddTarget(horn, nameof(Horn.Beep));
        return (template, car, horn, config, outside);
    }

    [Fact]
    public void TemplateCloneRemapsInsideReferencesAndSharesOutsideOnes()
    {
        var (template, car, horn, config, outside) = MakeTemplate();
        var clone = SceneObject.Clone(template, new Vector3(5, 0, 5), Quaternion.Identity);
        var c = clone.Get<Car>()!;
        var cloneWheel = clone.Transform.FindChild("wheel")!;

        // A template is not live itself, but its clone is, and it lands in the active scene.
        Assert.True(clone.LiveSelf);
        Assert.True(clone.IsLive);
        Assert.False(template.LiveSelf);
        Assert.Same(Engine.Scenes.ActiveScene, clone.Scene);
        Assert.Same(cloneWheel, c.wheel);
        Assert.Same(c, c.self);
        Assert.Same(outside, c.outside);
        Assert.Same(config, c.config);
        Assert.Same(clone.Transform.FindChild("door"), Assert.Single(c.doors));
        Assert.False(clone.Transform.FindChild("door")!.SceneObject.LiveSelf);
        Assert.NotSame(car.seats, c.seats);
        Assert.NotSame(car.seats[0], c.seats[0]);
        Assert.Equal("driver", c.seats[0].name);
        Assert.Same(cloneWheel, c.seats[0].point);
        Assert.Equal(new Vector3(0, 1, 0), c.offset);
        Assert.Equal(11, c.BaseSecret);
        Assert.Equal(0, c.runtimeCounter);
        Assert.False(c.HasHonkListeners);

        // Firing the clone's event must reach the clone's horn. A target that was copied without
        // being redirected would raise the template's count instead.
        c.onHorn.Invoke();
        Assert.Equal(1, cloneWheel.SceneObject.Get<Horn>()!.count);
        Assert.Equal(0, horn.count);
    }

    /// <summary>
    /// The position passed to Clone is in world space even when a parent is given: 110 under a
    /// parent at 100 leaves a local x of 10. The 90 degree turn about y takes the wheel's offset
    /// (1, 0, 2) to (2, 0, -1), and adding (110, 2, 0) gives (112, 2, -1).
    /// </summary>
    [Fact]
    public void CloneIsPosedAndParentedBeforeItWakes()
    {
        var (template, _, _, _, _) = MakeTemplate();
        var parent = new SceneObject("parking");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var clone = SceneObject.Clone(template, new Vector3(110, 2, 0), Rotation.FromEuler(0, 90, 0), parent.Transform);
        var c = clone.Get<Car>()!;
        Assert.Equal(1, c.wakes);
        LifecycleTests.AssertNear(new Vector3(110, 2, 0), c.poseAtWake);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        LifecycleTests.AssertNear(new Vector3(10, 2, 0), clone.Transform.LocalPosition);
        // The wheel sits 1 right, 2 forward in the car; the car faces +x.
        LifecycleTests.AssertNear(new Vector3(112, 2, -1), clone.Transform.FindChild("wheel")!.Position);
    }

    /// <summary>
    /// A clone of an ordinary object keeps its inactive flag, unlike a clone of a template, which
    /// comes out live. No frame runs between Destroy and Clone, so the copy itself has to leave the
    /// destroyed child out.
    /// </summary>
    [Fact]
    public void CloneOfALiveInactiveObjectStaysInactiveAndSkipsDestroyedParts()
    {
        var live = new SceneObject("live");
        live.Attach<Horn>().count = 5;
        var gone = new SceneObject("gone");
        gone.Transform.SetParent(live.Transform);
        gone.Destroy();
        live.SetLive(false);

        var clone = SceneObject.Clone(live);
        Assert.False(clone.LiveSelf);
        Assert.Equal(0, clone.Transform.ChildCount);
        Assert.Equal(5, clone.Get<Horn>()!.count);
        clone.SetLive(true);
        Assert.True(clone.Get<Horn>()!.IsRunning);
    }

    /// <summary>
    /// Disabling doesn't stop the wake call: OnWake still runs once, but the component is not
    /// running.
    /// </summary>
    [Fact]
    public void DisabledComponentStaysDisabledInTheClone()
    {
        var (template, car, _, _, _) = MakeTemplate();
        car.Enabled = false;
        var c = SceneObject.Clone(template).Get<Car>()!;
        Assert.False(c.Enabled);
        Assert.Equal(1, c.wakes);
        Assert.False(c.IsRunning);
    }
}
