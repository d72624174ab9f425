using CityDrive.Game.foundation;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.online.codec;
using CityDrive.Game.online.codec.Compression;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The scene the game starts in (build index 0): the save service first, so that it loads the store
/// before anything reads it; the bandwidth optimizer that online play packs car state with; the
/// games-services front with the sign-in at start; the launch controller, whose finish loads the main
/// menu through the loading scene; the ad manager; the frame cap; and the save status and conflict
/// displays on their canvas.
/// </summary>
public static class LaunchScene
{
    public const string SceneName = "launch";

    /// <summary>Seconds before the launch goes on without a sign-in result.</summary>
    public const float LaunchDelay = 5f;

    /// <summary>
    /// Float compressor 0, which every car stream uses: 15 bits a value, so a body packet is 26 bytes and
    /// a wheel packet 34. The range holds quaternion components, every top speed with boost and a fall in
    /// metres per second, and wheel heights to the centimetre (a range of ±1 would clamp every velocity
    /// above 1 m/s). Its settings are part of the wire format: builds with another compressor 0 must not
    /// share a room.
    /// </summary>
    public static readonly (float Min, float Max, float Precision) CarCompressor = (-128f, 128f, 0.01f);

    public static SceneDefinition Definition() => new(SceneName, Build);

    /// <summary>
    /// The optimizer with the shipped settings: kept alive, so the first one made here serves the whole run
    /// and wakes before any network car. The game needs no int compressor. A test scene started directly
    /// that plays online makes its own with this.
    /// </summary>
    public static BandwidthOptimizer CreateBandwidthOptimizer()
    {
        // Resting while it is set up: made in a live scene, it would wake before it has its compressors.
        var obj = new SceneObject("Bandwidth Optimizer");
        obj.SetLive(false);
        var optimizer = obj.Attach<BandwidthOptimizer>();
        optimizer.floatCompressors.Add(new CompressorFloatConfig
        {
            minValue = CarCompressor.Min,
            maxValue = CarCompressor.Max,
            precision = CarCompressor.Precision,
        });
        obj.SetLive(true);
        return optimizer;
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        new SceneObject("Game Save Manager").Attach<GameSaveManager>();
        LaunchSceneCanvas.EnsureLocalization();
        CreateBandwidthOptimizer();

        new SceneObject("Social").Attach<SocialInstance>();
        var social = new SceneObject("Social Helper");
        var helper = social.Attach<SocialHelper>();
        social.Attach<StartEvent>().onStart.AddTarget(helper, nameof(SocialHelper.Connect));

        var init = new SceneObject("Init Controller");
        var loader = init.Attach<SceneLoader>();
        var controller = init.Attach<InitController>();
        controller.delay = LaunchDelay;
        controller.onLoadingProcessFinished.AddTarget(loader, nameof(SceneLoader.LoadSceneBehaviour), SceneCatalog.MainMenuIndex);

        AdsManagerV2.CreateManager();
        new SceneObject("Build").Attach<Build>().maxFrameRate = 60;

        var camera = new SceneObject("Camera").Attach<Camera>();
        camera.ClearColor = UiStyle.Backdrop;

        LaunchSceneCanvas.Build();
    }
}
