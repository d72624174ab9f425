using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

public partial class GlobalAudioSystem
{
    /// <summary>A pooled one-shot source playing, due back when its clip is over (never in the frame it began).</summary>
    private readonly record struct OneShot(SceneObject Obj, SoundSource Source, double Due, int Frame);
}
