/*
 * Sends the volume and pitch of the owner's sound source and replays them on remote copies.
 * Serialization fills two targets, and the frame step moves the copy's source towards them, which
 * smooths the gaps between packets.
 */
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using static CityDrive.Game.online.cars.EngineSoundShaping;

namespace CityDrive.Game.online.cars;

/// <summary>Eases another player's high engine sound towards the volume and pitch the owner's source has.</summary>
public class NetworkEngineHighAudio : Behaviour, INetworkViewSerializer
{
    public const float MaxPitch = 3f;

    [NotCloned] public SoundSource? source;
    [NotCloned] public NetworkView? pv;
    public float volume;
    public float pitch;

    protected override void OnWake() => pv = GetAbove<NetworkView>();

    protected override void OnEnabled()
    {
        source = Get<SoundSource>();
        if (source == null) return;
        // Seeding the targets from the source leaves the sound as it is until the first packet
        // arrives.
        volume = source.Volume;
        pitch = source.Pitch;
    }

    public void OnNetworkSerializeView(ViewStream stream, NetworkCallInfo info)
    {
        if (stream.IsWriting)
        {
            stream.Write(source?.Volume ?? 0f);
            stream.Write(source?.Pitch ?? 1f);
            return;
        }
        // Both values are read before either is stored, so a short packet changes neither; after
        // that, each is checked on its own.
        if (!stream.TryRead(out float v) || !stream.TryRead(out float p)) return;
        // Another machine's numbers: only finite ones count, within what a source can sensibly play.
        if (float.IsFinite(v)) volume = Math.Clamp(v, 0f, 1f);
        if (float.IsFinite(p)) pitch = Math.Clamp(p, 0f, MaxPitch);
    }

    protected override void OnFrame()
    {
        if (source == null || !NetworkCopy.IsRemote(pv)) return;
        if (!source.IsPlaying && source.Clip != null) source.Play();
        var k = Engine.Time.Delta * 10f;
        source.Pitch = Blend(source.Pitch, pitch, k);
        source.Volume = Blend(source.Volume, volume, k);
    }
}
