/*
 * Checks which brake lamp changes a car sends over the network. The fixture gives the lamp rig's
 * car a network view owned by the local player, marks the connection as up and records the
 * outgoing calls in a sink. Tests then move the brake value and let LampRig run frames, since
 * lamps notice a change on their own steps and not at the moment the value is set.
 */
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Network;

namespace CityDrive.Game.Tests.vehicle;

public sealed class BrakeLampNetworkTests : IDisposable
{
    private readonly LampRig rig = new();
    private readonly RecordingNetworkSink sink = new();
    private readonly NetworkView view;

    public BrakeLampNetworkTests()
    {
        view = rig.Car.Attach<NetworkView>();
        view.viewId = 7;
        // Owner and local player id are both 3, so this client counts as the car's owner; one of
        // the silent cases breaks that by using 4.
        view.ownerId = 3;
        rig.Car.Attach<NetworkConditionManager>();
        NetworkView.Sink = sink;
        NetworkView.LocalPlayerId = 3;
        TarvelNetwork.IsConnected = true;
    }

    /// <summary>
    /// The connection flag is static and would otherwise stay on for later tests.
    /// </summary>
    public void Dispose() => TarvelNetwork.IsConnected = false;

    /// <summary>
    /// Of these four lamps only the two online brake lamps should send: one brake lamp is offline,
    /// and the online headlight does not follow the brake.
    /// </summary>
    private void TwoOnlineBrakeLampsAndOneOffline()
    {
        rig.Lamp<RecordingLamp>(ZRT_LightType.BrakeLight, x: -0.6f, online: true);
        rig.Lamp<RecordingLamp>(ZRT_LightType.BrakeLight, x: 0.6f, online: true);
        rig.Lamp<RecordingLamp>(ZRT_LightType.BrakeLight, x: 0f);
        rig.Lamp<RecordingLamp>(ZRT_LightType.HeadLight, online: true);
    }

    [Fact]
    public void Each_online_brake_lamp_sends_each_change_once_to_the_others_however_long_the_brake_is_held()
    {
        TwoOnlineBrakeLampsAndOneOffline();
        LampRig.Run(20);
        Assert.Empty(sink.Calls); // released from the start: nothing to say

        rig.Controller.brake = 0.1f;
        LampRig.Run(60);
        Assert.Equal([true, true], sink.Flags("Brake"));
        Assert.All(sink.Calls, c =>
        {
            Assert.Same(view, c.View);
            Assert.Equal(NetworkCallTarget.Others, c.Target);
        });

        // 0.1 counts as pressed and 0.099 as released, so the limit lies right there; two lamps
        // times two changes gives four calls.
        rig.Controller.brake = 0.099f;
        LampRig.Run(60);
        Assert.Equal([true, true, false, false], sink.Flags("Brake"));
        Assert.Equal(4, sink.Calls.Count);
    }

    [Fact]
    public void A_press_and_release_between_two_lamp_steps_sends_nothing()
    {
        TwoOnlineBrakeLampsAndOneOffline();
        // Starting right at a lamp step leaves room for two pressed frames before the next one, so
        // the lamps see only the released state.
        LampRig.ToNextStep();
        rig.Controller.brake = 1f;
        LampRig.Run(2);
        rig.Controller.brake = 0f;
        LampRig.Run(10);
        Assert.Empty(sink.Calls);
    }

    public static TheoryData<string, Action<NetworkView>> Silent => new()
    {
        { "not connected", _ => TarvelNetwork.IsConnected = false },
        { "another player's car", v => v.ownerId = 4 },
        { "view disabled (a local car)", v => v.Enabled = false },
        { "no view", v => v.SceneObject.Get<NetworkView>()!.Destroy() },
    };

    [Theory]
    [MemberData(nameof(Silent))]
    public void Nothing_is_sent_unless_connected_through_an_enabled_view_this_client_owns(string _, Action<NetworkView> spoil)
    {
        TwoOnlineBrakeLampsAndOneOffline();
        spoil(view);
        rig.Controller.brake = 1f;
        LampRig.Run(20);
        rig.Controller.brake = 0f;
        LampRig.Run(20);
        Assert.Empty(sink.Calls);
    }

    [Fact]
    public void Offline_lamps_never_send_and_a_car_without_the_state_component_is_silent()
    {
        rig.Car.Get<NetworkConditionManager>()!.Destroy();
        rig.Lamp<RecordingLamp>(ZRT_LightType.BrakeLight, online: true);
        rig.Lamp<RecordingLamp>(ZRT_LightType.BrakeLight);
        rig.Controller.brake = 1f;
        LampRig.Run(20);
        Assert.Empty(sink.Calls);
    }
}
