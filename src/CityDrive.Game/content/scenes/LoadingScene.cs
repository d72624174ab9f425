using System.Numerics;
using CityDrive.Game.foundation.VX;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The loading scene, the last of the build: its loader loads the scene waiting in the request record,
/// and its display shows the progress as a percentage beside a spinner that turns while the load runs,
/// over the player's current car circled by the camera in the showroom's studio light.
/// </summary>
public static class LoadingScene
{
    public const string SceneName = "loading";

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        LaunchSceneCanvas.EnsureLocalization();
        var backdrop = LoadingBackdrop.Build();
        new SceneObject("Scene Loader").Attach<SceneLoader>();

        var canvas = UiKit.Canvas("Loading Canvas");
        var root = canvas.Transform;
        // Without a car to show (an empty catalogue), the plain backdrop stands in for the showroom.
        if (!backdrop) UiKit.Image(root, "Backdrop", UiSprites.Backdrop, Color.White).Rect.Fill();
        var band = UiKit.Image(root, "Band", null, new Color(0.03f, 0.04f, 0.06f, 0.72f));
        band.Rect.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        band.Rect.Pivot = new Vector2(0.5f, 0f);
        band.Rect.SizeOffset = new Vector2(0f, 220f);
        band.Rect.AnchorOffset = Vector2.Zero;
        LaunchSceneCanvas.Localized(UiKit.Label(band.Transform, "Title", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Left, bold: true), "loading").Rect.AtTopLeft(250f, 50f, 900f, 70f);

        var track = UiKit.Image(band.Transform, "Spinner", UiSprites.Ring, UiStyle.Neutral);
        track.Rect.AtTopLeft(80f, 40f, 140f, 140f);
        var arc = UiKit.Image(track.Transform, "Arc", UiSprites.Ring, UiStyle.Accent);
        arc.Rect.Fill();
        arc.Kind = ImageKind.Filled;
        arc.FillShape = FillShape.FullTurn;
        arc.FillFraction = 0.28f;
        var spin = arc.SceneObject.Attach<LoadingSpinner>();

        var progress = UiKit.Label(band.Transform, "Progress", SceneLoaderCanvas.ProgressText(0f), UiStyle.HeadingSize, UiStyle.TextDim, UiAlign.Left, bold: true);
        progress.Rect.AtTopLeft(250f, 120f, 400f, 60f);

        var display = canvas.SceneObject.Attach<SceneLoaderCanvas>();
        display.progressText = progress;
        display.onSceneLoadingStateChanged.AddTarget(spin, nameof(LoadingSpinner.SetSpinning));
    }
}
