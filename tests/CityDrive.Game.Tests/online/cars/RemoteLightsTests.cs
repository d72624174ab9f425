/*
 * Checks that a remote car's lamps and horn follow the flags held by its NetworkConditionManager.
 * The constructor makes the rig's car belong to player 5 while this client is player 2, so the
 * replicators treat it as a copy. Call delivers a named network call to the car's view, which
 * changes a flag; the NetworkLight or NetworkAudioSource on each part picks it up as the rig
 * steps, and the test reads the lamp or sound source. Reverse and indicator flags are set directly
 * on the manager instead. Connection and local player id are static, so Dispose resets them.
 */
using CityDrive.Game.online;
using CityDrive.Game.online.cars;
using CityDrive.Game.Tests.vehicle;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Vehicles;
using Indicators = CityDrive.Platform.Vehicles.VehicleController.IndicatorsOn;

namespace CityDrive.Game.Tests.online.cars;

/// <summary>Another player's lamps and horn, driven by the flags the owner's calls set; this client is player 2.</summary>
public sealed class RemoteLightsTests : IDisposable
{
    private const int Owner = 5;
    private readonly LampRig rig = new();
    private readonly NetworkView view;
    private readonly NetworkConditionManager flags;

    /// <summary>
    /// The rig already exists here, since field initialisers run first. The view gets its owner
    /// before the condition manager and any replicator are attached.
    /// </summary>
    public RemoteLightsTests()
    {
        NetworkView.ResetNetwork();
        NetworkView.LocalPlayerId = 2;
        TarvelNetwork.IsConnected = true;
        view = rig.Car.Attach<NetworkView>();
        view.ownerId = Owner;
        flags = rig.Car.Attach<NetworkConditionManager>();
    }

    public void Dispose()
    {
        TarvelNetwork.IsConnected = false;
        NetworkView.ResetNetwork();
    }

    /// <summary>A lamp of the copy: its own logic off, as at a network spawn, and a replicator on it.</summary>
    private RecordingLamp Lamp(ZRT_LightType type, float x = 0f, bool snap = true, Action<RecordingLamp>? setUp = null)
    {
        // The caller's settings are applied before the replicator is attached, so it starts with
        // values such as the overridden inertia in place.
        var lamp = rig.Lamp<RecordingLamp>(type, x, snap, online: true, setUp: l =>
        {
            setUp?.Invoke(l);
            l.SceneObject.Attach<NetworkLight>();
        });
        lamp.Enabled = false;
        return lamp;
    }

    /// <summary>
    /// Sends the call as the owner and fails the test if the view does not accept it, so a wrong
    /// call name cannot pass as a lamp that stays dark.
    /// </summary>
    private void Call(string name, bool on) => Assert.True(view.Deliver(name, [on], new NetworkCallInfo(Owner, 0.0)));

    /// <summary>
    /// Each row holds a lamp type, the action that sets the flags and the intensity expected after
    /// it. The action takes the test instance because this data is static and is built without one.
    /// </summary>
    public static TheoryData<ZRT_LightType, Action<RemoteLightsTests>, float> Targets => new()
    {
        { ZRT_LightType.HeadLight, t => t.Call("Lights", true), 1f },
        { ZRT_LightType.HeadLight, _ => { }, 0f },
        { ZRT_LightType.BrakeLight, t => t.Call("Brake", true), 1f },
        { ZRT_LightType.BrakeLight, t => t.Call("Lights", true), 0f },
        { ZRT_LightType.ReverseLight, t => t.flags.BackLight = true, 1f },
        // No call lights a copy's running lamps, even with everything else on.
        { ZRT_LightType.RunningLight, t => { t.Call("Lights", true); t.Call("Brake", true); }, 0f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_copy_lamp_shows_the_target_its_flag_gives(ZRT_LightType type, Action<RemoteLightsTests> set, float target)
    {
        var lamp = Lamp(type);
        set(this);
        // One step is enough because these lamps snap to their target instead of fading.
        LampRig.ToNextStep();
        Assert.Equal(target, lamp.LightIntencity, 3);
        // The last value the lamp was given to show must agree with its stored intensity.
        Assert.Equal(target, lamp.Shown[^1], 3);
    }

    /// <summary>
    /// A negative x is the left side and a positive x the right. A lamp at exactly 0 belongs to
    /// both sides, so it blinks for Left and for Right.
    /// </summary>
    [Theory]
    [InlineData(Indicators.All, -0.8f, true)]
    [InlineData(Indicators.All, 0.8f, true)]
    [InlineData(Indicators.Right, -0.8f, false)]
    [InlineData(Indicators.Right, 0.8f, true)]
    [InlineData(Indicators.Right, 0f, true)]
    [InlineData(Indicators.Left, 0.8f, false)]
    [InlineData(Indicators.Left, -0.8f, true)]
    [InlineData(Indicators.Left, 0f, true)]
    [InlineData(Indicators.Off, 0.8f, false)]
    public void Indicators_blink_lit_in_the_first_half_of_each_second_on_their_side(Indicators mode, float x, bool blinks)
    {
        var lamp = Lamp(ZRT_LightType.Indicator, x);
        var light = lamp.Get<NetworkLight>()!;
        flags.Indicators = mode;
        // Both windows keep clear of the switches at 0 and 0.5, where a small timing difference
        // would change the result.
        FrameRunner.RunUntil(() => Phase is > 0.1f and < 0.4f, 120);
        // Called directly, so the value is computed for the phase just reached and not for an
        // earlier step.
        light.Indicators();
        Assert.Equal(blinks ? 1f : 0f, light.intencity);
        FrameRunner.RunUntil(() => Phase is > 0.6f and < 0.9f, 120);
        light.Indicators();
        Assert.Equal(0f, light.intencity);
    }

    /// <summary>
    /// Position within the current second of scene time: 3.25 seconds gives 0.25, in the lit half.
    /// </summary>
    private static float Phase => Engine.Time.SinceSceneLoad % 1f;

    [Fact]
    public void A_lamp_with_its_own_inertia_fades_slower_and_the_owner_car_is_left_alone()
    {
        var quick = Lamp(ZRT_LightType.HeadLight, snap: false);
        var slow = Lamp(ZRT_LightType.HeadLight, snap: false, setUp: l => { l.overrideInertia = true; l.newInertia = 5f; });
        Call("Lights", true);
        LampRig.ToNextStep();
        // After one step the slow lamp must have begun to light, yet have reached at most half of
        // the quick one's intensity.
        Assert.InRange(slow.LightIntencity, 0.01f, quick.LightIntencity * 0.5f);

        // Turns the same car into this client's own; the counts must then stand still for 20
        // steps, showing that the replicators no longer drive the lamps.
        NetworkView.LocalPlayerId = Owner;
        var shown = (quick.Shown.Count, slow.Shown.Count);
        LampRig.Run(20);
        Assert.Equal(shown, (quick.Shown.Count, slow.Shown.Count));
    }

    [Fact]
    public void The_horn_plays_while_the_owner_holds_it_at_full_volume()
    {
        var horn = new SceneObject("Horn");
        // Kept off until the source and the horn type are set, because the replicator acts on them
        // when it wakes.
        horn.SetLive(false);
        horn.Transform.SetParent(rig.Car.Transform, false);
        var source = horn.Attach<SoundSource>();
        source.Clip = AudioClip.Create("horn", 1, new float[48000]);
        source.Loop = true;
        source.PlayOnWake = false;
        // Deliberately below 1, so the check after waking proves that the volume was raised.
        source.Volume = 0.3f;
        horn.Attach<NetworkAudioSource>().Type = AudioType.Horn;
        horn.SetLive(true);
        Assert.Equal(1f, source.Volume);

        LampRig.Run(2);
        Assert.False(source.IsPlaying);
        Call("HornSounds", true);
        LampRig.Run(2);
        Assert.True(source.IsPlaying);
        // A different call in between must neither keep the horn sounding nor stop its release
        // from arriving.
        Call("Brake", true);
        Call("HornSounds", false);
        LampRig.Run(2);
        Assert.False(source.IsPlaying);
        // A second press must start the sound again after it was stopped.
        Call("HornSounds", true);
        LampRig.Run(2);
        Assert.True(source.IsPlaying);
    }
}
