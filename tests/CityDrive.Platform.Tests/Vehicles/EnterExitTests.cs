/*
 * Checks how a player takes and leaves the driver's seat: who has control, where the player object
 * hangs and where it is put down. Scene builds a parked car with nobody in control, a seat point
 * and a player standing to its left. Tests call Enter before Exit, then read the player's place in
 * the car's frame, where -X is the driver's side.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using static CityDrive.Platform.Tests.Vehicles.StockCar;

namespace CityDrive.Platform.Tests.Vehicles;

public class EnterExitTests
{
    private static (VehicleController Car, VehicleEnterExit Seat, SceneObject Player) Scene()
    {
        Engine.Reset();
        FlatGround();
        var car = Build(Vector3.Zero);
        // Switched off first, so that control being on after Enter can only come from entering.
        car.canControl = false;
        var seatPoint = new SceneObject("Driver seat");
        seatPoint.Transform.SetParent(car.Transform, false);
        seatPoint.Transform.LocalPosition = new Vector3(-0.4f, 0.6f, -0.2f);
        var seat = car.SceneObject.Attach<VehicleEnterExit>();
        seat.seat = seatPoint.Transform;
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(-3f, 0f, 0f);
        player.Attach<CapsuleMotor>();
        Run(0.5f);
        return (car, seat, player);
    }

    [Fact]
    public void Entering_seats_the_player_in_the_car_and_hands_over_the_controls_but_leaves_the_engine_alone()
    {
        var (car, seat, player) = Scene();
        // Stopped before entering, so an Enter that started the engine would be noticed.
        car.KillEngine();
        seat.Enter(player);
        Assert.True(seat.IsPlayerIn);
        Assert.True(seat.PlayerSitsIn);
        Assert.True(car.canControl);
        Assert.False(car.engineRunning);
        Assert.Same(seat.seat, player.Transform.Parent);
        Assert.False(player.LiveSelf);

        // A race holding the car turns the switch off; the player stays seated.
        car.canControl = false;
        Assert.True(seat.PlayerSitsIn);
    }

    [Fact]
    public void Getting_out_puts_the_player_beside_the_drivers_door_and_a_second_exit_changes_nothing()
    {
        var (car, seat, player) = Scene();
        seat.Enter(player);
        Run(0.5f);
        seat.Exit();
        Assert.False(seat.IsPlayerIn);
        Assert.False(seat.PlayerSitsIn);
        Assert.False(car.canControl);
        Assert.Null(player.Transform.Parent);
        var local = car.Transform.PointToLocal(player.Transform.Position);
        Assert.True(local.X < -1.2f && MathF.Abs(local.Z) < 1f, $"not by the driver's door: {local}");

        // The player is moved away and control switched on by hand. An exit that ran again would
        // undo both.
        player.Transform.Position = new Vector3(20f, 0f, 20f);
        car.canControl = true;
        seat.Exit();
        Assert.Equal(new Vector3(20f, 0f, 20f), player.Transform.Position);
        Assert.True(car.canControl);
    }

    /// <summary>
    /// The sign of expected picks the check: a positive value is the least X on the far side, a
    /// negative one the Z the player must be behind.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f)]   // a wall by the driver's door: out on the other side
    [InlineData(true, true, -2.5f)] // walls on both sides: out behind the car
    public void A_blocked_door_sends_the_player_out_at_the_next_free_place(bool leftWall, bool rightWall, float expected)
    {
        var (car, seat, player) = Scene();
        // At X -1.3 the wall fills -1.5 to -1.1, where the player would step out, and its length
        // of 8 covers the whole side of the car.
        void Wall(float x)
        {
            var w = new SceneObject("Wall");
            w.Transform.Position = new Vector3(x, 1.5f, 0f);
            w.Attach<ColliderBox>().Size = new Vector3(0.4f, 3f, 8f);
        }
        if (leftWall) Wall(-1.3f);
        if (rightWall) Wall(1.3f);
        seat.Enter(player);
        Run(0.2f);
        seat.Exit();
        var local = car.Transform.PointToLocal(player.Transform.Position);
        if (expected > 0f) Assert.True(local.X > expected, $"{local}");
        else Assert.True(local.Z < expected && MathF.Abs(local.X) < 0.5f, $"{local}");
    }
}
