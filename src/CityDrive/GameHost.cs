using System.Runtime.CompilerServices;
using CityDrive.Desktop;
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Platform.Audio;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.scenes;
using LocalizationWizard;

namespace CityDrive;

/// <summary>
/// Puts the game together and runs it: the data folder and the log, the scenes, the save store, the
/// first scene, then the window or the headless loop, and at the end the store written out.
/// </summary>
public sealed class GameHost
{
    public const string LogFileName = "citydrive.log";

    private readonly GameOptions options;
    private string? temporaryFolder;
    private bool storeOpen;
    private volatile bool interrupted;
    private WavRecorder? audioDump;
    private RoomClient? roomClient;
    private EmbeddedRoomService? embeddedService;

    public GameHost(GameOptions options) => this.options = options;

    /// <summary>The exit code: 0 after a normal run, 1 when the game could not run, 2 for a bad command line.</summary>
    public int Run()
    {
        AppInfo.IsDevelopmentBuild = options.Dev;
        if (options.Seed is { } seed) RandomSource.Shared.SetSeed(seed);
        // A scene named on the command line is checked before anything opens; the normal start, which
        // names none, registers the scenes with the rest of the set-up, while the window opens.
        if (options.Scene != null)
        {
            RegisterScenes();
            if (!Engine.Scenes.HasScene(options.Scene))
            {
                Console.Error.WriteLine($"There is no scene named '{options.Scene}'. Known scenes: {string.Join(", ", KnownScenes())}.");
                return 2;
            }
        }

        // The launch scene's first read of a JSON asset (its languages) is slow for the reader's first
        // use alone; done on a worker meanwhile, it is ready by the time the scene is built.
        _ = Task.Run(static () => Assets.Prepare<LocalizationSettings>(LocalizationSettings.FILE_NAME));
        var dataFolder = ChooseDataFolder();
        Console.CancelKeyPress += OnInterrupt;
        var windowOpen = false;
        try
        {
            if (options.Headless)
            {
                if (!SetUp(dataFolder)) return 1;
            }
            else
            {
                // Opening a window takes from a tenth of a second to most of one (the display, the drawing
                // driver): the game is put together meanwhile on a worker. The window's side touches
                // nothing of the engine until the worker is done, so nothing is shared while both run.
                var settingUp = Task.Run(() => SetUp(dataFolder));
                windowOpen = OpenWindow(out var failure);
                var ready = settingUp.GetAwaiter().GetResult();
                if (!windowOpen) Log.Error(failure);
                if (!windowOpen || !ready) return 1;
            }

            windowOpen = false;
            var code = options.Headless ? RunHeadless() : RunWindow();
            CloseGame();
            return code;
        }
        catch (Exception e)
        {
            Log.Error("The game stopped: {0}", e);
            return 1;
        }
        finally
        {
            if (windowOpen) CloseWindow();
            Console.CancelKeyPress -= OnInterrupt;
            StopRoomClient();
            audioDump?.Finish();
            FlushSaveStore();
            PlatformServices.Shutdown();
            Log.Info("CityDrive stopped");
            Log.CloseFile();
            RemoveTemporaryFolder();
        }
    }

    // The templates are made while the window opens and the launch scene waits. A scripted run replays
    // its input by frame, so there they are made first, as before: the menu must come at the same frame
    // whatever a worker's pace on a loaded machine.
    private void RegisterScenes()
    {
        if (scenesRegistered) return;
        scenesRegistered = true;
        SceneCatalog.Register(Engine.Scenes, templatesOnWorker: options.InputScriptPath == null);
    }

    private bool scenesRegistered;

    // The log, the scenes, the save store, the services and the first scene, loaded; false when it could not be loaded.
    private bool SetUp(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        Log.OpenFile(Path.Combine(dataFolder, LogFileName));
        Log.Info("CityDrive {0} starting; data folder {1}", AppInfo.Version, dataFolder);
        RegisterScenes();

        LoadSaveStore(dataFolder);
        // Read now, so a malformed remote-settings file is reported at start and not mid-drive when
        // the fuel or a car first asks; here rather than in the launch scene, so that a run started
        // in another scene reads it too.
        PlatformServices.Start(dataFolder);
        Analytics.Sink = new LocalAnalyticsSink();
        Engine.Audio.FallbackPose = new StaticCameraListenerPose();
        StartRoomClient();
        // The command line's size wins; else the stored entry; else the default 1280x720 window.
        if (!options.WindowSizeGiven) StoredScreenResolution.ApplyOnFirstFrame();
        if (options.Quality is { } quality) Engine.Rendering.Quality.Level = quality;
        if (options.AudioDumpPath != null) Engine.Audio.AddCapture(audioDump = new WavRecorder(options.AudioDumpPath, options.AudioDumpSeconds));
        var scene = options.Scene != null ? Engine.Scenes.Load(options.Scene) : Engine.Scenes.Load(0);
        return scene != null;
    }

    private int RunHeadless()
    {
        if (options.ScreenshotPath != null) Log.Warning("No screenshot without a window: --screenshot is ignored when headless");
        HeadlessScript? script = null;
        if (options.InputScriptPath != null && (script = HeadlessScript.Load(options.InputScriptPath)) == null) return 1;
        return HeadlessRunner.Run(options.Frames, script, IsOnline);
    }

    // Kept out of line so that a headless run never loads the desktop backend and its drawing library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int RunWindow() => WindowRunner.RunOpened(WindowOptions());

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool OpenWindow(out string failure) => WindowRunner.Open(WindowOptions(), out failure);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CloseWindow() => WindowRunner.Close();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private RunOptions WindowOptions() => new()
    {
        Width = options.Width,
        Height = options.Height,
        Fullscreen = options.Fullscreen,
        Frames = options.Frames,
        ScreenshotPath = options.ScreenshotPath,
        InputScriptPath = options.InputScriptPath,
        QualityChosen = options.Quality != null,
        RealTime = IsOnline,
    };

    // Online, game time follows the clock in every runner: a peer's packets do not wait for our frames.
    private bool IsOnline() => roomClient?.IsConnected == true;

    // One client for the whole run, outside the scenes. A first connect to this machine starts the
    // embedded service, unless another game already serves the port.
    private void StartRoomClient()
    {
        var address = RoomAddress.Choose(options.Server, Environment.GetEnvironmentVariable(RoomAddress.Variable));
        embeddedService = new EmbeddedRoomService();
        roomClient = new RoomClient(address, embeddedService);
        // A development run may lose some stream datagrams on purpose, to see copies follow through loss.
        if (options.Dev) roomClient.StreamLoss = RoomClient.ParseStreamLoss(Environment.GetEnvironmentVariable(RoomClient.StreamLossVariable));
        if (roomClient.StreamLoss > 0) Log.Warning("Development run: {0:P0} of arriving stream datagrams are thrown away", roomClient.StreamLoss);
        roomClient.AttachTo(Engine.Loop);
        TarvelNetwork.Client = roomClient;
        NetworkView.Sink = roomClient;
        CarTemplates.RegisterIn(roomClient);
        Log.Info("Room service address {0}", address);
    }

    // Quitting ends the service for the guests too, within a couple of seconds.
    private void StopRoomClient()
    {
        try
        {
            roomClient?.Disconnect();
            embeddedService?.Stop();
        }
        catch (Exception e)
        {
            Log.Error("Stopping the room service failed: {0}", e.Message);
        }
    }

    // Every scene, the launch scene included, finds the save document already in the live store.
    private void LoadSaveStore(string dataFolder)
    {
        Preferences.Open(dataFolder);
        storeOpen = true;
        GameData.Load();
    }

    // Closing the game saves it: the scenes' disable steps run, then the save, then the flush.
    private void CloseGame()
    {
        if (!storeOpen) return;
        try
        {
            if (!GameClosing.Close()) Log.Error("The preferences could not be written at exit");
        }
        catch (Exception e)
        {
            Log.Error("Closing the game failed: {0}", e);
        }
    }

    // The preferences file is written at exit too, so nothing set since the last save is lost.
    private void FlushSaveStore()
    {
        if (storeOpen && !Preferences.Flush()) Log.Error("The preferences could not be written at exit");
    }

    // The first Ctrl+C ends the game the normal way, so the store is still written; a second one stops it at once.
    private void OnInterrupt(object? sender, ConsoleCancelEventArgs e)
    {
        if (interrupted) return;
        interrupted = true;
        e.Cancel = true;
        Engine.Quit();
    }

    private string ChooseDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(options.DataDir))
        {
            DataFolder.Override = options.DataDir;
        }
        else if (options.Scene != null && IsTestScene(options.Scene)
                 && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable)))
        {
            // A test scene started by name must not touch the player's own saves.
            DataFolder.Override = temporaryFolder = Directory.CreateTempSubdirectory("citydrive-").FullName;
        }
        return DataFolder.Resolve();
    }

    private static bool IsTestScene(string name)
    {
        foreach (var test in Engine.Scenes.TestSceneNames)
            if (test == name) return true;
        return false;
    }

    private static List<string> KnownScenes()
    {
        var names = new List<string>();
        for (var i = 0; i < Engine.Scenes.BuildCount; i++) names.Add(Engine.Scenes.BuildSceneName(i)!);
        foreach (var name in Engine.Scenes.TestSceneNames)
            if (!names.Contains(name)) names.Add(name);
        return names;
    }

    private void RemoveTemporaryFolder()
    {
        if (temporaryFolder == null) return;
        try
        {
            Directory.Delete(temporaryFolder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not remove the temporary data folder {temporaryFolder}: {e.Message}");
        }
    }
}
