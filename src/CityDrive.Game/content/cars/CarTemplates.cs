using System.Diagnostics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.UI;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.cars;

/// <summary>
/// Makes every catalogue car's templates (drivable, garage and AI racer) and icon once per run and registers
/// them in the content registry under "Cars/{id}/Game", "Cars/{id}/Garage", "Cars/{id}/AI" and "Cars/{id}/Icon", the
/// names the "Cars" asset uses. Registering again (after the registry was cleared) reuses what was made.
/// At launch they can be made on a worker (<see cref="StartMaking"/>) while the window opens and the
/// launch scene waits; the first <see cref="Register"/> after that waits for the worker.
/// </summary>
public static class CarTemplates
{
    private static readonly object Gate = new();
    private static List<Entry>? made;
    private static Task? making;
    private static IRoomClient? waitingClient;

    /// <summary>
    /// Whether registering the templates waits for no worker: they are made, or the worker has ended
    /// (one that failed is reported at the next <see cref="Register"/>, which then makes them itself).
    /// </summary>
    public static bool IsMade
    {
        get
        {
            lock (Gate) return made != null || making?.IsCompleted == true;
        }
    }

    /// <summary>How long making the templates and icons took (zero until they were made).</summary>
    public static TimeSpan BuildTime { get; private set; }

    /// <summary>Makes (or waits for) the templates and registers them, and in the room client when one was given.</summary>
    public static void Register()
    {
        PrepareShared();
        var entries = Entries();
        foreach (var e in entries)
        {
            ContentRegistry.Register(CarNames.GameModelPath(e.Design.id), e.Game);
            ContentRegistry.Register(CarNames.GarageModelPath(e.Design.id), e.Garage);
            ContentRegistry.Register(CarNames.AIModelPath(e.Design.id), e.AI);
            ContentRegistry.Register(CarNames.IconPath(e.Design.id), e.Icon);
            ContentRegistry.Register(CarNames.IconPath(e.Design.id) + "#texture", e.Icon.Texture);
        }
        var client = waitingClient;
        waitingClient = null;
        if (client != null)
            foreach (var e in entries) client.RegisterTemplate(e.Design.id, e.Game);
    }

    /// <summary>
    /// Starts making the templates and icons on a worker, once per process, and returns at once. Only
    /// CPU-side data is made there (meshes and pictures are uploaded by the main thread when first drawn);
    /// nothing is registered until <see cref="Register"/>, on the main thread.
    /// </summary>
    public static void StartMaking()
    {
        PrepareShared();
        lock (Gate)
        {
            if (made != null || making != null) return;
            making = Task.Run(MakeOnWorker);
        }
    }

    /// <summary>
    /// Gives the room client every car's drivable template under the car's id, the catalogue's template
    /// name: a player's car spawned in the room is cloned from it on every machine. When the templates
    /// are still being made, the client gets them at the next <see cref="Register"/>.
    /// </summary>
    public static void RegisterIn(IRoomClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        List<Entry>? entries;
        lock (Gate) entries = made;
        if (entries == null)
        {
            waitingClient = client;
            return;
        }
        foreach (var e in entries) client.RegisterTemplate(e.Design.id, e.Game);
    }

    /// <summary>Forgets what was made, so that the next making is a fresh one (tests of the worker path).</summary>
    internal static void ForgetForTests()
    {
        Task? worker;
        lock (Gate) worker = making;
        // The worker takes the gate to hand its list in: wait outside it.
        try
        {
            worker?.Wait();
        }
        catch (AggregateException)
        {
            // Its fault was logged by the test that started it.
        }
        lock (Gate)
        {
            made = null;
            making = null;
            waitingClient = null;
        }
    }

    // Made by the main thread before any worker builds a car: the sounds the cars take from the library
    // (registry writes) and the shared lazily made lists, so that no two threads make them at once.
    private static void PrepareShared()
    {
        SoundLibrary.Register();
        DriveSounds.Register();
        _ = CarDesigns.All;
        _ = UiSprites.Rounded;
    }

    private static void MakeOnWorker()
    {
        var list = OffSceneBuild.Run(Make);
        lock (Gate) made ??= list;
    }

    // Waits for the worker when one was started (a fault there is logged and the making done here), else makes them now.
    private static List<Entry> Entries()
    {
        Task? worker;
        lock (Gate) worker = making;
        if (worker != null)
        {
            try
            {
                worker.Wait();
            }
            catch (AggregateException e)
            {
                // The whole trace: a fault on the worker is a race with the main thread, found only from its stack.
                Log.Error("Making the car templates on a worker failed: {0}", e.InnerException?.ToString() ?? e.ToString());
                // Reported once: the making is done here, and later registrations wait for no worker.
                lock (Gate)
                {
                    if (making == worker) making = null;
                }
            }
        }
        lock (Gate) return made ??= Make();
    }

    /// <summary>The drivable template of a design (made when needed).</summary>
    public static SceneObject GameModel(string id)
    {
        Register();
        return Find(id).Game;
    }

    public static SceneObject GarageModel(string id)
    {
        Register();
        return Find(id).Garage;
    }

    private static Entry Find(string id)
    {
        List<Entry> entries;
        lock (Gate) entries = made!;
        foreach (var e in entries)
            if (e.Design.id == id) return e;
        throw new ArgumentException("no car design " + id, nameof(id));
    }

    private static List<Entry> Make()
    {
        var clock = Stopwatch.StartNew();
        var list = new List<Entry>();
        var built = new List<(CarModelBuilder Builder, SceneObject Game, SceneObject Garage, SceneObject AI)>();
        foreach (var design in CarDesigns.All)
        {
            var builder = new CarModelBuilder(design);
            built.Add((builder, builder.BuildGameModel(), builder.BuildGarageModel(), builder.BuildAIModel()));
        }
        // The icons are drawn side by side: each reads only its own finished model, and their pictures
        // are made back here, on the thread that owns them.
        var renderers = new List<CityDrive.Platform.Rendering.MeshRenderer>();
        foreach (var b in built)
        {
            // Poses worked out here first, so the drawing threads only read them.
            b.Garage.GetAllBelow(renderers, includeInactive: true);
            foreach (var r in renderers) _ = r.Transform.LocalToWorld;
        }
        var pixels = new Color[built.Count][];
        Parallel.For(0, built.Count, i => pixels[i] = CarIconPainter.Rasterize(built[i].Builder, built[i].Garage));
        for (var i = 0; i < built.Count; i++)
        {
            var (builder, game, garage, ai) = built[i];
            list.Add(new Entry(builder.Design, game, garage, ai, CarIconPainter.Finish(builder, pixels[i])));
        }
        BuildTime = clock.Elapsed;
        Log.Info("Car templates made in {0:0} ms", BuildTime.TotalMilliseconds);
        return list;
    }

    private sealed record Entry(CarDesign Design, SceneObject Game, SceneObject Garage, SceneObject AI, UiSprite Icon);
}
