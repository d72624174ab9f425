using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.world;

public sealed class CitizenTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so this also runs between the
    /// rows of a theory. The ground is 400 m square with its top at height zero, which the height
    /// checks rely on.
    /// </summary>
    public CitizenTests()
    {
        CityLifeFixture.Reset(Vector3.Zero, 400f);
    }

    /// <summary>
    /// The hub event on Citizen is static, so a handler left subscribed would outlive its test and
    /// go on hearing later deaths.
    /// </summary>
    public void Dispose()
    {
        Citizen.RemoveAllHandlers();
        ContentRegistry.Clear();
    }

    private static Citizen Pedestrian(Vector3 at)
    {
        // Comes through the pool rather than from a bare object, so the figure has the template's
        // bones, joints and colliders. Walking is turned off so that it stays at the spot from
        // which the tests measure distances.
        var c = PrefabPool.Instantiate(PedestrianTemplates.All[0], at, Quaternion.Identity, null).Get<Citizen>()!;
        c.walkable = false;
        return c;
    }

    // A heavy block on the traffic layer slid into the pedestrian at a given speed.
    private static PhysicsBody Block(Vector3 at, float speed)
    {
        var o = new SceneObject("block") { Layer = CityLayers.TrafficCars };
        o.Transform.Position = at;
        var box = o.Attach<ColliderBox>();
        box.Size = new Vector3(1.8f, 1.2f, 1.2f);
        var body = o.Attach<PhysicsBody>();
        body.Mass = 1500f;
        // Without gravity the block neither drops nor drags on the ground, so it arrives at the
        // speed it was given.
        body.HasGravity = false;
        body.Velocity = new Vector3(0f, 0f, speed);
        return body;
    }

    /// <summary>
    /// Each row gives the speed, then whether the pedestrian ends up down, then dead. The rows at 8
    /// and 13 sit on either side of the lethal speed, and the row at 2 shows that even a slow touch
    /// fells it.
    /// </summary>
    [Theory]
    [InlineData(2f, true, false)]
    [InlineData(8f, true, false)]
    [InlineData(13f, true, true)]
    public void A_vehicle_knocks_a_pedestrian_down_and_kills_from_ten_metres_a_second(float speed, bool down, bool dead)
    {
        var c = Pedestrian(Vector3.Zero);
        var heard = new List<string>();
        c.onDead += _ => heard.Add("own");
        Citizen.onCitizenDead += _ => heard.Add("hub");
        Engine.Loop.RunFrame(1.0 / 60);
        Block(new Vector3(0f, 0.8f, -6f), speed);
        // Time to cover about 7 m plus a margin, from a start 6 m away: at 2 m/s that is 3.8 s, at
        // 13 m/s about 0.84 s. The slow case must also end before a five-second get-up could put
        // the pedestrian back on its feet.
        FrameRunner.RunSeconds(7f / MathF.Max(speed, 1f) + 0.3f);
        Assert.Equal((down, dead), (c.IsKnockedDown, c.IsDead));
        // Both handlers write to one list, so this checks order and count together: the
        // pedestrian's own event first, then the shared one, once each. They are expected on any
        // knock-down, including the rows where the pedestrian survives.
        Assert.Equal(down ? ["own", "hub"] : [], heard);
    }

    [Fact]
    public void A_pedestrian_makes_its_cries_as_it_wakes_not_at_its_first_fall_and_wakes_with_no_get_up_pending()
    {
        var cry = AudioClip.CreateDeferred("cry", 1, 64, () => new float[64]);
        var rare = AudioClip.CreateDeferred("rare", 1, 64, () => new float[64]);
        var o = new SceneObject("walker");
        // Kept switched off while the clips are assigned, because the component reads them as it
        // wakes; attached to a live object it would wake with no clips to make ready.
        o.SetLive(false);
        var c = o.Attach<Citizen>();
        c.deadSound = [cry];
        c.lowFrequiencyDeadSound = [rare];
        o.SetLive(true);
        Assert.True(cry.IsReady);
        Assert.True(rare.IsReady);
        Assert.False(c.IsCallScheduled(nameof(Citizen.GetUp)));
        c.KnockDown(true);
        Assert.True(c.IsCallScheduled(nameof(Citizen.GetUp)));
    }

    [Fact]
    public void Far_from_vehicles_the_bones_rest_and_one_inside_the_sphere_wakes_them()
    {
        var c = Pedestrian(Vector3.Zero);
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.All(c.RagdollBodies, b => Assert.True(b.IsKinematic));
        // A resting pedestrian may keep a collider enabled only if it is a trigger or lies on the
        // pedestrian hit layer.
        Assert.All(c.SceneObject.GetAllBelow<Collider>(), col => Assert.True(!col.Enabled || col.IsTrigger || col.SceneObject.Layer == CityLayers.PedestrianHit));
        var parked = new SceneObject("parked") { Layer = CityLayers.PlayerCars };
        parked.Transform.Position = new Vector3(2f, 0.8f, 0f);
        parked.Attach<ColliderBox>();
        // Kinematic, so contact with the woken bones cannot push the vehicle out of the sphere and
        // change the count.
        parked.Attach<PhysicsBody>().IsKinematic = true;
        FrameRunner.RunSeconds(0.1f);
        Assert.Equal(1, c.EnteredCount);
        Assert.All(c.RagdollBodies, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void Bones_meet_their_first_vehicle_and_come_back_from_the_pool_without_making_anything()
    {
        var parked = new SceneObject("parked") { Layer = CityLayers.PlayerCars };
        parked.Transform.Position = new Vector3(20f, 0.8f, 0f);
        parked.Attach<ColliderBox>();
        parked.Attach<PhysicsBody>().IsKinematic = true;
        var template = PedestrianTemplates.All[0];
        // The vehicle drives into the sphere and away again: the bytes made, the checks kept out of the count.
        long Pass(Citizen c)
        {
            // Only the two stretches of moving and running frames are measured. The assertions
            // allocate for themselves, so they sit outside both windows.
            var before = GC.GetAllocatedBytesForCurrentThread();
            parked.Transform.Position = c.Transform.Position + new Vector3(2f, 0.8f, 0f);
            FrameRunner.RunSeconds(0.1f);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(1, c.EnteredCount);
            Assert.All(c.RagdollBodies, b => Assert.False(b.IsKinematic));
            before = GC.GetAllocatedBytesForCurrentThread();
            parked.Transform.Position = new Vector3(20f, 0.8f, 20f);
            FrameRunner.RunSeconds(0.1f);
            made += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, c.EnteredCount);
            return made;
        }
        // Two copies woken as the pool wakes them. The first one's meeting warms the process (code run
        // for the first time makes its own things) and the world's lists; then the second one's bones
        // meet a vehicle for the first time.
        var first = Pedestrian(Vector3.Zero);
        var second = Pedestrian(new Vector3(-10f, 0f, 0f));
        FrameRunner.RunSeconds(0.1f);
        Pass(first);
        var firstMeeting = Pass(second);
        // Back to the pool and out again: the whole figure's bodies leave the world and come back.
        var rounds = new long[3];
        for (var i = 0; i < rounds.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            PrefabPool.Destroy(template, second.SceneObject);
            FrameRunner.RunSeconds(0.1f);
            second = PrefabPool.Instantiate(template, new Vector3(-10f, 0f, 5f * i), Quaternion.Identity, null).Get<Citizen>()!;
            second.walkable = false;
            FrameRunner.RunSeconds(0.1f);
            // Operands are evaluated from left to right, so the bytes of the pool round trip are
            // read before Pass starts. Pass then adds its own measured bytes, and its assertions
            // stay out of the sum.
            rounds[i] = GC.GetAllocatedBytesForCurrentThread() - before + Pass(second);
        }
        Assert.Equal(0, firstMeeting);
        // The first rounds may still meet what the process runs for the first time (which depends on
        // the tests run before); by the last, a round trip through the pool makes nothing.
        Assert.Equal(0, rounds[^1]);
    }

    [Fact]
    public void An_immortal_pedestrian_shot_gets_up_after_five_seconds_where_its_body_lies()
    {
        var c = Pedestrian(Vector3.Zero);
        c.immortal = true;
        Engine.Loop.RunFrame(1.0 / 60);
        c.Hit(new SceneObject("gun").Attach<WeaponMeele>(), new SceneObject("gun"));
        Assert.True(c.IsKnockedDown);
        Assert.False(c.IsDead);
        // A second hit on a pedestrian already down must neither kill it nor start the wait again:
        // it is still down at 4.8 s and up by 5.2 s.
        c.Hit(new SceneObject("gun").Attach<WeaponMeele>(), new SceneObject("gun"));
        FrameRunner.RunSeconds(4.8f);
        Assert.True(c.IsKnockedDown);
        // Read while the body still lies there, since standing up moves the bones with the figure.
        var spine = c.GetBoneTransform(Platform.Animation.HumanBone.Spine).Position;
        FrameRunner.RunSeconds(0.4f);
        Assert.False(c.IsKnockedDown);
        var flat = new Vector2(c.Transform.Position.X - spine.X, c.Transform.Position.Z - spine.Z);
        Assert.True(flat.Length() < 0.3f, $"stood up {flat.Length()} m from where the body lay");
    }

    [Fact]
    public void Switched_off_while_down_it_drops_its_get_up_its_count_and_its_awake_bones()
    {
        var c = Pedestrian(Vector3.Zero);
        var parked = new SceneObject("parked") { Layer = CityLayers.PlayerCars };
        parked.Transform.Position = new Vector3(2f, 0.8f, 0f);
        parked.Attach<ColliderBox>();
        parked.Attach<PhysicsBody>().IsKinematic = true;
        FrameRunner.RunSeconds(0.1f);
        Assert.Equal(1, c.EnteredCount);
        c.KnockDown(true);
        // The vehicle is still beside the pedestrian, so the count can reach zero only through the
        // switch-off itself, not through the vehicle leaving.
        c.SceneObject.SetLive(false);
        Assert.False(c.IsCallScheduled(nameof(Citizen.GetUp)));
        Assert.Equal(0, c.EnteredCount);
        Assert.All(c.RagdollBodies, b => Assert.True(b.IsKinematic));
        // Longer than the five-second wait, so a get-up that had survived the switch-off would
        // show here.
        FrameRunner.RunSeconds(6f);
        Assert.True(c.IsKnockedDown);
    }

    [Fact]
    public void A_dropped_ragdoll_settles_within_three_seconds_above_the_ground()
    {
        var c = Pedestrian(Vector3.Zero);
        Engine.Loop.RunFrame(1.0 / 60);
        c.KnockDown(false);
        var lowest = float.MaxValue;
        for (var i = 0; i < 180; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            // Tracked over all 180 frames, three seconds, so a bone that dips through the ground
            // and pops back out is caught too.
            foreach (var b in c.RagdollBodies) lowest = MathF.Min(lowest, b.Transform.Position.Y);
        }
        Assert.True(lowest > -0.05f, $"a bone sank to {lowest}");
        Assert.All(c.RagdollBodies, b => Assert.True(b.Velocity.Length() < 0.3f, $"{b.SceneObject.Name} still moves at {b.Velocity.Length()}"));
        var rig = c.Get<Platform.Animation.RagdollRig>()!;
        Assert.Equal(PedestrianTemplates.Weight, rig.TotalMass, 1);
    }

    [Fact]
    public void A_flung_ragdoll_settles_with_every_joint_inside_its_limits_and_swings_near_its_cones_in_flight()
    {
        var c = Pedestrian(Vector3.Zero);
        var joints = c.SceneObject.GetAllBelow<ConfigurableBodyJoint>(includeInactive: true);
        Assert.Equal(10, joints.Length);
        // The relative turn of each bone against its parent as built: the joint's own rest.
        var rest = joints.ToDictionary(j => j, Relative);
        Engine.Loop.RunFrame(1.0 / 60);
        c.KnockDown(false);
        // Flung hard, each bone its own way, as a fast car would.
        var random = new RandomSource(5);
        foreach (var b in c.RagdollBodies)
        {
            b.Velocity = new Vector3(random.Range(-6f, 6f), random.Range(2f, 8f), random.Range(-6f, 6f));
            b.AngularVelocity = new Vector3(random.Range(-8f, 8f), random.Range(-8f, 8f), random.Range(-8f, 8f));
        }
        var swung = joints.ToDictionary(j => j, _ => 0f);
        for (var i = 0; i < 180; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            foreach (var j in joints) swung[j] = MathF.Max(swung[j], Turn(j, rest[j]).Swing);
        }
        foreach (var j in joints)
        {
            var name = j.SceneObject.Name;
            // The wider of the two swing limits stands for a round cone, since Turn gives one
            // swing angle without its direction.
            var cone = MathF.Max(j.TurnYRange, j.TurnZRange);
            // Soft limits give a little under a blow; a limb never swings far past its cone.
            Assert.True(swung[j] <= cone + 30f, $"{name} swung {swung[j]:0} in flight against a cone of {cone:0}");
            // At rest every joint is inside its twist range and its cone.
            var (twist, swing) = Turn(j, rest[j]);
            // The two twist limits may be stored in either order, so they are sorted before the
            // comparison.
            var lo = MathF.Min(j.TurnXMin, j.TurnXMax);
            var hi = MathF.Max(j.TurnXMin, j.TurnXMax);
            Assert.True(twist >= lo - 3f && twist <= hi + 3f, $"{name} rests twisted {twist:0} against {lo:0}..{hi:0}");
            Assert.True(swing <= cone + 3f, $"{name} rests swung {swing:0} against a cone of {cone:0}");
        }
    }

    // A joint's turn from its rest, as a twist about its axis (the bone's local x) and the swing of that axis.
    private static (float Twist, float Swing) Turn(ConfigurableBodyJoint j, Quaternion rest)
    {
        var turn = Quaternion.Normalize(Quaternion.Inverse(rest) * Relative(j));
        // A quaternion and its negative are the same rotation. Keeping W positive picks the
        // shorter way round, so a turn of 350 degrees about x reads as a twist of -10.
        if (turn.W < 0f) turn = -turn;
        var twist = Quaternion.Normalize(new Quaternion(turn.X, 0f, 0f, turn.W));
        var swing = turn * Quaternion.Inverse(twist);
        // Both angles are in degrees; the swing has no sign. A pure 30 degree turn about x has X
        // 0.259 and W 0.966, giving twist 30 and swing 0. The clamp keeps rounding just above 1
        // from making Acos return NaN.
        return (2f * MathF.Atan2(twist.X, twist.W) * 180f / MathF.PI, 2f * MathF.Acos(Math.Clamp(MathF.Abs(swing.W), 0f, 1f)) * 180f / MathF.PI);
    }

    /// <summary>
    /// The bone's rotation in its parent's frame, so the tumbling of the whole body cancels out.
    /// The joint must have a partner body.
    /// </summary>
    private static Quaternion Relative(ConfigurableBodyJoint j) =>
        Quaternion.Normalize(Quaternion.Inverse(j.PartnerBody!.Transform.Rotation) * j.Transform.Rotation);

    [Fact]
    public void A_traffic_car_at_city_speed_keeps_most_of_its_speed_after_hitting_a_pedestrian()
    {
        var c = Pedestrian(new Vector3(0f, 0f, 20f));
        c.hittable = true;
        var car = PrefabPool.Instantiate(TrafficCarTemplates.All[1], Vector3.Zero, Quaternion.Identity, null).Get<TrafficCarV2>()!;
        car.processObstacle = false;
        FrameRunner.RunSeconds(1f);
        var body = car.Get<PhysicsBody>()!;
        var far = new SceneObject("far") { Layer = CityLayers.RoadPoints }.Attach<TrafficPoint>();
        far.Transform.Position = new Vector3(0f, 0f, 400f);
        car.MoveToPoint(far);
        body.Velocity = new Vector3(0f, 0f, 30f / 3.6f);
        // At 30 km/h, 8.33 m/s, the 20 m take about 2.4 s, well within the limit of five seconds
        // of frames. The assertion after it tells a hit from a run that merely timed out.
        FrameRunner.RunUntil(() => c.IsKnockedDown, 60 * 5);
        Assert.True(c.IsKnockedDown);
        // The baseline is the speed once the pedestrian is down, so the check covers the following
        // second: from 8.33 m/s at least 6.67 must remain.
        var before = body.Velocity.Length();
        FrameRunner.RunSeconds(1f);
        Assert.True(body.Velocity.Length() >= 0.8f * before, $"{body.Velocity.Length() * 3.6f:0} of {before * 3.6f:0} km/h left");
    }
}
