/*
 * Presses E on foot and checks which of two spawned cars, if any, the walker boards. The
 * constructor loads the cars and attaches the key component; a test then places the walker with
 * StandAt, calls TapE and reads the seats. Boarding takes time, because a camera transaction flies
 * first, so tests that expect a driver run frames until the controller reports the player in a
 * car.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.Tests.vehicle;

public sealed class EnterExitKeyTests : GameControllerFixture
{
    public EnterExitKeyTests()
    {
        UseCatalogue(Entry("a", CarTemplate("Car A")), Entry("b", CarTemplate("Car B")));
        Load(spawnCount: 2);
        new SceneObject("Keys").Attach<EnterExitKey>();
    }

    private void StandAt(Vector3 feet)
    {
        Walker.Transform.Position = feet;
        Frames();
    }

    private static void TapE()
    {
        Engine.Keyboard.Press(Key.E);
        Frames();
        Engine.Keyboard.Release(Key.E);
    }

    private Vector3 DoorOf(int car) => SeatOf(car).exitPoint!.Position;

    [Theory]
    // metres from car b's driver's door (beside it, away from car a) -> gets in
    [InlineData(1.0f, true)]
    [InlineData(2.4f, true)]
    [InlineData(2.7f, false)]
    public void On_foot_E_gets_into_the_car_whose_drivers_door_is_within_reach_with_the_camera_flight(float away, bool getsIn)
    {
        StandAt(DoorOf(1) + new Vector3(0f, 0f, -away));
        TapE();

        Assert.Equal(getsIn, CameraTransaction.Instance?.CurrentTransaction != null);
        Assert.Equal(getsIn, !Walker.SceneObject.LiveSelf);
        // The flight needs many frames. In the 2.7 m case the loop runs all 200 rounds, so it also
        // shows that nobody gets in late.
        for (var i = 0; i < 200 && !Controller.IsPlayerInCar; i++) Frames();
        Assert.Equal(getsIn, Controller.IsPlayerInCar);
        if (getsIn) Assert.True(SeatOf(1).PlayerSitsIn);
    }

    [Fact]
    public void Between_two_cars_E_takes_the_nearer_door_and_a_second_press_in_flight_changes_nothing()
    {
        // Car b moved up beside car a: 1.6 m from a's door, 1.9 m from b's.
        var moved = Controller.spawnedCars[1]!;
        moved.transform.Position = Spawns[0].Position + new Vector3(3.5f, 0f, 0f);
        moved.rigidbody!.Position = moved.transform.Position;
        var a = DoorOf(0);
        var between = a + Vector3.Normalize(DoorOf(1) - a) * 1.6f;
        // Both doors are then within the 2.4 m that is known to work, so only the distance can
        // decide.
        Assert.InRange(Vector3.Distance(between, DoorOf(1)), 1.8f, 2f);
        StandAt(between);
        Assert.Same(SeatOf(0), EnterExitKey.NearestSeat(Controller, between));

        // The second press falls while the walker is already on the way into car a; it must
        // neither cancel the flight nor pick car b.
        TapE();
        TapE();
        for (var i = 0; i < 200 && !Controller.IsPlayerInCar; i++) Frames();
        Assert.True(SeatOf(0).PlayerSitsIn);
        Assert.False(SeatOf(1).IsPlayerIn);
    }

    [Fact]
    public void Nothing_happens_while_the_game_is_paused()
    {
        var pause = new SceneObject("Pause").Attach<GamePause>();
        StandAt(DoorOf(0) + new Vector3(0f, 0f, -1f));
        pause.SetPause(true);
        TapE();
        Assert.Null(CameraTransaction.Instance?.CurrentTransaction);
        Assert.True(Walker.SceneObject.LiveSelf);
    }
}
