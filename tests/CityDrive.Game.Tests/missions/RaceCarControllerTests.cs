/*
 * Tests what the AI driver decides, at two levels. Most tests set the controller's state by hand
 * and call ProcessTarget, ProcessNavigation or a physics callback directly, in the order target
 * first and pedals second, since steering is worked out from the target angle. The others run
 * whole frames through AiCarRig, where timers, physics or lamps matter. Zone and Hit build the
 * trigger boxes and collision records handed to the callbacks, placed far below the car so that
 * they do not touch it by themselves. Settings used while the controller wakes go in through the
 * rig's setUp callback.
 */
using System.Numerics;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.missions;

/// <summary>The AI driver's decisions: pedals, steering, brake zones, recovery, damage, the navigator and waking.</summary>
public class RaceCarControllerTests
{
    /// <summary>
    /// A target well off the nose brakes a fast car, but the gas stays at 1 meanwhile. At 45 km/h a
    /// target behind pulls the handbrake instead; at 20 km/h it makes the car reverse. Reversing
    /// starts somewhere between -0.1 and -0.3 but ends only above 0.4, and the gap keeps the car
    /// from switching to and fro. The last row cuts the gas above the top speed of 200.
    /// </summary>
    public static TheoryData<float, bool, float, float, float, float, bool> PedalRows() => new()
    {
        // speed km/h, moving forward, direction dot -> brake, gas, handbrake, moving forward after
        { 61f, true, 0.29f, 1f, 1f, 0f, true },
        { 61f, true, 0.31f, 0f, 1f, 0f, true },
        { 45f, true, 0.1f, 1f, 1f, 0f, true },
        { 45f, true, -0.3f, 0f, 1f, 1f, true },
        { 45f, true, 0.5f, 0f, 1f, 0f, true },
        { 20f, true, -0.3f, 0f, 1f, 0f, false },
        { 20f, true, -0.1f, 0f, 1f, 0f, true },
        { 20f, false, 0.4f, 0f, 1f, 0f, false },
        { 20f, false, 0.41f, 0f, 1f, 0f, true },
        { 70f, false, -0.9f, 0f, 1f, 0f, false },
        { 205f, true, 1f, 0f, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(PedalRows))]
    public void Pedals_follow_speed_and_how_the_target_lies(float kmh, bool forward, float dot, float brake, float gas, float handbrake, bool forwardAfter)
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        ai.maxSpeed = 200f;
        rig.SetSpeed(kmh);
        ai.MovingForward = forward;
        // Given directly and without running ProcessTarget, so that ProcessNavigation works with
        // the row's value.
        ai.directionDot = dot;
        // A leftover value: the rows that expect 0 show that the handbrake is released, not merely
        // untouched.
        ai.HandbrakeInput = 0.7f;
        ai.ProcessNavigation();
        Assert.Equal((brake, gas, handbrake, forwardAfter), (ai.BrakeInput, ai.GasInput, ai.HandbrakeInput, ai.MovingForward));
    }

    [Fact]
    public void No_gas_while_a_gear_changes_and_full_brake_once_destroyed()
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        ai.MovingForward = true;
        ai.directionDot = 1f;
        ai.isChangingGear = true;
        ai.ProcessNavigation();
        Assert.Equal(0f, ai.GasInput);

        // The flag is cleared first, so the missing gas below comes from the wreck and not from
        // the gear change. The handbrake starts at 1 to show that a destroyed car lets it go.
        ai.isChangingGear = false;
        ai.hittable = true;
        ai.CurrentHealth = 0;
        ai.HandbrakeInput = 1f;
        ai.ProcessNavigation();
        Assert.Equal((1f, 0f, 0f), (ai.BrakeInput, ai.GasInput, ai.HandbrakeInput));
    }

    /// <summary>
    /// The targets at z = -10 lie about 174 degrees off the nose, yet one metre to the side is
    /// enough to decide for full lock that way. The last row repeats the first with the steering
    /// locked.
    /// </summary>
    public static TheoryData<float, float, float, bool> Targets() => new()
    {
        // target x, z (car at the origin facing +Z) -> steer input, locked steering
        { 10f, 0f, 1f, false },
        { -10f, 0f, -1f, false },
        { 0f, 10f, 0f, false },
        { -1f, -10f, -1f, false },
        { 1f, -10f, 1f, false },
        { 10f, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Steering_turns_towards_the_target_and_full_lock_for_one_behind(float x, float z, float steer, bool locked)
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        ai.LockSteering = locked;
        var at = rig.Car.Transform.Position;
        // Placed relative to the car and at its height, so the row holds wherever the rig has put
        // the car.
        ai.targetPosition = new Vector3(at.X + x, at.Y, at.Z + z);
        // Works out the angle to the target that ProcessNavigation then turns into steering.
        ai.ProcessTarget();
        ai.ProcessNavigation();
        Assert.Equal(steer, ai.SteerInput, 2);
        Assert.True(ai.maxSteerAngle > 0f);
    }

    /// <summary>
    /// The target angle and the steer input have opposite signs: a target to the right reads -90
    /// and steers to the right with a positive input. Within the lock the input is the angle's
    /// share of maxSteerAngle.
    /// </summary>
    [Fact]
    public void A_target_to_the_right_reads_minus_90_degrees_and_half_left_steers_half_lock()
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        var at = rig.Car.Transform.Position;
        ai.targetPosition = at + new Vector3(10f, 0f, 0f);
        ai.ProcessTarget();
        Assert.Equal(-90f, ai.targetAngle, 0.5f);

        var half = ai.maxSteerAngle * 0.5f * MathUtil.DegToRad;
        // The nose points along +Z, so the angle opens from Z towards -X. With a lock of 40
        // degrees, for example, the target would be 20 degrees to the left at about (-3.4, 0,
        // 9.4).
        ai.targetPosition = at + new Vector3(-MathF.Sin(half), 0f, MathF.Cos(half)) * 10f;
        ai.ProcessTarget();
        ai.ProcessNavigation();
        Assert.Equal(-0.5f, ai.SteerInput, 2);
        Assert.Equal(ai.maxSteerAngle * 0.5f, -ai.CurrentSteerAngle, 1);
    }

    /// <summary>
    /// The zone entered first stays in force until the car leaves that very zone. Entering or
    /// leaving another one meanwhile changes nothing.
    /// </summary>
    [Fact]
    public void One_brake_zone_at_a_time_and_the_handbrake_keeps_its_value_inside()
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        var first = Zone("first", 30f);
        var second = Zone("second", 80f);

        ai.InvokeTrigger(PhysicsCallbacks.TriggerEntered, first);
        ai.InvokeTrigger(PhysicsCallbacks.TriggerEntered, second);
        Assert.Same(first.SceneObject.Get<VehicleBrakeZone>(), ai.currentBrakeZone);
        ai.InvokeTrigger(PhysicsCallbacks.TriggerExited, second);
        Assert.Same(first.SceneObject.Get<VehicleBrakeZone>(), ai.currentBrakeZone);

        ai.MovingForward = true;
        ai.directionDot = 1f;
        ai.HandbrakeInput = 1f;
        rig.SetSpeed(50f);
        ai.ProcessNavigation();
        // At 50 km/h in a zone for 30 the car brakes without gas, at 20 it accelerates again.
        // Outside a zone the handbrake would have been released here; inside, its 1 survives both
        // calls.
        Assert.Equal((1f, 0f, 1f), (ai.BrakeInput, ai.GasInput, ai.HandbrakeInput));
        rig.SetSpeed(20f);
        ai.ProcessNavigation();
        Assert.Equal((0f, 1f, 1f), (ai.BrakeInput, ai.GasInput, ai.HandbrakeInput));

        ai.InvokeTrigger(PhysicsCallbacks.TriggerExited, first);
        // The second zone, entered during the first, is not remembered; it counts only when it is
        // entered anew.
        Assert.Null(ai.currentBrakeZone);
        ai.InvokeTrigger(PhysicsCallbacks.TriggerEntered, second);
        Assert.Same(second.SceneObject.Get<VehicleBrakeZone>(), ai.currentBrakeZone);
    }

    [Fact]
    public void A_car_driving_through_a_brake_zone_slows_to_its_speed_and_leaves_it_behind()
    {
        var rig = new AiCarRig(route: [new Vector3(0f, 0f, 400f)], closed: false);
        var zone = (ColliderBox)Zone("zone", 30f);
        zone.Transform.Position = new Vector3(0f, 1f, 150f);
        // Centred at z = 150 and 120 m long, the zone covers z from 90 to 210. The three drives
        // therefore stop just before it, well inside it and past its end.
        zone.Size = new Vector3(20f, 4f, 120f);
        rig.Drive(60 * 20, () => rig.Car.Transform.Position.Z > 80f);
        var entry = rig.Ai.CurrentSpeed;
        rig.Drive(60 * 20, () => rig.Car.Transform.Position.Z > 180f);
        Assert.True(entry > 50f, $"{entry} km/h on the way in");
        Assert.Same(zone.SceneObject.Get<VehicleBrakeZone>(), rig.Ai.currentBrakeZone);
        // The band lies around the zone's 30 km/h, because the car switches between full brake and
        // full gas there instead of holding an exact speed.
        Assert.InRange(rig.Ai.CurrentSpeed, 20f, 36f);
        rig.Drive(60 * 20, () => rig.Car.Transform.Position.Z > 230f);
        Assert.Null(rig.Ai.currentBrakeZone);
    }

    /// <summary>
    /// Neutral leaves the driver on the gas with no torque at the wheels. BackToTrack should then
    /// flip at about 2, 3, 5 and 6 s, so 7 s hold the four changes asked for.
    /// </summary>
    [Fact]
    public void A_car_on_the_gas_that_cannot_move_reverses_for_1_s_after_each_2_s_standing()
    {
        var rig = new AiCarRig();
        rig.Ai.NeutralGear = true;
        var changes = new List<(double time, bool back)>();
        var last = rig.Ai.BackToTrack;
        var start = Engine.Time.Time;
        for (var i = 0; i < 60 * 7; i++)
        {
            AiCarRig.Run(1);
            // Only flips are recorded, so the differences between entries are the lengths of the
            // phases.
            if (rig.Ai.BackToTrack == last) continue;
            last = rig.Ai.BackToTrack;
            changes.Add((Engine.Time.Time - start, last));
        }
        Assert.True(changes.Count >= 4, string.Join(", ", changes));
        Assert.True(changes[0].back);
        Assert.InRange(changes[0].time, 1.9, 2.2);
        Assert.InRange(changes[1].time - changes[0].time, 0.95, 1.1);
        Assert.InRange(changes[2].time - changes[1].time, 1.95, 2.1);
    }

    /// <summary>
    /// The upright reset needs the car to be moving. A car at rest on its roof is treated as stuck
    /// and tries to reverse instead, so 12 s are not enough to turn it over.
    /// </summary>
    [Fact]
    public void A_flipped_car_lying_still_stays_on_its_roof_one_sliding_is_set_upright_after_5_s()
    {
        var still = new AiCarRig();
        // Half a turn around the car's long axis.
        var roof = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        still.Body.Position = new Vector3(0f, 1.6f, 0f);
        still.Body.Rotation = roof;
        var reversed = false;
        for (var i = 0; i < 60 * 12; i++)
        {
            AiCarRig.Run(1);
            reversed |= still.Ai.BackToTrack;
        }
        Assert.True(MathF.Abs(still.Ai.Roll) > 150f, $"roll {still.Ai.Roll}");
        Assert.True(reversed);

        var sliding = new AiCarRig();
        var body = sliding.Body;
        // Without gravity and 20 m up, the car touches nothing, so its roll can change only
        // through the reset.
        body.HasGravity = false;
        body.Position = new Vector3(0f, 20f, 0f);
        body.Rotation = roof;
        var frames = 0;
        while (MathF.Abs(sliding.Ai.Roll) > 80f && frames < 60 * 8)
        {
            // Written again each frame, so that the car keeps sliding at 1 m/s and does not start
            // to turn by itself.
            body.Velocity = new Vector3(0f, 0f, 1f);
            body.AngularVelocity = Vector3.Zero;
            AiCarRig.Run(1);
            frames++;
        }
        Assert.InRange(frames / 60.0, 5.0, 5.2);
        // Nothing else lifts the car from its 20 m, so the added height has to come from the
        // reset.
        Assert.True(sliding.Car.Transform.Position.Y > 20.4f);
        Assert.True(Vector3.Dot(sliding.Car.Transform.Up, Vector3.UnitY) > 0.99f);
    }

    /// <summary>
    /// Both directions are tried because a tilt of -10 degrees may also be expressed as 350, which
    /// a plain comparison would take for a car on its roof.
    /// </summary>
    [Fact]
    public void A_car_tilted_10_degrees_never_counts_as_flipped()
    {
        var rig = new AiCarRig();
        foreach (var degrees in new[] { 10f, -10f })
        {
            rig.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.DegToRad);
            // Moving, because a flipped car at rest is not set upright and a standing one would
            // prove little about the timer.
            rig.SetSpeed(20f);
            rig.Ai.ProcessTarget();
            Engine.Loop.RunFrame(AiCarRig.Frame);
            Assert.Equal(0f, rig.Ai.resetTimer);
        }
    }

    /// <summary>
    /// The tests put CarLayer into collisionLayers and leave OtherLayer out.
    /// </summary>
    private const int CarLayer = 9;
    private const int OtherLayer = 10;

    /// <summary>
    /// A hit at 5 m/s against an equal mass costs 5 × 1 × 20 = 100, against twice the mass 200. An
    /// object without a body counts as equal mass, and 0.9 m/s stays under the threshold.
    /// </summary>
    public static TheoryData<float, float?, int, bool, int> Hits() => new()
    {
        // relative speed m/s, other body's mass (none: no body), layer, hittable -> damage dealt
        { 5f, null, CarLayer, true, 100 },
        { 5f, 0f, CarLayer, true, 100 },
        { 5f, -2f, CarLayer, true, 200 },
        { 0.9f, null, CarLayer, true, 0 },
        { 5f, null, OtherLayer, true, 0 },
        { 5f, null, CarLayer, false, 0 },
    };

    /// <summary>A mass of 0 means "the car's own", a negative one that many times it.</summary>
    [Theory]
    [MemberData(nameof(Hits))]
    public void Collisions_deal_speed_times_mass_ratio_times_20_above_1_m_s(float relative, float? mass, int layer, bool hittable, int damage)
    {
        var rig = new AiCarRig(setUp: ai =>
        {
            ai.collisionLayers = LayerMask.Of(CarLayer);
            ai.health = 1000;
        });
        var ai = rig.Ai;
        ai.hittable = hittable;
        var own = rig.Body.Mass;
        // The mass is scaled from the rig's own, so the table does not depend on the car used.
        float? other = mass switch { null => null, 0f => own, _ => -mass.Value * own };
        var events = 0;
        ai.onCollision += (_, c) => { Assert.Same(ai, c); events++; };
        ai.InvokeCollision(PhysicsCallbacks.CollisionEntered, Hit(rig, relative, other, layer));
        Assert.Equal(1000 - damage, ai.CurrentHealth);
        // The event depends on the layer and on being hittable, not on the damage: the hit at 0.9
        // m/s costs nothing but is still reported.
        Assert.Equal(hittable && layer == CarLayer ? 1 : 0, events);
    }

    /// <summary>
    /// Health 150 against hits of 100: the first leaves 50, the second destroys the car, and the
    /// third finds a wreck and raises neither event.
    /// </summary>
    [Fact]
    public void The_destroyed_event_comes_once_with_the_effect_from_the_pool_and_goes_back_on_disable()
    {
        var effect = new SceneObject("Wreck smoke");
        // The template is switched off, so the live smoke checked below must have been switched on
        // when it was taken out.
        effect.SetLive(false);
        var rig = new AiCarRig(setUp: ai =>
        {
            ai.collisionLayers = LayerMask.Of(CarLayer);
            ai.health = 150;
            ai.hittable = true;
            ai.destroyedParticlePrefab = effect;
        });
        var ai = rig.Ai;
        var pos = new SceneObject("Smoke point");
        pos.Transform.SetParent(rig.Car.Transform, false);
        pos.Transform.LocalPosition = new Vector3(0f, 1f, 1.5f);
        // Set after the car has woken, which works because the point is needed only once the car
        // is destroyed.
        ai.destroyedParticlePos = pos.Transform;
        var destroyed = 0;
        var hits = 0;
        ai.onDestroyed += c => { Assert.Same(ai, c); destroyed++; };
        ai.onCollision += (_, _) => hits++;

        ai.InvokeCollision(PhysicsCallbacks.CollisionEntered, Hit(rig, 5f, null, CarLayer));
        Assert.Equal((0, 50), (destroyed, ai.CurrentHealth));
        ai.InvokeCollision(PhysicsCallbacks.CollisionEntered, Hit(rig, 5f, null, CarLayer));
        ai.InvokeCollision(PhysicsCallbacks.CollisionEntered, Hit(rig, 5f, null, CarLayer));
        Assert.Equal((1, 2), (destroyed, hits));
        Assert.True(ai.IsCarDestroyed);
        Assert.Equal(1, pos.Transform.ChildCount);
        var smoke = pos.Transform.GetChild(0);
        Assert.Equal(pos.Transform.Position, smoke.Position);
        Assert.True(smoke.SceneObject.IsLive);

        // Switching the component off gives the effect back: the same object is no longer live and
        // has left the car.
        ai.Enabled = false;
        Assert.False(smoke.SceneObject.IsLive);
        Assert.Equal(0, pos.Transform.ChildCount);
    }

    /// <summary>
    /// The layers are noted inside setUp, before waking moves them. Only the first collider's layer
    /// is listed in oldLayers, so colliders on other layers must keep theirs.
    /// </summary>
    [Fact]
    public void Waking_switches_the_kit_off_moves_the_layers_and_seats_the_navigator_between_the_front_wheels()
    {
        var carLayer = -1;
        var others = new List<(Collider, int)>();
        var rig = new AiCarRig(setUp: ai =>
        {
            var colliders = ai.SceneObject.GetAllBelow<Collider>(true);
            carLayer = colliders[0].SceneObject.Layer;
            foreach (var c in colliders)
                if (c.SceneObject.Layer != carLayer) others.Add((c, c.SceneObject.Layer));
            ai.oldLayers = LayerMask.Of(carLayer);
            ai.targetLayer = 24;
            ai.areaMask = 1 << 3;
        });
        var ai = rig.Ai;
        AiCarRig.Run(2);
        // With the controller and its wheels switched off, the AI is left as the one that drives
        // the car.
        Assert.False(rig.Controller.Enabled);
        Assert.All(rig.Car.GetAllBelow<VehicleWheel>(true), w => Assert.False(w.Enabled));
        Assert.All(rig.Car.GetAllBelow<Collider>(true), c => Assert.NotEqual(carLayer, c.SceneObject.Layer));
        Assert.Equal(24, rig.Car.GetAllBelow<Collider>(true)[0].SceneObject.Layer);
        Assert.All(others, o => Assert.Equal(o.Item2, o.Item1.SceneObject.Layer));

        Assert.Equal(rig.Controller.steerAngle, ai.maxSteerAngle);
        Assert.Equal(rig.Controller.engineTorque, ai.engineTorque);
        // The AI's handbrake gets its strength from the controller's ordinary brake torque.
        Assert.Equal(rig.Controller.brakeTorque, ai.handbrakeTorque);
        Assert.Equal(rig.Controller.totalGears, ai.gearsCount);
        Assert.Equal(200f, ai.maxSpeed);
        Assert.Equal(rig.Controller.Get<VehicleController>()!.engineSoundHigh, ai.engineSound);

        var nav = ai.navigatorTransform!;
        Assert.Equal("Navigator", nav.SceneObject.Name);
        Assert.Same(rig.Car.Transform, nav.Parent);
        var mid = (ai.wheelColliders[0]!.Transform.Position + ai.wheelColliders[1]!.Transform.Position) * 0.5f;
        Assert.True(Vector3.Distance(mid, nav.Position) < 0.01f);
        var agent = ai.navigator!;
        Assert.Equal((1f, 1f, 1000f, 1f, 50, 1 << 3), (agent.radius, agent.speed, agent.angularSpeed, agent.height, agent.yieldRank, agent.areas));
        // The agent stays off while the car uses simple navigation; the next test shows it being
        // switched on.
        Assert.False(agent.enabled);
    }

    /// <summary>
    /// With a mesh the car takes its direction from the agent's velocity. Without one the agent is
    /// switched on but finds no route, and the direction falls back to the straight line to the
    /// target.
    /// </summary>
    [Fact]
    public void Without_simple_navigation_the_car_follows_its_agent_and_without_a_mesh_heads_straight()
    {
        var rig = new AiCarRig();
        var b = new NavigationMeshBuilder();
        b.AddPolygon([new Vector3(-50f, 0f, -50f), new Vector3(-50f, 0f, 50f), new Vector3(50f, 0f, 50f), new Vector3(50f, 0f, -50f)], 0);
        NavigationWorld.Current.SetMesh(b.Build(8f));
        var ai = rig.Ai;
        ai.UseSimpleNavigation = false;
        ai.targetPosition = new Vector3(30f, 0f, 30f);
        AiCarRig.Run(30);
        Assert.True(ai.navigator!.enabled);
        Assert.True(ai.navigator.hasRoute);
        Assert.Equal(ai.navigator.velocity, ai.CurrentDirection);
        Assert.True(ai.navigator.velocity.Length() > 0.5f);
        var nav = ai.navigatorTransform!;
        AiCarRig.Run(30);
        // The agent has a velocity of its own but must stay with the car: after another half
        // second it is still within 0.5 m of its seat.
        Assert.True(Vector3.Distance(nav.LocalPosition, ai.navigatorLocalPosition) < 0.5f);

        var bare = new AiCarRig();
        bare.Ai.UseSimpleNavigation = false;
        bare.Ai.targetPosition = new Vector3(-30f, 0f, 30f);
        bare.Ai.ProcessTarget();
        Assert.True(bare.Ai.navigator!.enabled);
        Assert.False(bare.Ai.navigator.hasRoute);
        Assert.Equal(bare.Ai.targetDirection, bare.Ai.CurrentDirection);
        // The target lies 45 degrees to the left, which reads as a positive angle.
        Assert.True(bare.Ai.targetAngle > 40f);
    }

    /// <summary>
    /// A destroyed car makes the pedals predictable: full brake and no gas. The engine flag is set
    /// to false beforehand to show that the AI writes it back to true.
    /// </summary>
    [Fact]
    public void The_switched_off_controller_carries_the_drivers_pedals_and_lamps()
    {
        var rig = new AiCarRig(setUp: ai => ai.headLightsOn = true);
        var ai = rig.Ai;
        ai.hittable = true;
        ai.CurrentHealth = 0;
        ai.MovingForward = true;
        rig.Controller.engineRunning = false;
        AiCarRig.Run(30);
        var c = rig.Controller;
        Assert.Equal((1f, 0f, 1, true, true, true), (c.brake, c.gas, c.direction, c.lowBeam, c.highBeam, c.engineRunning));
        var brakeLamps = rig.Car.GetAllBelow<ZRT_LightBase>(true).Where(l => l.lightType == ZRT_LightType.BrakeLight).ToList();
        Assert.NotEmpty(brakeLamps);
        Assert.All(brakeLamps, l => Assert.True(l.LightIntencity > 0.5f));

        // Being healthy again ends the forced braking, and the reversing car then shows up as
        // direction -1.
        ai.CurrentHealth = 100;
        ai.MovingForward = false;
        ai.directionDot = -1f;
        AiCarRig.Run(1);
        Assert.Equal(-1, c.direction);
    }

    /// <summary>
    /// Returns the collider because that is what the trigger callbacks receive; the brake zone
    /// itself is found through its scene object. A test that wants the car to drive through the
    /// zone moves and resizes it.
    /// </summary>
    private static Collider Zone(string name, float speed)
    {
        var o = new SceneObject(name);
        var box = o.Attach<ColliderBox>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 4f, 4f);
        o.Transform.Position = new Vector3(0f, -50f, 0f);
        o.Attach<VehicleBrakeZone>().targetSpeed = speed;
        return box;
    }

    /// <summary>
    /// Fills in a collision record by hand, so that speed and mass are exact and no physics step is
    /// needed.
    /// </summary>
    private static Collision Hit(AiCarRig rig, float relative, float? otherMass, int layer)
    {
        var other = new SceneObject("Other");
        other.Layer = layer;
        other.Transform.Position = new Vector3(0f, -80f, 0f);
        var box = other.Attach<ColliderBox>();
        // No mass means no body is attached at all, which is a case of its own and not a body of
        // mass 0.
        if (otherMass is { } m)
        {
            var body = other.Attach<PhysicsBody>();
            body.HasGravity = false;
            body.Mass = m;
        }
        return new Collision
        {
            Collider = box,
            OwnCollider = rig.Car.GetAllBelow<Collider>()[0],
            RelativeVelocity = new Vector3(relative, 0f, 0f),
        };
    }
}
