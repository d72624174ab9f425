using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// A touch area that hands its pointer's drags to the scene (a look area behind on-screen controls):
/// every movement of a pointer that pressed on it raises <see cref="onDrag"/>, from the first pixel.
/// </summary>
public sealed class PointerDragArea : Behaviour, IDragPrepareReceiver, IDragReceiver
{
    public SceneEvent<PointerData> onDrag = new();

    /// <summary>Looking follows the finger at once: no drag threshold.</summary>
    public void OnPrepareDrag(PointerData pointer) => pointer.WaitsForDragDistance = false;

    public void OnDrag(PointerData pointer) => onDrag.Invoke(pointer);
}
