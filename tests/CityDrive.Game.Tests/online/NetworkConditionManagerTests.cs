/*
 * Checks how the state of a remote car follows the calls delivered to its network view. The
 * constructor builds a car owned by player 5 while the local player is 2, and Call delivers a
 * named call with one flag, as the owner unless told otherwise. Tests then compare Flags, the
 * light bar and the captured warnings. They cover the effect of each call, the refusal of senders
 * who do not own the car, malformed arguments, and finally the sending side, for which the view is
 * handed to the local player.
 */
using CityDrive.Game.online;
using CityDrive.Game.Tests.vehicle;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Vehicles;
using Indicators = CityDrive.Platform.Vehicles.VehicleController.IndicatorsOn;

namespace CityDrive.Game.Tests.online;

/// <summary>The remote copy of another player's car: its view belongs to player 5, this client is player 2.</summary>
public sealed class NetworkConditionManagerTests : IDisposable
{
    private const int Owner = 5;
    private static readonly NetworkCallInfo FromOwner = new(Owner, 10.0);
    /// <summary>
    /// Player 9 is neither the owner nor the local player.
    /// </summary>
    private static readonly NetworkCallInfo FromStranger = new(9, 10.0);

    private readonly SceneObject car;
    private readonly NetworkView view;
    private readonly NetworkConditionManager state;
    private readonly LogCapture log;

    public NetworkConditionManagerTests()
    {
        TestEngine.Reset();
        NetworkView.LocalPlayerId = 2;
        car = new SceneObject("remote car");
        // The car is switched off while it is put together, so its components come alive only
        // after the view has its owner and all of them are attached.
        car.SetLive(false);
        car.Attach<VehicleController>();
        view = car.Attach<NetworkView>();
        view.ownerId = Owner;
        state = car.Attach<NetworkConditionManager>();
        car.SetLive(true);
        // Capturing starts after the setup, so the warning counts in the tests cover only what the
        // tests themselves cause.
        log = new LogCapture();
    }

    public void Dispose()
    {
        log.Dispose();
        // The flag is static and the sending test turns it on; left on, it would leak into later
        // tests.
        TarvelNetwork.IsConnected = false;
    }

    /// <summary>
    /// The result tells whether a receiver recognised the call, not whether it had an effect: a
    /// call from a stranger returns true and changes nothing.
    /// </summary>
    private bool Call(string name, bool enabled, NetworkCallInfo? info = null) => view.Deliver(name, [enabled], info ?? FromOwner);

    private PoliceBlinker LightBar(bool active = true)
    {
        var obj = new SceneObject("light bar");
        obj.Transform.SetParent(car.Transform, false);
        var bar = obj.Attach<PoliceBlinker>();
        obj.SetLive(active);
        return bar;
    }

    /// <summary>
    /// One tuple compares the whole state at once, so an unwanted side effect on another flag fails
    /// the test too.
    /// </summary>
    private (Indicators, bool, bool, bool, bool, bool) Flags =>
        (state.Indicators, state.HeadLight, state.BrakeLight, state.BrakeSound, state.HornSound, state.BackLight);

    [Fact]
    public void A_copy_starts_with_everything_off_and_each_call_from_the_owner_sets_its_flag()
    {
        Assert.Same(view, state.networkView);
        Assert.Equal((Indicators.Off, false, false, false, false, false), Flags);
        Assert.False(state.RunningLight);

        Assert.True(Call("Lights", true));
        Assert.True(Call("Brake", true));
        Assert.True(Call("HornSounds", true));
        // Three calls switch four flags, because Brake sets both the brake light and the brake
        // sound.
        Assert.Equal((Indicators.Off, true, true, true, true, false), Flags);
        Call("RightBlinker", true);
        Assert.Equal(Indicators.Right, state.Indicators);
        Call("EmergencyLights", true);
        Assert.Equal(Indicators.All, state.Indicators);

        Call("Lights", false);
        Call("Brake", false);
        Call("HornSounds", false);
        Assert.Equal((Indicators.All, false, false, false, false, false), Flags);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The indicators are a single value, not one flag per side. Switching any of them off gives
    /// Off, even if another one was on: left on, then right off, ends in Off.
    /// </summary>
    [Theory]
    [InlineData("LeftBlinker", true, "RightBlinker", false, Indicators.Off)]
    [InlineData("LeftBlinker", true, "EmergencyLights", false, Indicators.Off)]
    [InlineData("RightBlinker", true, "LeftBlinker", true, Indicators.Left)]
    [InlineData("EmergencyLights", true, "LeftBlinker", false, Indicators.Off)]
    public void The_last_indicator_call_wins_whatever_it_switched(string first, bool firstOn, string second, bool secondOn, Indicators expected)
    {
        Call(first, firstOn);
        Call(second, secondOn);
        Assert.Equal(expected, state.Indicators);
    }

    [Fact]
    public void A_forged_call_from_a_player_who_does_not_own_the_car_changes_nothing()
    {
        var bar = LightBar();
        foreach (var name in new[] { "Lights", "LeftBlinker", "RightBlinker", "EmergencyLights", "Brake", "HornSounds", "PoliceBlinker" })
            Assert.True(Call(name, true, FromStranger));
        Assert.Equal((Indicators.Off, false, false, false, false, false), Flags);
        Assert.False(bar.IsActive || bar.SoundActive);
        // The lookup of the bar was not even made, so the owner check comes before it.
        Assert.Null(state.blinker);

        Assert.False(state.CheckOwner(FromStranger));
        Assert.True(state.CheckOwner(FromOwner));
        // Once the view is destroyed, ownership can no longer be confirmed and even the owner is
        // refused.
        view.Destroy();
        Assert.False(state.CheckOwner(FromOwner));
    }

    [Fact]
    public void The_light_bar_call_switches_the_first_active_bar_and_remembers_the_lookup()
    {
        var spare = LightBar(active: false);
        Call("PoliceBlinker", true);
        // The failed lookup must not be remembered as a result, or the bar added below would not
        // be found.
        Assert.Null(state.blinker); // no active bar: nothing changes
        Assert.False(spare.IsActive);

        var bar = LightBar();
        Call("PoliceBlinker", true);
        Assert.Same(bar, state.blinker);
        Assert.True(bar.IsActive && bar.SoundActive);
        Call("PoliceBlinker", false);
        Assert.False(bar.IsActive || bar.SoundActive);
        // The inactive bar comes first under the car, yet it stays untouched through both calls.
        Assert.False(spare.IsActive || spare.SoundActive);
    }

    [Fact]
    public void Calls_it_does_not_know_are_left_to_other_receivers_and_bad_arguments_are_ignored()
    {
        Assert.False(view.Deliver("Chat", ["hello"], FromOwner));
        // The name is known, so the call counts as handled, but the flag needs exactly one bool:
        // no argument, a string and two bools are each turned down.
        Assert.True(view.Deliver("Lights", [], FromOwner));
        Assert.True(view.Deliver("Lights", ["yes"], FromOwner));
        Assert.True(view.Deliver("Lights", [true, true], FromOwner));
        Assert.False(state.HeadLight);
        // One warning for each of the four deliveries, the unknown name included.
        Assert.Equal(4, log.Warnings.Count);
    }

    [Fact]
    public void SendBrakeLight_sends_only_while_connected()
    {
        var sink = new RecordingNetworkSink();
        NetworkView.Sink = sink;
        // The local player now owns the car, as is the case for the side that sends.
        view.ownerId = NetworkView.LocalPlayerId;
        state.SendBrakeLight(true);
        Assert.Empty(sink.Calls);

        TarvelNetwork.IsConnected = true;
        state.SendBrakeLight(true);
        state.SendBrakeLight(false);
        // The call made while offline is dropped, not queued: otherwise the list would start with
        // two true values.
        Assert.Equal([true, false], sink.Flags("Brake"));
        Assert.All(sink.Calls, c => Assert.Equal(NetworkCallTarget.Others, c.Target));
    }
}
