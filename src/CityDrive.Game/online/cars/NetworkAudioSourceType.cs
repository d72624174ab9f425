using CityDrive.Platform.Core;

namespace CityDrive.Game.online.cars;

/// <summary>Set on a car template's audio source: tells the network copy which role the source plays.</summary>
public class NetworkAudioSourceType : Behaviour
{
    public AudioType type;
}
