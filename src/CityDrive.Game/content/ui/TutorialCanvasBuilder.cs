using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>The tutorial canvas of a scene: a hidden dimming overlay that takes every press, and the component that copies controls onto it.</summary>
public static class TutorialCanvasBuilder
{
    public const string OverlayName = "Overlay";

    public static UiCanvas Build(string name, int sortingOrder, out TutorialCanvas tutorialCanvas)
    {
        var canvas = UiKit.Canvas(name, sortingOrder);
        var overlay = UiKit.Image(canvas.Transform, OverlayName, null, new Color(0.01f, 0.02f, 0.04f, 0.66f), hit: true);
        overlay.Rect.Fill();
        var group = overlay.SceneObject.Attach<GUIGroup>();
        group.fadeDuration = 0.2f;
        overlay.SceneObject.SetLive(false);
        tutorialCanvas = canvas.SceneObject.Attach<TutorialCanvas>();
        tutorialCanvas.overlay = group;
        return canvas;
    }
}
