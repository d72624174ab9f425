using System.Diagnostics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.UI;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.content.cars;

/// <summary>
/// Makes every catalogue car's templates (drivable and garage) and icon once per run and registers
/// them in the content registry under "Cars/{id}/Game", "Cars/{id}/Garage" and "Cars/{id}/Icon", the
/// names the "Cars" asset uses. Registering again (after the registry was cleared) reuses what was made.
/// </summary>
public static class CarTemplates
{
    private static readonly object Gate = new();
    private static List<Entry>? made;

    /// <summary>How long making the templates and icons took (zero until they were made).</summary>
    public static TimeSpan BuildTime { get; private set; }

    public static void Register()
    {
        // The cars' sounds come from the library: it must hold them before the first car is made.
        SoundLibrary.Register();
        DriveSounds.Register();
        List<Entry> entries;
        lock (Gate) entries = made ??= Make();
        foreach (var e in entries)
        {
            ContentRegistry.Register(CarNames.GameModelPath(e.Design.id), e.Game);
            ContentRegistry.Register(CarNames.GarageModelPath(e.Design.id), e.Garage);
            ContentRegistry.Register(CarNames.IconPath(e.Design.id), e.Icon);
            ContentRegistry.Register(CarNames.IconPath(e.Design.id) + "#texture", e.Icon.Texture);
        }
    }

    /// <summary>
    /// Gives the room client every car's drivable template under the car's id, the catalogue's template
    /// name: a player's car spawned in the room is cloned from it on every machine.
    /// </summary>
    public static void RegisterIn(IRoomClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        Register();
        List<Entry> entries;
        lock (Gate) entries = made!;
        foreach (var e in entries) client.RegisterTemplate(e.Design.id, e.Game);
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
        foreach (var e in made!)
            if (e.Design.id == id) return e;
        throw new ArgumentException("no car design " + id, nameof(id));
    }

    private static List<Entry> Make()
    {
        var clock = Stopwatch.StartNew();
        var list = new List<Entry>();
        var built = new List<(CarModelBuilder Builder, SceneObject Game, SceneObject Garage)>();
        foreach (var design in CarDesigns.All)
        {
            var builder = new CarModelBuilder(design);
            built.Add((builder, builder.BuildGameModel(), builder.BuildGarageModel()));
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
            var (builder, game, garage) = built[i];
            list.Add(new Entry(builder.Design, game, garage, CarIconPainter.Finish(builder, pixels[i])));
        }
        BuildTime = clock.Elapsed;
        Log.Info("Car templates made in {0:0} ms", BuildTime.TotalMilliseconds);
        return list;
    }

    private sealed record Entry(CarDesign Design, SceneObject Game, SceneObject Garage, UiSprite Icon);
}
