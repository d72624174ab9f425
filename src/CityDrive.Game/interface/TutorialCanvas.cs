using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// The tutorial overlay: a dimming panel over the interface, and above it copies of the elements a
/// stage asks the player to press, each copy carrying the original's look and click handlers.
/// </summary>
public class TutorialCanvas : Behaviour
{
    public GUIGroup? overlay;

    [NotCloned] public Transform? overlayTransform;

    public void ShowTutorialUI(UiRect guiElement) => ShowTutorialUI(new object[] { guiElement });

    public void ShowTutorialUI(object[] guiElements)
    {
        if (overlay == null) return;
        overlayTransform = overlay.Transform;
        foreach (var element in guiElements)
        {
            var source = element switch
            {
                UiRect rect => rect,
                SceneObject o => o.Get<UiRect>(),
                Component c => c.Get<UiRect>(),
                _ => null,
            };
            if (source == null || source.IsDestroyed) continue;
            Copy(source, overlayTransform);
        }
        if (!overlay.IsShown) overlay.Show();
    }

    // The copy sits where the original is on the screen and keeps its size, whatever its anchors were.
    // An original at rest (a button kept only to be copied) was never laid out: its copy takes the
    // original's own anchoring, in the overlay that covers the screen as the original's parent does.
    private static void Copy(UiRect source, Transform parent)
    {
        if (!source.SceneObject.IsLive)
        {
            var resting = SceneObject.Clone(source.SceneObject, Vector3.Zero, Quaternion.Identity, parent);
            resting.SetLive(true);
            var placed = resting.Get<UiRect>()!;
            placed.Transform.LocalScale = source.Transform.LocalScale;
            placed.Transform.LocalRotation = source.Transform.LocalRotation;
            placed.AnchorOffset = source.AnchorOffset;
            return;
        }
        var size = source.Size;
        var copy = SceneObject.Clone(source.SceneObject, source.Transform.Position, source.Transform.Rotation, parent);
        copy.SetLive(true);
        var rect = copy.Get<UiRect>()!;
        var world = source.Transform.Position;
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.SizeOffset = size;
        rect.Transform.Position = world;
        rect.Transform.LocalScale = source.Transform.LocalScale;
    }

    public void ClearCanvas()
    {
        if (overlayTransform == null) return;
        for (var i = overlayTransform.ChildCount - 1; i >= 0; i--) overlayTransform.GetChild(i).SceneObject.Destroy();
    }

    public void HideTutorialUI()
    {
        ClearCanvas();
        overlay?.Hide();
    }
}
