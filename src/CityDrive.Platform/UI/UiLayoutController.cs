namespace CityDrive.Platform.UI;

/// <summary>
/// A component that sets rectangles every frame before anything is drawn or hit: a fitter sizes its
/// own rectangle, a group places its children. Disabling it leaves the rectangles where they are.
/// </summary>
public abstract class UiLayoutController : UiBehaviour
{
    internal abstract void ApplyLayout(UiRect rect);
}
