using CityDrive.Game.foundation.VX;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The loading scene, the last of the build: its loader loads the scene waiting in the request record,
/// and its display shows the progress as a percentage under a spinner that turns while the load runs.
/// </summary>
public static class LoadingScene
{
    public const string SceneName = "loading";

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        LaunchSceneCanvas.EnsureLocalization();
        var camera = new SceneObject("Camera").Attach<Camera>();
        camera.ClearColor = UiStyle.Backdrop;
        new SceneObject("Scene Loader").Attach<SceneLoader>();

        var canvas = UiKit.Canvas("Loading Canvas");
        var root = canvas.Transform;
        UiKit.Image(root, "Backdrop", UiSprites.Backdrop, Color.White).Rect.Fill();
        LaunchSceneCanvas.Localized(UiKit.Label(root, "Title", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true), "loading").Rect.Centered(900f, 70f, 0f, 150f);

        var track = UiKit.Image(root, "Spinner", UiSprites.Ring, UiStyle.Neutral);
        track.Rect.Centered(150f, 150f, 0f, 0f);
        var arc = UiKit.Image(track.Transform, "Arc", UiSprites.Ring, UiStyle.Accent);
        arc.Rect.Fill();
        arc.Kind = ImageKind.Filled;
        arc.FillShape = FillShape.FullTurn;
        arc.FillFraction = 0.28f;
        var spin = arc.SceneObject.Attach<LoadingSpinner>();

        var progress = UiKit.Label(root, "Progress", SceneLoaderCanvas.ProgressText(0f), UiStyle.HeadingSize, UiStyle.Text, UiAlign.Center, bold: true);
        progress.Rect.Centered(400f, 60f, 0f, -130f);

        var display = canvas.SceneObject.Attach<SceneLoaderCanvas>();
        display.progressText = progress;
        display.onSceneLoadingStateChanged.AddTarget(spin, nameof(LoadingSpinner.SetSpinning));
    }
}
