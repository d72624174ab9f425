using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.online.cars;

/// <summary>
/// Plays another player's horn or brake sound from the owner's flags: started once when the flag turns
/// on, stopped once when it turns off.
/// </summary>
public class NetworkAudioSource : Behaviour
{
    [NotCloned] public SoundSource? source;
    public bool status;
    [NotCloned] public NetworkConditionManager? manager;
    [NotCloned] public NetworkView? pv;

    /// <summary>Horn or Brake; the marker the replicator was made for.</summary>
    public AudioType Type { get; set; }

    protected override void OnWake()
    {
        source = Get<SoundSource>();
        manager = GetAbove<NetworkConditionManager>();
        pv = GetAbove<NetworkView>();
        if (source != null) source.Volume = 1f;
    }

    protected override void OnFrame()
    {
        if (manager == null || !NetworkCopy.IsRemote(pv)) return;
        var wanted = Type switch
        {
            AudioType.Brake => manager.BrakeSound,
            AudioType.Horn => manager.HornSound,
            _ => status,
        };
        if (wanted == status) return;
        Play(wanted);
        status = wanted;
    }

    /// <summary>From the beginning when <paramref name="play"/>, else stopped.</summary>
    public void Play(bool play)
    {
        if (source == null) return;
        if (play) source.Play();
        else source.Stop();
    }
}
