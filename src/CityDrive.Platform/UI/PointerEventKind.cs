/*
 * Tells apart the pointer events that this namespace's receiver interfaces handle.
 */
namespace CityDrive.Platform.UI;

internal enum PointerEventKind
{
    Enter,
    Exit,
    Down,
    Up,
    Click,
    PrepareDrag,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
}
