using CityDrive.Platform.Core;

namespace CityDrive.Platform.Audio;

/// <summary>A sound the game plays.</summary>
public class AudioClip : IContentAsset
{
}
