using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// The interaction overlay as a scene holds it: a canvas over both displays (below the key list and the
/// pause) with the container the thumbs' elements go in, the target indicators with their manager, and the desktop's focus ring.
/// </summary>
public sealed class InteractionOverlay
{
    public const string CanvasName = "Interaction Canvas";

    /// <summary>Above the walking (0) and driving (10) displays, below the key list (40) and the pause (50).</summary>
    public const int SortingOrder = 20;

    private InteractionOverlay(InteractiveCanvas canvas, CameraTargetManager targets, UiRect focus)
    {
        Canvas = canvas;
        Targets = targets;
        Focus = focus;
    }

    public InteractiveCanvas Canvas { get; }

    public CameraTargetManager Targets { get; }

    /// <summary>The ring with the "E" hint round the element in focus; hidden until something is.</summary>
    public UiRect Focus { get; }

    public static InteractionOverlay Build()
    {
        var ui = UiKit.Canvas(CanvasName, SortingOrder);
        ui.SceneObject.SetLive(false);
        var root = ui.Transform;
        var targetsRoot = UiKit.Element("Targets", root).Fill();
        var container = UiKit.Element("Thumbs", root).Fill();
        var focus = FocusRing(root);

        var canvas = ui.SceneObject.Attach<InteractiveCanvas>();
        canvas.container = container.Transform;
        canvas.defaultTemplate = ThumbTemplates.Button;

        var manager = targetsRoot.SceneObject.Attach<CameraTargetManager>();
        manager.targetTemplate = ThumbTemplates.Indicator;
        manager.defaultTarget = UiSprites.Circle;
        manager.defaultArrow = DrivingIcons.Arrow;
        manager.defaultColor = UiStyle.Accent;
        var preview = UiKit.Element("Preview Position", targetsRoot.Transform);
        preview.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        preview.SizeOffset = new Vector2(10f, 10f);
        preview.AnchorOffset = new Vector2(0f, -170f);
        manager.previewPosition = preview;
        ui.SceneObject.SetLive(true);
        return new InteractionOverlay(canvas, manager, focus);
    }

    private static UiRect FocusRing(Transform root)
    {
        var ring = UiKit.Element("Focus", root);
        ring.SetAnchors(Vector2.Zero, Vector2.Zero);
        ring.Pivot = new Vector2(0.5f);
        ring.SizeOffset = new Vector2(ThumbTemplates.ElementSize + 26f);
        var image = ring.SceneObject.Attach<UiImage>();
        image.Sprite = ThumbIcons.FocusRing;
        image.Color = UiStyle.AccentLight;
        image.HitTarget = false;
        var hint = UiKit.Image(ring.Transform, "Key", UiSprites.RoundedSmall, new Color(0.07f, 0.09f, 0.13f, 0.9f));
        hint.Rect.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        hint.Rect.Pivot = new Vector2(0.5f);
        hint.Rect.SizeOffset = new Vector2(40f, 40f);
        hint.Rect.AnchorOffset = new Vector2(-10f, 10f);
        UiKit.Label(hint.Transform, "Letter", "E", UiStyle.BodySize, UiStyle.Text, UiAlign.Center, bold: true).Rect.Fill();
        ring.SceneObject.SetLive(false);
        return ring;
    }
}
