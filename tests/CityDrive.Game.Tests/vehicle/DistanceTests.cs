/*
 * Tests how distance is counted, loaded and stored: odometers add kilometres to a figure per car
 * and to one static total, while pedometers add metres. Where loading matters, a test writes the
 * stored value first, because the figures are read when the component is enabled. It then moves
 * the car or walker and runs physics steps of 0.02 s, during which the movement is picked up.
 * Several tests pin down what must not count: placements, teleports, drops onto the ground and
 * cars moved with nobody driving.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Game.content.people;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>Kilometres per car and in total, and the walked metres.</summary>
public sealed class DistanceTests : CarSaveTest
{
    /// <summary>
    /// Has to match the key the odometer builds for itself, or the tests would seed and read a
    /// figure it does not use.
    /// </summary>
    private static string CarKey(string id) => HashedKey.Of(id + "_passed_distance");

    /// <summary>A walking player with a pedometer (its id set before it is enabled).</summary>
    private static Pedometer Pedestrian(Vector3 at = default, string? id = null)
    {
        var walker = Walker(at);
        walker.SetLive(false);
        var pedometer = walker.Attach<Pedometer>();
        // With no id given the pedometer keeps its default, which stores under "pedometer".
        if (id != null) pedometer.id = id;
        walker.SetLive(true);
        return pedometer;
    }

    [Fact]
    public void Driving_adds_to_the_cars_figure_and_the_total_and_each_car_keeps_its_own()
    {
        var first = Car("car_a");
        var second = Car("car_b", new Vector3(10f, 0f, 0f));
        var player = Walker();

        first.Seat.Enter(player);
        Steps(1);
        // Metres first, then the number of steps they are spread over: 5 m a step, 0.25 km in all.
        first.Drive(250f, 50);
        Assert.Equal(0.25f, first.Odometer.mDistancePassed, 5);
        Assert.Equal(0.25f, Odometer.mTotalDistancePassed, 5);

        first.Seat.Exit();
        second.Seat.Enter(player);
        Steps(1);
        second.Drive(100f, 20);
        first.MoveBy(new Vector3(0f, 0f, 40f)); // pushed while nobody drives it
        Steps(5);

        Assert.Equal(0.25f, first.Odometer.mDistancePassed, 5);
        Assert.Equal(0.1f, second.Odometer.mDistancePassed, 5);
        // 0.25 km and 0.1 km; the 40 m push is missing from the total as well as from the first
        // car's figure.
        Assert.Equal(0.35f, Odometer.mTotalDistancePassed, 5);
    }

    [Fact]
    public void Getting_back_into_a_car_that_was_moved_far_away_counts_no_jump()
    {
        var car = Car("car_a");
        var player = Walker();
        car.Seat.Enter(player);
        Steps(1);
        car.Drive(50f, 10);
        car.Seat.Exit();
        Steps(3);

        car.MoveBy(new Vector3(3000f, 0f, 0f)); // a mission put it across the city
        car.Seat.Enter(player);
        Steps(1);
        car.Drive(20f, 4);

        // 50 m before and 20 m after give 0.07 km; counting the 3000 m jump would give 3.07.
        Assert.Equal(0.07f, car.Odometer.mDistancePassed, 5);
        Assert.Equal(0.07f, Odometer.mTotalDistancePassed, 5);
    }

    [Fact]
    public void A_large_total_still_takes_the_decimetres_of_each_step()
    {
        GameData.SetFloat(Odometer.TotalDistanceKey, 2500f);
        var car = Car("car_a");
        car.Seat.Enter(Walker());
        Steps(1);

        car.Drive(250f, 625); // 0.4 m a step, at 72 km/h

        // Near 2500 neighbouring floats lie about 0.00024 apart, so adding 0.0004 km to a plain
        // float would round to about 0.00049 each time and end near 2500.305. Three decimals are
        // enough to tell that from the exact sum.
        Assert.Equal(2500.25f, Odometer.mTotalDistancePassed, 3);
    }

    [Fact]
    public void The_figures_are_loaded_when_enabled_and_stored_when_disabled_and_a_later_car_does_not_reload_the_total()
    {
        GameData.SetFloat(CarKey("car_a"), 12.5f);
        GameData.SetFloat(Odometer.TotalDistanceKey, 40f);
        var car = Car("car_a");
        Assert.Equal(12.5f, car.Odometer.mDistancePassed);
        Assert.Equal(40f, Odometer.mTotalDistancePassed);

        car.Seat.Enter(Walker());
        Steps(1);
        car.Drive(500f, 50);
        GameData.SetFloat(Odometer.TotalDistanceKey, 0f); // the stored total lags behind the live one
        Car("car_b");
        // 40 km and the 0.5 km just driven. Had enabling car_b read the storage again, the total
        // would have fallen to 0.
        Assert.Equal(40.5f, Odometer.mTotalDistancePassed, 4);

        car.Root.SetLive(false);
        Assert.Equal(13f, GameData.GetFloat(CarKey("car_a"), -1f), 4);
        Assert.Equal(40.5f, Odometer.TotalDistancePassed, 4);
        // car_b has been neither driven nor disabled, so nothing has been written for it.
        Assert.False(GameData.HasKey(CarKey("car_b")));
    }

    [Fact]
    public void The_total_is_stored_at_the_first_step_of_every_ten_seconds_of_driving()
    {
        var car = Car("car_a");
        car.Seat.Enter(Walker());
        var stored = new List<float>();
        for (var i = 0; i < 1100; i++) // 22 s of physics time
        {
            // 1 m in each 0.02 s step means that a ten second window, 500 steps, adds 0.5 km.
            car.MoveBy(new Vector3(0f, 0f, 1f));
            Steps(1);
            var value = GameData.GetFloat(Odometer.TotalDistanceKey, -1f);
            // Notes each change of the stored value. A missing key reads as -1, so the first entry
            // waits for a real figure; later ones are compared with the last entry.
            if (stored.Count == 0 ? value >= 0f : value != stored[^1]) stored.Add(value);
        }

        // The fixed clock started with the engine, so the windows began at 0, 10 and 20 s.
        Assert.True(stored.Count == 3, string.Join(", ", stored));
        Assert.InRange(stored[0], 0f, 0.002f);
        Assert.InRange(stored[1], 0.49f, 0.51f);
        Assert.InRange(stored[2], 0.99f, 1.01f);
    }

    /// <summary>
    /// Step n starts at (n - 1) times the step length: step 1 at 0 s and step 501 at 500 * 0.02 =
    /// 10 s, so these open a window and their neighbours do not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(500, false)]
    [InlineData(501, true)]
    [InlineData(502, false)]
    [InlineData(1001, true)]
    public void A_ten_second_window_begins_at_the_step_that_starts_it(long step, bool first) =>
        Assert.Equal(first, Odometer.IsFirstStepOfPeriod(step, 0.02));

    /// <summary>
    /// Step lengths such as 1/60 have no exact float value, so window borders fall between steps or
    /// a hair beside them; a window must still be neither skipped nor counted twice.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.0125f)]
    public void Every_ten_second_window_has_exactly_one_first_step(float stepLength)
    {
        const int steps = 200000;
        var firsts = 0;
        for (long n = 1; n <= steps; n++)
        {
            if (Odometer.IsFirstStepOfPeriod(n, stepLength)) firsts++;
        }
        // The last step starts at (steps - 1) times the length. At 0.02 s that is 3999.98 s, which
        // gives 399 full windows and the one still running, 400 in all.
        var windows = (int)Math.Floor((steps - 1) * (double)stepLength / 10.0) + 1;
        Assert.Equal(windows, firsts);
    }

    [Fact]
    public void The_pedometer_counts_every_movement_and_stores_it_when_disabled()
    {
        var pedometer = Pedestrian();
        Steps(2);
        for (var i = 0; i < 10; i++)
        {
            // 0.3 m across and 0.4 m along make 0.5 m a step, so ten steps give 5 m; the 3 m lift
            // then brings the figure to 8.
            pedometer.Transform.Position += new Vector3(0.3f, 0f, 0.4f);
            Steps(1);
        }
        pedometer.Transform.Position += new Vector3(0f, 3f, 0f); // carried up by a lift
        Steps(1);
        Assert.Equal(8f, pedometer.mDistancePassed, 4);

        pedometer.SceneObject.SetLive(false);
        Assert.Equal(8f, GameData.GetFloat("pedometer", -1f), 4);
        pedometer.SceneObject.SetLive(true);
        Assert.Equal(8f, pedometer.PassedDistance, 4);
    }

    [Fact]
    public void A_pedometer_with_another_id_stores_under_that_key()
    {
        GameData.SetFloat("walked_in_town", 2f);
        var pedometer = Pedestrian(id: "walked_in_town");
        Assert.Equal(2f, pedometer.mDistancePassed);
        // The setter has to change the live figure and write it to storage at once, as no step
        // runs and nothing is disabled before the checks.
        pedometer.PassedDistance = 5f;

        Assert.Equal(5f, pedometer.mDistancePassed);
        Assert.Equal(5f, GameData.GetFloat("walked_in_town", -1f));
        Assert.False(GameData.HasKey("pedometer"));
    }

    [Fact]
    public void Placing_the_player_at_its_spawn_or_beside_a_car_is_not_walked()
    {
        // The game controller places the player on its first frame, after the pedometer was enabled.
        var pedometer = Pedestrian(new Vector3(500f, 0f, 500f));
        var spawn = new Vector3(-20f, 0f, 35f);
        // The walker is already live, but the position is read only on its first frame, so setting
        // it right after attaching is early enough.
        pedometer.SceneObject.Attach<PlacesOnFirstFrame>().at = spawn;
        Steps(3);
        Assert.Equal(0f, pedometer.mDistancePassed);

        // Getting out of a car: the seat puts the player down, then the player is switched on again.
        var car = Car("car_a", new Vector3(300f, 0f, 0f));
        car.Seat.Enter(pedometer.SceneObject);
        // The player sits in the car for these 200 m, so they must not turn up as walking when the
        // player is switched on again.
        car.MoveBy(new Vector3(0f, 0f, 200f));
        Steps(2);
        car.Seat.Exit();
        pedometer.SceneObject.SetLive(true);
        Steps(3);
        Assert.Equal(0f, pedometer.mDistancePassed);

        // A teleport later on says so.
        pedometer.Transform.Position = spawn;
        // Called after the move and before the next step, so that the step measures from the new
        // position.
        pedometer.ResetPosition();
        Steps(2);
        Assert.Equal(0f, pedometer.mDistancePassed);
    }

    [Fact]
    public void The_walking_players_drop_onto_the_ground_at_each_start_is_not_walked()
    {
        var ground = new SceneObject("Ground");
        // The box is 1 m thick, so a centre at -0.5 puts its top at height 0, where the walker
        // should come to rest.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Attach<ColliderBox>().Size = new Vector3(100f, 1f, 100f);
        // Started well clear of the ground, as a spawn point over a kerb would have it.
        var walker = WalkingPlayer.Build(new Vector3(0f, 0.2f, 0f)).SceneObject;
        var pedometer = walker.Attach<Pedometer>();
        var motor = walker.Get<WalkingMotor>()!;
        Steps(60);
        Assert.True(motor.IsGrounded);
        Assert.True(walker.Transform.Position.Y < 0.1f, $"landed: {walker.Transform.Position.Y}");
        Assert.Equal(0f, pedometer.mDistancePassed);

        // On the ground every move counts again, up or along.
        walker.Transform.Position += new Vector3(3f, 0f, 4f);
        Steps(1);
        // A 3-4-5 move. Two decimals leave room for the motor settling the walker on the ground
        // during the step.
        Assert.Equal(5f, pedometer.mDistancePassed, 2);

        // Put down beside a car a little above the street: that drop is not walked either.
        walker.SetLive(false);
        walker.Transform.Position += new Vector3(0f, 0.3f, 0f);
        walker.SetLive(true);
        Steps(60);
        Assert.True(motor.IsGrounded);
        Assert.Equal(5f, pedometer.mDistancePassed, 2);
    }

    private sealed class PlacesOnFirstFrame : Behaviour
    {
        public Vector3 at;

        protected override void OnFirstFrame() => Transform.Position = at;
    }
}
