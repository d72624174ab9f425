/*
 * Runs a CarWiper on a small car through whole wipe cycles in simulated time and checks its
 * events, state and angle. The constructor builds a fresh car and wiper for each test and records
 * every interaction event with its time in swings. A test taps the wiper, lets frames run through
 * Seconds and compares the record with IsActive, IsOpened and Angle. One full wipe raises two
 * starts, one out and one back, so Starts grows by two per cycle.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.vehicle;

public sealed class CarWiperTests : IDisposable
{
    private const double Frame = 1.0 / 60;

    private readonly CarWiper wiper;
    private readonly List<(float Time, bool Started)> swings = new();
    private readonly LogCapture log;

    public CarWiperTests()
    {
        TestEngine.Reset();
        var car = new SceneObject("car");
        var obj = new SceneObject("wiper");
        // Kept off until its fields are set, so the wiper first goes live with the 90 degree swing
        // of 0.5 s already in place.
        obj.SetLive(false);
        obj.Transform.SetParent(car.Transform, false);
        wiper = obj.Attach<CarWiper>();
        wiper.rotateOnInteract = true;
        wiper.targetLocalRotation = new Vector3(0f, 0f, 90f);
        wiper.time = 0.5f;
        obj.SetLive(true);
        wiper.onInteractionStateChanged += on => swings.Add((Engine.Time.Time, on));
        log = new LogCapture();
    }

    public void Dispose() => log.Dispose();

    private float Angle => wiper.Transform.LocalAngles.Z;

    private static void Seconds(double s) => FrameRunner.RunSeconds(s, Frame);

    private int Starts => swings.Count(s => s.Started);

    [Fact]
    public void Switched_on_it_swings_out_and_straight_back_rests_and_goes_again()
    {
        wiper.Interact();
        Assert.True(wiper.IsActive);
        Assert.True(wiper.IsOpened);
        Seconds(0.3);
        Assert.InRange(Angle, 20f, 80f);
        Seconds(0.3);
        // Out in about 0.55 s, and the return begins in the same step as the outward swing ends.
        Assert.Equal(2, Starts);
        Assert.False(wiper.IsOpened);
        // The record so far is outward start, outward end, return start, so entries 1 and 2 are
        // the turn and must carry the same time.
        var turn = swings[1];
        Assert.Equal(swings[2].Time, turn.Time);

        Seconds(0.5);
        Assert.Equal(0f, Angle, 0.01f); // back at rest
        Assert.Equal(2, Starts);
        Seconds(0.2);
        Assert.Equal(3, Starts); // rested and went out again
        var backAt = swings.Last(s => !s.Started).Time;
        var nextOut = swings.Last(s => s.Started).Time;
        Assert.Equal(0.2f, nextOut - backAt, 0.02f);

        // A wipe out and back and a rest: about 1.27 s a cycle.
        Seconds(5);
        // 6.3 s have run since the tap, nearly five cycles of two starts each, so about ten.
        Assert.InRange(Starts, 9, 11);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_tap_during_the_outward_swing_lets_it_finish_return_to_rest_and_stay_there()
    {
        wiper.Interact();
        Seconds(0.2);
        wiper.Interact();
        Assert.False(wiper.IsActive);
        Assert.True(wiper.IsOpened);
        Assert.Equal(1, Starts);

        Seconds(3);
        Assert.Equal(2, Starts);
        // Start and end of the outward swing, then start and end of the return.
        Assert.Equal(4, swings.Count);
        Assert.False(wiper.IsOpened);
        Assert.Equal(0f, Angle, 0.01f);
    }

    [Fact]
    public void A_tap_while_it_rests_stops_it_before_the_next_wipe()
    {
        wiper.Interact();
        Seconds(1.2); // out and back: resting now
        Assert.Equal(2, Starts);
        wiper.Interact();
        Seconds(2);
        Assert.Equal(2, Starts);
        Assert.Equal(0f, Angle, 0.01f);
    }

    [Fact]
    public void Switched_off_with_its_car_it_wipes_no_more_and_tries_nothing_on_the_dark_car()
    {
        wiper.Interact();
        Seconds(0.2);
        var car = wiper.Transform.Parent!.SceneObject;
        car.SetLive(false);
        Assert.False(wiper.IsActive);
        Seconds(2);
        car.SetLive(true);
        Seconds(2);
        Assert.Equal(1, Starts);
        // The swing that was cut short still reports its end, and no return follows even once the
        // car is live again.
        Assert.Equal([true, false], swings.Select(s => s.Started));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }
}
