using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Keeps its rectangle on another one: the same world position and size, every frame.</summary>
public class RectTransformCopy : Behaviour
{
    public UiRect? fromTransform;
    public UiRect? self;

    protected override void OnWake() => self = Get<UiRect>();

    protected override void OnFrame()
    {
        if (fromTransform == null || fromTransform.IsDestroyed || self == null) return;
        var position = fromTransform.Position;
        if (self.Position != position) self.Position = position;
        self.SizeOffset = fromTransform.SizeOffset;
    }
}
