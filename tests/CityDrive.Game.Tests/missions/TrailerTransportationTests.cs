/*
 * Takes one tow mission through ready, started, hitched, finished, locked, hidden and disabled,
 * working the car's hitch directly instead of driving. LoadCars comes first in each test, because
 * Hitch is read from the current car, and BuildTow then sets up the mission. After each step the
 * tests check where the trailer stands, whose child it is, whether it is live, and which targets
 * the mission has in Marked. AssertReady is the shared check for the state that the mission must
 * come back to.
 */
using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>A tow from the yard to the bay: ready pose, start, hitching and unhitching on the way, the finish and the return.</summary>
public sealed class TrailerTransportationTests : TransportFixture
{
    /// <summary>
    /// World position of the waiting trailer. It must agree with where BuildTow puts it, as
    /// AssertReady compares the two.
    /// </summary>
    private static readonly Vector3 Origin = new(40f, 0.45f, 10f);

    /// <summary>
    /// Looked up afresh at each use, so it follows the current car and needs one to be loaded.
    /// </summary>
    private TrailerConnection Hitch => Controller.CurrentCar!.gameObject.Get<TrailerConnection>()!;

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Ready means visible, unhitched and kinematic at its place, with the thumb off, so nothing
    /// can be hitched by hand yet. As a child of the mission the trailer also goes live and dark
    /// with it.
    /// </summary>
    private static void AssertReady(Tow mission)
    {
        var trailer = mission.trailer!;
        Assert.True(trailer.SceneObject.IsLive);
        Assert.False(trailer.IsConnected);
        Assert.True(mission.trailerRIg!.IsKinematic);
        Assert.False(mission.thumb!.SceneObject.IsLive);
        Assert.True(Near(Origin, trailer.Transform.Position), $"the trailer stands at {trailer.Transform.Position}");
        Assert.Same(mission.Transform, trailer.Transform.Parent);
    }

    [Fact]
    public void Hitching_marks_the_bay_unhitching_the_hitch_again_and_the_finish_unhitches_and_pays()
    {
        LoadCars("a");
        var mission = BuildTow();
        AssertReady(mission);
        // The thumb is switched off while the mission is ready, so the search has to include
        // inactive objects.
        Assert.Same(mission.trailer!.SceneObject.GetBelow<TrailerInteractiveThumb>(includeInactive: true), mission.thumb);
        Assert.Equal(1000, mission.GetReward());

        mission.StartMission();
        Assert.True(mission.thumb!.SceneObject.IsLive);
        Assert.False(mission.endTrigger!.SceneObject.IsLive);
        // Compares the whole list, here and below: a new target must replace the old one, not join
        // it.
        Assert.Equal(new Transform?[] { mission.thumb.Transform }, mission.Marked);

        // Hitching has to release the kinematic body, or the physics could not pull the trailer
        // along.
        Hitch.Connect(mission.trailer);
        Assert.False(mission.trailerRIg!.IsKinematic);
        Assert.True(FinishZone.SceneObject.IsLive);
        Assert.Equal(new Transform?[] { mission.endTrigger }, mission.Marked);

        Hitch.Disconnect();
        Assert.False(mission.endTrigger.SceneObject.IsLive);
        Assert.Equal(new Transform?[] { mission.thumb.Transform }, mission.Marked);

        Hitch.Connect(mission.trailer);
        Assert.Equal(new Transform?[] { mission.endTrigger }, mission.Marked);
        // Read just before the finish, so the 2000 below can come only from it and not from
        // hitching or unhitching.
        var money = PlayerMoney.Money;
        mission.FinishMission(MissionResult.SUCCESS);

        Assert.Equal(money + 2000, PlayerMoney.Money);
        Assert.False(Hitch.IsTrailerConnected);
        Assert.False(mission.trailer.IsConnected);
        Assert.Same(mission.Transform, mission.trailer.Transform.Parent);
        // The unhitching withdrew the bay; the hitch target it left stays until the next start.
        Assert.False(mission.endTrigger.SceneObject.IsLive);
        Assert.Equal(new Transform?[] { mission.thumb.Transform }, mission.Marked);
    }

    [Fact]
    public void A_locked_or_hidden_tow_hides_its_trailer_at_home_and_ready_stands_it_there_again()
    {
        LoadCars("a");
        // The 30 s lock keeps the mission from returning to ready by itself during the one-second
        // wait below.
        var mission = BuildTow(m => m.lockAfterComplete = 30f);
        mission.StartMission();
        Hitch.Connect(mission.trailer);
        // Towed away: the car drives off with it.
        Controller.CurrentCar!.gameObject.Transform.Position += new Vector3(0f, 0f, 150f);
        mission.FinishMission(MissionResult.SUCCESS);

        Assert.False(mission.trailer!.SceneObject.IsLive);
        Assert.True(Near(Origin, mission.trailer.Transform.Position));
        // The hitch's ease-back must not move the trailer off its place once it is home.
        Seconds(1);
        Assert.True(Near(Origin, mission.trailer.Transform.Position), $"the trailer moved to {mission.trailer.Transform.Position}");

        // Ends the lock at once, without waiting out its 30 s.
        mission.ForceReset();
        AssertReady(mission);

        // Hidden while another mission runs, wherever it was pushed to.
        mission.trailer.Transform.Position += new Vector3(3f, 0f, 0f);
        mission.HideMission();
        Assert.False(mission.trailer.SceneObject.IsLive);
        Assert.True(Near(Origin, mission.trailer.Transform.Position));
        mission.ShowMission();
        AssertReady(mission);
    }

    [Fact]
    public void Started_the_unhitched_trailer_stands_still_where_it_waits()
    {
        LoadCars("a");
        // With gravity on, a body left to the physics would fall about 11 m in the 1.5 s below, so
        // only the kinematic state can hold the trailer.
        var mission = BuildTow(m => m.trailer!.Get<PhysicsBody>()!.HasGravity = true);
        var pose = (mission.trailer!.Transform.Position, mission.trailer.Transform.Rotation);
        mission.StartMission();
        Seconds(1.5);

        Assert.True(mission.trailerRIg!.IsKinematic);
        Assert.True(Near(pose.Position, mission.trailer.Transform.Position), $"the trailer moved to {mission.trailer.Transform.Position}");
        // A dot product above 0.9999 allows a turn of about 1.6 degrees.
        Assert.True(Quaternion.Dot(pose.Rotation, mission.trailer.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_time_out_without_the_trailer_hitched_ends_plainly()
    {
        LoadCars("a");
        // With no lock after a failure the mission is ready again within the 0.6 s below, yet the
        // trailer is still hidden right after the finish.
        var mission = BuildTow(m => m.lockAfterFailure = 0f);
        mission.StartMission();
        var money = PlayerMoney.Money;
        mission.FinishMission(MissionResult.FAILURE);

        Assert.Equal(money, PlayerMoney.Money);
        Assert.False(mission.trailer!.SceneObject.IsLive);
        Seconds(0.6);
        AssertReady(mission);
    }

    [Fact]
    public void A_forced_reset_with_the_trailer_hitched_takes_it_off_the_car()
    {
        LoadCars("a");
        var mission = BuildTow();
        mission.StartMission();
        Hitch.Connect(mission.trailer);

        // Resets in the middle of a run, with no finish before it, so the reset itself has to
        // unhitch the trailer, bring it home and close the bay.
        mission.ForceReset();

        Assert.False(Hitch.IsTrailerConnected);
        AssertReady(mission);
        Assert.False(mission.endTrigger!.SceneObject.IsLive);
    }

    [Fact]
    public void A_disabled_tow_no_longer_follows_the_hitch()
    {
        LoadCars("a");
        var mission = BuildTow();
        mission.StartMission();
        mission.SceneObject.SetLive(false);
        // Removes the target marked at the start, so any entry found at the end would come from
        // the hitching below.
        mission.Marked.Clear();
        // The trailer object went with the mission; one hitched by other means is not the mission's affair.
        mission.trailer!.SceneObject.Transform.SetParent(null, true);
        // The trailer now has no parent, so its own switch decides whether it is live.
        mission.trailer.SceneObject.SetLive(true);
        Hitch.Connect(mission.trailer);
        Assert.Empty(mission.Marked);
    }
}
