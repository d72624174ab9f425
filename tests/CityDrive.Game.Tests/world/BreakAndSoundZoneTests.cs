/*
 * Covers two things a car meets in the city: zones that sound while a body is inside, and crates
 * that break into pieces. A zone keeps its playing sources in activeRigs, keyed by physics body,
 * and the tests read volume, pitch and the return of sources from there. The crate test calls Hit
 * directly and then follows the pieces as they fall and vanish. Frames are one fixed step long, so
 * frame counts here are also physics step counts.
 */
using System.Numerics;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;
using CityDrive.Game.content.world;

namespace CityDrive.Game.Tests.world;

public sealed class BreakAndSoundZoneTests : AudioTestScene
{
    private static void Steps(int n = 2) => Engine.Loop.RunFrames(n, Engine.Time.FixedDelta);

    private static SoundTrigger Zone(float radius, Vector3 at = default)
    {
        var o = new SceneObject("Gravel") { Layer = CityLayers.TriggerZones };
        // Layer, mask and clip are set while the zone is off, so it does not go live half
        // configured.
        o.SetLive(false);
        o.Transform.Position = at;
        var sphere = o.Attach<ColliderSphere>();
        sphere.Radius = radius;
        var zone = o.Attach<SoundTrigger>();
        // The mask has one bit per layer, and this one admits the PlayerCars layer alone.
        zone.mask = 1 << CityLayers.PlayerCars;
        zone.clip = Constant(0.1f, 0.1f);
        o.SetLive(true);
        return zone;
    }

    private static PhysicsBody Car(Vector3 at, Vector3 velocity, int layer = CityLayers.PlayerCars)
    {
        var o = new SceneObject("car") { Layer = layer };
        o.Transform.Position = at;
        o.Attach<ColliderBox>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = o.Attach<PhysicsBody>();
        // There is no ground under these cars, so with gravity on they would drop out of the
        // zone's middle.
        body.HasGravity = false;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>
    /// In these rows pitch equals 0.95 plus a tenth of the volume: volume 0.5 gives 1.00 and volume
    /// 1 gives 1.05. At 40 km/h the volume is still 1, so speed raises it no further.
    /// </summary>
    [Theory]
    // km/h, distance from the middle as a share of the radius: volume and pitch.
    [InlineData(20f, 0.3f, 1f, 1.05f)]
    [InlineData(40f, 0.5f, 1f, 1.05f)]
    [InlineData(10f, 0.3f, 0.5f, 1f)]
    [InlineData(20f, 0.8f, 0.5f, 1f)]
    [InlineData(0f, 0.3f, 0f, 0.95f)]
    public void a_body_sounds_louder_and_higher_the_faster_and_nearer_the_middle_it_is(float kmh, float share, float volume, float pitch)
    {
        var zone = Zone(10f);
        var body = Car(new Vector3(10f * share, 0f, 0f), Vector3.Zero);
        // The body enters the zone at rest first, so that its source exists before the row's speed
        // is applied.
        Steps();
        // Held at the distance: moving, but with the speed of the row.
        body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        body.Position = new Vector3(10f * share, 0f, 0f);
        // A single step keeps the distance true. At 40 km/h, or 11.1 m/s, a step of 1/60 s moves
        // the body 0.19 m along z, which changes a distance of 5 m by less than 1 cm.
        Engine.Loop.RunFrames(1, Engine.Time.FixedDelta);
        var source = Assert.Single(zone.activeRigs).Value;
        Assert.Equal(volume, source.Volume, 2);
        Assert.Equal(pitch, source.Pitch, 2);
        Assert.True(source.Loop);
    }

    [Fact]
    public void a_body_destroyed_or_switched_off_inside_gives_its_source_back_and_one_body_has_one_source()
    {
        var zone = Zone(10f);
        var a = Car(Vector3.Zero, Vector3.Zero);
        var second = new SceneObject("bumper") { Layer = CityLayers.PlayerCars };
        // The bumper has a collider but no body of its own, so it counts towards the first car and
        // must not bring a second source.
        second.Transform.SetParent(a.Transform, false);
        second.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        second.Attach<ColliderBox>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var b = Car(new Vector3(3f, 0f, 0f), Vector3.Zero);
        Car(new Vector3(-3f, 0f, 0f), Vector3.Zero, CityLayers.TrafficCars);
        Steps();
        // Four colliders give two entries: the bumper shares its car's, and the TrafficCars body
        // is outside the mask.
        Assert.Equal(2, zone.activeRigs.Count);
        // The sources are fetched now because the entries are gone once the bodies are.
        var sourceOfA = zone.activeRigs[a];
        var sourceOfB = zone.activeRigs[b];

        // Neither body moves out of the sphere, so the zone has to drop them on account of their
        // being destroyed or switched off.
        a.SceneObject.Destroy();
        b.SceneObject.SetLive(false);
        Steps(3);
        Assert.Empty(zone.activeRigs);
        foreach (var s in new[] { sourceOfA, sourceOfB })
        {
            // A source must outlive the car it played for and go back blank: switched off, without
            // clip, loop or parent, ready for another body.
            Assert.False(s.IsDestroyed);
            Assert.False(s.SceneObject.LiveSelf);
            Assert.Null(s.Clip);
            Assert.False(s.Loop);
            Assert.Null(s.Transform.Parent);
        }
    }

    [Fact]
    public void a_car_rolling_into_a_zone_it_never_met_makes_nothing_once_warm()
    {
        var car = Car(new Vector3(0f, 0f, -50f), Vector3.Zero);
        Steps();
        // Each round a zone the car has never been in, made before the count: the car rolls in, sounds,
        // and leaves; its source comes from the pool and goes back. The third round is counted.
        var rounds = new long[3];
        for (var i = 0; i < rounds.Length; i++)
        {
            // Zones of radius 4 m stand 30 m apart, so the car can be in one at a time.
            var zone = Zone(4f, new Vector3(30f * i, 0f, 0f));
            Steps();
            var before = GC.GetAllocatedBytesForCurrentThread();
            car.Position = new Vector3(30f * i, 0f, 1f);
            car.Velocity = new Vector3(0f, 0f, 5f);
            Steps(3);
            var inside = zone.activeRigs.Count;
            car.Position = new Vector3(30f * i, 0f, -50f);
            Steps(3);
            rounds[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            // The inside count was kept in a local and is checked here, after the second reading,
            // so that no allocation by the asserts enters the sum.
            Assert.Equal(1, inside);
            Assert.Empty(zone.activeRigs);
        }
        // The earlier rounds may allocate while code and pools warm up; the last must not allocate
        // a single byte on this thread.
        Assert.Equal(0, rounds[^1]);
    }

    private static (Brokable Whole, List<BrokenFragment> Pieces) Crate(PropCrashKit kit)
    {
        var parent = new SceneObject("Range");
        var crate = WorldPickupSites.Crate(parent, "crate", new Vector3(0f, 0f, 0f), kit);
        return (crate, crate.fragments);
    }

    [Fact]
    public void a_hit_breaks_an_object_into_pieces_that_fall_vanish_after_thirty_seconds_and_lie_in_place_for_the_next_time()
    {
        var ground = new SceneObject("Ground") { Layer = CityLayers.StaticWorld };
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(100f, 1f, 100f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        var kit = new PropCrashKit(new Material("metal"), new Material("glass"));
        var (crate, pieces) = Crate(kit);
        Assert.Equal(6, pieces.Count);
        Assert.All(pieces, p => Assert.False(p.SceneObject.LiveSelf));
        var broken = new List<bool>();
        crate.onBrokenStateChanged += (_, b) => broken.Add(b);

        // A hit on a disabled crate must be ignored. The list of events checked at the end would
        // also show it if this hit had raised one.
        crate.Enabled = false;
        crate.Hit(null!, crate.SceneObject);
        Assert.False(crate.IsBroken);
        crate.Enabled = true;

        crate.Hit(null!, crate.SceneObject);
        Assert.True(crate.IsBroken);
        Assert.False(crate.SceneObject.LiveSelf);
        Assert.All(pieces, p => Assert.True(p.SceneObject.LiveSelf));
        var top = pieces[^1];
        var placed = top.originPos;
        Engine.Loop.RunFrames(60, Engine.Time.FixedDelta);
        Assert.True(top.Transform.Position.Y < placed.Y - 0.1f, "the piece falls");
        // Together with the 60 frames above this makes 1860 steps, which must outlast the pieces'
        // thirty seconds. At a step of 1/60 s it is 31 s; a shorter step would need more frames.
        Engine.Loop.RunFrames(30 * 60, Engine.Time.FixedDelta);
        Assert.All(pieces, p => Assert.False(p.SceneObject.LiveSelf));
        Assert.True(Vector3.Distance(placed, top.Transform.Position) < 1e-3f);
        // One event in all: the pieces' vanishing and going back to their places does not report
        // the crate as whole again.
        Assert.Equal([true], broken);
    }
}
