/*
 * Walks a player through small scenes made of boxes and checks where it ends up. A test resets the
 * engine, builds ground and obstacles, creates the player and lets it settle. It then sets a
 * direction on the Walk helper, which hands it to the FirstPersonController on every fixed step
 * while Run advances the engine. Results are read from the player's transform and its motor.
 * Objects register with the shared engine, so the reset has to come before anything is built.
 */
using System.Numerics;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Platform.Tests.Characters;

public class WalkingTests
{
    /// <summary>Feeds a direction into the controller every fixed step, as the walking controls do.</summary>
    private sealed class Walk : Behaviour
    {
        /// <summary>
        /// Relative to the body, not the world: +z means forward wherever the player faces. It
        /// stays in force until a test changes it.
        /// </summary>
        internal Vector3 Direction;

        protected override void OnFixedStep() => Get<FirstPersonController>()!.Move(Direction);
    }

    /// <summary>
    /// Builds the body first, then the view as a child 1.6 above the feet, and attaches the
    /// controller only once both exist. Walk comes last, since it looks up the controller on the
    /// same object.
    /// </summary>
    private static (FirstPersonController Player, Walk Input) Player(Vector3 at)
    {
        var o = new SceneObject("Player");
        o.Transform.Position = at;
        o.Attach<CapsuleMotor>();
        o.Attach<WalkingMotor>();
        var view = new SceneObject("FPSmain");
        view.Transform.SetParent(o.Transform, false);
        view.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var fps = o.Attach<FirstPersonController>();
        return (fps, o.Attach<Walk>());
    }

    /// <summary>
    /// The box is 1 thick and centred at -0.5, so its top lies at y = 0, the height the tests
    /// measure from.
    /// </summary>
    private static void Ground()
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = new Vector3(0f, -0.5f, 0f);
        o.Attach<ColliderBox>().Size = new Vector3(100f, 1f, 100f);
    }

    private static void Block(Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var o = new SceneObject("Block");
        o.Transform.SetPose(centre, rotation ?? Quaternion.Identity);
        o.Attach<ColliderBox>().Size = size;
    }

    /// <summary>
    /// Steps of 0.02 s, 50 to the second. Rounding matters because a float quotient such as 0.3 /
    /// 0.02 may land just under 15 and would lose a step if cut off.
    /// </summary>
    private static void Run(float seconds) => Engine.Loop.RunFrames((int)MathF.Round(seconds / 0.02f), 0.02);

    [Theory]
    [InlineData(1f, 3.2f)]
    [InlineData(1.4f, 4.48f)]
    public void It_walks_forward_at_its_speed_times_the_multiplier(float multiplier, float expected)
    {
        Engine.Reset();
        Ground();
        var (player, input) = Player(new Vector3(0f, 0.05f, -20f));
        player.Motor!.speedMultiplier = multiplier;
        // Half a second to settle on the ground, then one second to get up to speed, so that only
        // steady walking is measured.
        Run(0.5f);
        input.Direction = Vector3.UnitZ;
        Run(1f);
        var start = player.Transform.Position;
        Run(2f);
        // Distance over two seconds gives the speed; with the multiplier, 3.2 * 1.4 = 4.48.
        Assert.Equal(expected, (player.Transform.Position.Z - start.Z) / 2f, 1);
        Assert.Equal(0f, player.Transform.Position.X, 2);
        Assert.True(player.Motor.IsGrounded);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.8f, false)]
    public void It_climbs_a_step_and_is_stopped_by_a_wall_it_slides_along(float height, bool climbs)
    {
        Engine.Reset();
        Ground();
        // Centred at half its height, the block stands on the ground and reaches from z = 2 to z =
        // 4.
        Block(new Vector3(0f, height / 2f, 3f), new Vector3(10f, height, 2f));
        var (player, input) = Player(new Vector3(0f, 0.05f, 0f));
        Run(0.3f);
        // The sideways part makes sliding visible; normalizing keeps the input at length 1.
        input.Direction = Vector3.Normalize(new Vector3(0.4f, 0f, 1f));
        Run(3f);
        var p = player.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4f, $"did not get over the step: {p}");
        }
        else
        {
            // Stopped before the face at z = 2, still on the ground, yet carried on along x.
            Assert.InRange(p.Z, 1.5f, 2.05f);
            Assert.True(p.X > 2f, $"did not slide along the wall: {p}");
            Assert.Equal(0f, p.Y, 1);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(55f, false)]
    public void It_walks_up_a_gentle_slope_but_not_a_steep_one(float degrees, bool climbs)
    {
        Engine.Reset();
        Ground();
        // A positive turn about x would lower the +z end, so the angle is negated to make the
        // slope rise ahead of the player.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathUtil.DegToRad);
        // The slab's middle is at ground height, so its near half is buried and its far half
        // rises: by about 4 * sin 25° = 1.7 for the gentle case.
        Block(new Vector3(0f, 0f, 6f), new Vector3(6f, 0.2f, 8f), tilt);
        var (player, input) = Player(new Vector3(0f, 0.05f, 0f));
        Run(0.3f);
        input.Direction = Vector3.UnitZ;
        var y = 0f;
        // Four seconds are enough to walk past the top and come down again, so the greatest height
        // is kept, not the last.
        for (var i = 0; i < 200; i++)
        {
            Run(0.02f);
            y = MathF.Max(y, player.Transform.Position.Y);
        }
        if (climbs) Assert.True(y > 1f, $"only got to {y}");
        else
        {
            Assert.True(y < 0.5f, $"climbed to {y}");
            Assert.True(player.Motor!.IsGrounded, "stands at the foot of the slope");
            // Pushing against the steep face must not build up falling speed while the player
            // stands.
            Assert.True(player.Motor.Velocity.Y > -1f);
        }
    }

    [Fact]
    public void A_jump_clears_a_box_it_cannot_step_onto()
    {
        Engine.Reset();
        Ground();
        Block(new Vector3(0f, 0.3f, 2.5f), new Vector3(4f, 0.6f, 1f));
        var (player, input) = Player(new Vector3(0f, 0.05f, 0f));
        Run(0.3f);
        input.Direction = Vector3.UnitZ;
        Run(1f);
        // The box's near face is at z = 2, so without a jump the player is held there.
        Assert.True(player.Transform.Position.Z < 2f);
        player.Jump();
        // The direction is still set, so the player moves forward in the air; two seconds also
        // leave time to land.
        Run(2f);
        Assert.True(player.Transform.Position.Z > 3f, $"{player.Transform.Position}");
        Assert.True(player.Motor!.IsGrounded);
    }

    [Fact]
    public void Looking_turns_the_body_and_pitches_the_view_by_the_shared_sensitivity_within_limits()
    {
        Engine.Reset();
        var (player, input) = Player(Vector3.Zero);
        // The sensitivity is static and outlives the test, so it is put back in the finally block
        // even when an assertion fails.
        var saved = VehicleSettings.walkingAimSensitivity;
        try
        {
            VehicleSettings.walkingAimSensitivity = 0.5f;
            Run(0.1f);
            player.Aim(new Vector2(90f, 10f));
            Assert.Equal(90f, player.Yaw, 3);
            // A positive vertical aim gives a negative pitch, which looks up. The pull of -500
            // below therefore ends at the positive limit, maxPitch.
            Assert.Equal(-10f, player.Pitch, 3);
            Assert.True(Vector3.Distance(Vector3.UnitX, player.Transform.Forward) < 1e-4f);
            Assert.True(player.FPSmain!.Forward.Y > 0.1f, "looks up");
            player.Aim(new Vector2(0f, -500f));
            Assert.Equal(player.maxPitch, player.Pitch);

            // Walking forward now goes along +x, where the body faces.
            Ground();
            input.Direction = Vector3.UnitZ;
            Run(1f);
            Assert.True(player.Transform.Position.X > 1f && MathF.Abs(player.Transform.Position.Z) < 0.05f);
        }
        finally
        {
            VehicleSettings.walkingAimSensitivity = saved;
        }
    }

    [Fact]
    public void Footsteps_come_at_the_step_length_each_with_its_sound()
    {
        Engine.Reset();
        Ground();
        var (player, input) = Player(new Vector3(0f, 0.05f, -20f));
        // A fifth of a second of silence is enough, as the test asks whether the source plays and
        // not what is heard.
        player.Motor!.footstepClips = [AudioClip.Create("step", 1, new float[AudioWorld.SampleRate / 5])];
        var steps = 0;
        player.Motor!.onStep += _ => steps++;
        Run(0.5f);
        // Steps counted while settling are discarded, so the count matches the distance walked
        // from z = -20.
        steps = 0;
        input.Direction = Vector3.UnitZ;
        Run(3f);
        var walked = player.Transform.Position.Z + 20f;
        // One step either way is allowed, because the walk need not begin or end on a whole step
        // length.
        Assert.InRange(steps, (int)(walked / player.Motor.stepLength) - 1, (int)(walked / player.Motor.stepLength) + 1);
        var sound = player.Get<SoundSource>();
        Assert.NotNull(sound);
        input.Direction = Vector3.Zero;
        // 0.4 s of standing outlasts the 0.2 s clip, so a source still playing would mean that
        // steps go on.
        Run(0.4f);
        Assert.False(sound.IsPlaying);
        input.Direction = Vector3.UnitZ;
        var heard = false;
        // Looks after each 0.02 s for up to 0.8 s, since the short sound could already be over at
        // a single later check.
        for (var i = 0; i < 40 && !heard; i++)
        {
            Run(0.02f);
            heard = sound.IsPlaying;
        }
        Assert.True(heard, "a step is heard");
    }

    // Put down with the feet on the ground's very top (a spawn or a teleport keeping the height it had),
    // within the skin, or a little into it: it stands there, every time it is put down again.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    [InlineData(-0.05f)]
    public void Set_down_at_the_ground_it_stands_on_it_after_every_teleport(float feet)
    {
        // The first round tests the given height. Later rounds move the player 3 along x at the
        // height it had settled at, so contact has to be found anew each time.
        Engine.Reset();
        Ground();
        var (player, _) = Player(new Vector3(0f, feet, 0f));
        for (var teleport = 0; teleport < 4; teleport++)
        {
            Run(1f);
            Assert.True(player.Motor!.IsGrounded, $"teleport {teleport}: grounded");
            // Whether it began 5 cm above or 5 cm inside the ground, the feet must come to rest
            // within this narrow band around y = 0.
            Assert.InRange(player.Transform.Position.Y, -0.005f, 0.03f);
            var at = player.Transform.Position;
            player.Transform.Position = new Vector3(at.X + 3f, at.Y, at.Z);
        }
    }
}
