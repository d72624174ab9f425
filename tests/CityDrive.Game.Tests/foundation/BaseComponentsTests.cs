/*
 * Exercises small foundation components by building scene objects in a freshly reset engine,
 * running frames and reading the outcome from counters, event lists or captured logs. The zone
 * tests share ZoneAndVisitor, whose sphere they send through a box, and the spawn point test
 * builds its tree with Child. The reset in the constructor matters because loop, physics and
 * keyboard are static and shared between tests.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Physics;
using Camera = CityDrive.Platform.Rendering.Camera;

namespace CityDrive.Game.Tests.foundation;

public sealed class BaseComponentsTests
{
    public BaseComponentsTests() => TestEngine.Reset();

    private sealed class BackCounter : MobileBehaviour
    {
        internal int Presses;

        public override void OnBackPressed() => Presses++;
    }

    [Fact]
    public void The_back_key_release_reaches_enabled_mobile_behaviours_once()
    {
        var counter = new SceneObject("menu").Attach<BackCounter>();
        Engine.Loop.RunFrame(1.0 / 60);
        Engine.Keyboard.Press(Key.Escape);
        Engine.Loop.RunFrames(3);
        // Holding the key is not enough: the callback comes with the release, and the extra frames
        // show that it does not repeat.
        Assert.Equal(0, counter.Presses);
        Engine.Keyboard.Release(Key.Escape);
        Engine.Loop.RunFrames(3);
        Assert.Equal(1, counter.Presses);

        // A disabled behaviour misses the whole press and release, so the count stays at 1.
        counter.Enabled = false;
        Engine.Keyboard.Press(Key.Escape);
        Engine.Loop.RunFrame(1.0 / 60);
        Engine.Keyboard.Release(Key.Escape);
        Engine.Loop.RunFrames(2);
        Assert.Equal(1, counter.Presses);
    }

    /// <summary>A zone that counts as the game's derived zones do: override, then the base.</summary>
    private sealed class CountingZone : ColliderTrigger
    {
        internal int Entered;

        protected override void OnTriggerEntered(Collider c)
        {
            Entered++;
            base.OnTriggerEntered(c);
        }
    }

    /// <summary>
    /// Puts a box with 4-unit sides at the origin and a sphere of radius 0.3 at x = -5. Gravity is
    /// switched off so that the visitor keeps to the x axis, and T comes after the box so that the
    /// collider is already there when T is attached.
    /// </summary>
    private static (ColliderBox Zone, PhysicsBody Visitor) ZoneAndVisitor<T>() where T : Behaviour, new()
    {
        Engine.Physics.Gravity = Vector3.Zero;
        var zone = new SceneObject("Zone");
        var box = zone.Attach<ColliderBox>();
        box.Size = new Vector3(4f, 4f, 4f);
        zone.Attach<T>();
        var visitor = new SceneObject("Visitor");
        visitor.Transform.Position = new Vector3(-5f, 0f, 0f);
        visitor.Attach<ColliderSphere>().Radius = 0.3f;
        var body = visitor.Attach<PhysicsBody>();
        return (box, body);
    }

    [Fact]
    public void A_collider_trigger_makes_its_collider_a_trigger_and_raises_its_events_in_subscription_order()
    {
        var (zone, visitor) = ZoneAndVisitor<CountingZone>();
        var trigger = zone.Get<CountingZone>()!;
        Assert.True(zone.IsTrigger);
        var calls = new List<string>();
        ColliderTrigger.TriggerDelegate first = c => calls.Add("first " + c.Name);
        ColliderTrigger.TriggerDelegate second = c => calls.Add("second " + c.Name);
        trigger.onTriggerEnter += first;
        trigger.onTriggerEnter += second;
        trigger.onTriggerEnter += first;
        // Removing a delegate takes out its last occurrence, so first, second, first becomes
        // first, second, and each is called once in that order.
        trigger.onTriggerEnter -= first;
        trigger.onTriggerExit += c => calls.Add("exit " + c.Name);
        var stays = 0;
        trigger.onTriggerStay += _ => stays++;
        var quiet = new LogCapture();
        using (quiet)
        {
            // At 10 units per second the sphere touches the box at x = -2.3 after 0.27 seconds and
            // leaves at 2.3 after 0.73, well within the 2 seconds run. That is about 23 steps of
            // 0.02 in the zone, so asking for more than 10 stays leaves room.
            visitor.Velocity = new Vector3(10f, 0f, 0f);
            Engine.Loop.RunFrames(100, 0.02);
        }
        Assert.Equal(new[] { "first Visitor", "second Visitor", "exit Visitor" }, calls);
        Assert.True(stays > 10);
        // The count shows that the override ran, and the handler calls above show that its base
        // call still raised the event.
        Assert.Equal(1, trigger.Entered);
        Assert.DoesNotContain(quiet, l => l.Text.Contains("OnTrigger", StringComparison.Ordinal));

        // The same visitor now crosses back with logging on; on the first crossing no OnTrigger
        // line was allowed.
        trigger.logCollisions = true;
        visitor.Velocity = new Vector3(-10f, 0f, 0f);
        var logging = new LogCapture();
        using (logging) Engine.Loop.RunFrames(100, 0.02);
        var logged = logging.Select(l => l.Text).ToList();
        Assert.Contains("[Zone] OnTriggerEnter( Visitor )", logged);
        Assert.Contains("[Zone] OnTriggerStay( Visitor )", logged);
        Assert.Contains("[Zone] OnTriggerExit( Visitor )", logged);
    }

    [Fact]
    public void A_collider_trigger_without_a_collider_changes_nothing_and_an_event_trigger_keeps_the_flag()
    {
        // With no collider on the object, attaching must simply not throw.
        new SceneObject("bare").Attach<ColliderTrigger>();
        var (zone, visitor) = ZoneAndVisitor<ColliderEventTrigger>();
        // Unlike ColliderTrigger, this component leaves IsTrigger alone, so the test sets the flag
        // itself before the crossing.
        Assert.False(zone.IsTrigger);
        zone.IsTrigger = true;
        var events = zone.Get<ColliderEventTrigger>()!;
        var seen = new List<string>();
        events.onEnter.AddListener(c => seen.Add("enter " + c.Name));
        events.onExit.AddListener(c => seen.Add("exit " + c.Name));
        var stays = 0;
        events.onStay.AddListener(_ => stays++);
        visitor.Velocity = new Vector3(10f, 0f, 0f);
        Engine.Loop.RunFrames(100, 0.02);
        Assert.Equal(new[] { "enter Visitor", "exit Visitor" }, seen);
        Assert.True(stays > 10);
    }

    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.SetLive(active);
        return o;
    }

    [Fact]
    public void Points_are_the_active_descendants_in_hierarchy_order_and_count_is_the_direct_children()
    {
        var holder = new SceneObject("holder");
        var a = Child(holder, "A");
        Child(a, "A1");
        var b = Child(holder, "B", active: false);
        Child(b, "B1");
        var c = Child(holder, "C");
        var points = holder.Attach<SpawnPoints>();

        // The array is built on first access and then kept, hence null here. B1 is missing from it
        // because its parent is inactive, while Count takes the three direct children, inactive B
        // included.
        Assert.Null(points.mPoints);
        Assert.Equal(new[] { "A", "A1", "C" }, points.points.Select(t => t.SceneObject.Name));
        Assert.Same(points.points, points.Get());
        Assert.Equal(3, points.Count);

        c.SetLive(false);
        // Switching C off does not touch the kept array; UpdatePoints has to rebuild it.
        Assert.Equal(3, points.Get().Length);
        points.UpdatePoints();
        Assert.Equal(new[] { "A", "A1" }, points.points.Select(t => t.SceneObject.Name));
        Assert.Equal(3, points.Count);

        holder.SetLive(false);
        points.UpdatePoints();
        Assert.Empty(points.points);
    }

    private static Camera NewCamera(string name)
    {
        var o = new SceneObject(name);
        return o.Attach<Camera>();
    }

    [Fact]
    public void The_static_camera_follows_the_active_camera_object_not_the_component_flag()
    {
        // The camera reference is static and may survive from another test, so it is cleared to
        // check the values given without a camera.
        StaticCamera.cam = null;
        Assert.Null(StaticCamera.Camera);
        Assert.Equal(Vector3.Zero, StaticCamera.Position);
        Assert.Equal(Quaternion.Identity, StaticCamera.Rotation);
        Assert.Equal(float.MaxValue, StaticCamera.DistanceFromCamera(Vector3.One));

        var main = NewCamera("Main");
        main.Transform.Position = new Vector3(0f, 0f, 10f);
        var other = NewCamera("Other");
        Assert.Same(main, StaticCamera.Camera);
        Assert.Equal(10f, StaticCamera.DistanceFromCamera(Vector3.Zero));

        main.Enabled = false;
        Assert.Same(main, StaticCamera.Camera);
        main.SceneObject.SetLive(false);
        Assert.Same(other, StaticCamera.Camera);
        Assert.Same(other.SceneObject, StaticCamera.Object);
        Assert.Same(other.Transform, StaticCamera.Transform);

        // A destroyed camera counts as absent, as after a scene load.
        var fresh = NewCamera("Fresh");
        other.SceneObject.Destroy();
        Assert.Same(fresh, StaticCamera.Camera);
    }

    /// <summary>
    /// Layer 33 reads bit 33 mod 32 = 1, which 0b10 has set, just as C# masks the shift count of an
    /// int; -1 has all 32 bits set.
    /// </summary>
    [Theory]
    [InlineData(0b10, 1, true)]
    [InlineData(0b10, 33, true)]
    [InlineData(0b10, 0, false)]
    [InlineData(-1, 31, true)]
    [InlineData(0, 5, false)]
    public void Mask_tests_look_at_bit_layer_mod_32(int mask, int layer, bool expected)
    {
        Assert.Equal(expected, Utilities.IsMaskContainsLayer(mask, layer));
        Assert.Equal(expected, Utilities.IsMaskContainsValue(mask, layer));
    }

    [Fact]
    public void The_editor_asset_helper_only_logs_in_the_game()
    {
        var log = new LogCapture();
        using (log) Assert.Null(Utilities.GetOrCreateScriptableAsset<object>("Assets/x.asset"));
        Assert.Equal(new[] { "Function Utilities.GetOrCreateScriptableAsset<T>(string path) available only in editor" }, log.Errors);
        Assert.Equal(5f, Utilities.Distance(new Vector3(3f, 4f, 0f), Vector3.Zero));
    }
}
