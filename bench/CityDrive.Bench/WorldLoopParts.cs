/*
 * Prints a table of the thread's allocated bytes per action for a handful of occasional game
 * events. Run expects a game scene that is already loaded with a car in it, picks a live object
 * for each event and hands a delegate to Row, which does the warming up, counting and printing.
 * The rows share one scene and run in order, so an action should leave its object as it found it.
 * When the scene offers no suitable thumb, text or mission, the rows for it are left out.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.world;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using LocalizationWizard;

namespace CityDrive.Bench;

/// <summary>
/// The things the game scene does now and then while the player drives, each on its own, in bytes
/// allocated per action after a few of them were done (so first-use costs are paid): the river's
/// traffic crossed into and out of, an interaction thumb shown and hidden, a localized text switched
/// off and on, a mission hidden and shown, a remote call nobody takes, a save.
/// <c>-- world-loop parts [TIMES]</c> (20 by default).
/// </summary>
internal static class WorldLoopParts
{
    private const double Frame = 1.0 / 60.0;
    private const int Warm = 3;

    public static int Run(GameController game, string[] args)
    {
        // args[1] is the word "parts", so the count is the third argument. The crossing rows run
        // many frames per action and use times / 4 + 1: the default 20 gives 6 actions, and a
        // count of 1 still gives one.
        var times = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        Console.WriteLine("| part | bytes per action | actions |");
        Console.WriteLine("|---|---:|---:|");
        var crossing = RiverCrossing(game, out var zones);
        Row("river traffic: into its zone and out again (frames until loaded, 5 after)", crossing, times / 4 + 1);
        // The same car moves are repeated with the zones off, so the difference between the two
        // rows is what the zones themselves bring about. They go back on before the later rows
        // run.
        foreach (var z in zones) z.SceneObject.SetLive(false);
        Row("  the same set-downs with the zones switched off", crossing, times / 4 + 1);
        foreach (var z in zones) z.SceneObject.SetLive(true);
        var thumb = FirstThumb();
        if (thumb != null) Row("interaction thumb: shown and hidden", () => { thumb.Show(); thumb.Hide(); }, times);
        var text = FirstEnabled<ILocalizableEntity>();
        if (text != null) Row("localized text: switched off and on", () => { text.Enabled = false; text.Enabled = true; }, times);
        var mission = FirstMission();
        if (mission != null)
        {
            Row("mission: hidden and shown again", () => { mission.HideMission(); mission.ShowMission(); }, times);
            Row("mission: reset", mission.ResetMission, times);
            Row("  of which its markers refreshed", mission.RefreshMissionMarkers, times);
            Row("  of which its objects shown", () => mission.UpdateMissionObjects(false), times);
        }
        var view = new SceneObject("Bench Unreceived View").Attach<NetworkView>();
        view.viewId = 987654;
        // The call info and the empty argument array are made once, outside the delegate, so that
        // their own bytes are not charged to the delivery.
        var info = new NetworkCallInfo(2, 1.0, view);
        object?[] none = [];
        Row("remote call without a receiver: delivered", () => view.Deliver("Horn", none, info), times);
        Row("save: the game's save of the bench's store", () => GameSaveManager.Save(false), times);
        return 0;
    }

    private static void Row(string name, Action action, int times)
    {
        for (var i = 0; i < Warm; i++) action();
        // The counter covers the calling thread only; what an action allocates on other threads
        // does not show in its row.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times; i++) action();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {bytes / (double)times:F1} | {times} |"));
    }

    /// <summary>The car set down inside the load zone until the scene is there, then inside an unload zone for a few frames.</summary>
    private static Action RiverCrossing(GameController game, out List<AdditionalSceneZone> zones)
    {
        var body = game.CurrentCar!.rigidbody!;
        AdditionalSceneZone? load = null, unload = null;
        zones = SceneObject.FindAll<AdditionalSceneZone>().ToList();
        foreach (var z in zones)
        {
            // The first zone of each sort wins, and whatever is not LOAD counts as an unload zone.
            // If either sort is missing, the returned action does nothing.
            if (z.type == AdditionalSceneZone.ZoneType.LOAD) load ??= z;
            else unload ??= z;
        }
        if (load == null || unload == null) return () => { };
        var band = load.Get<ColliderBox>()!.Size;
        var centre = load.Transform.Position;
        // The crossing runs along X or Z, whichever separates the two zones more, and sign points
        // it towards the unload zone. With a box 200 wide and a load margin of 40, half is 60 and
        // inLoad lies 80 from the centre, 20 inside the box's edge.
        var across = MathF.Abs(unload.Transform.Position.X - centre.X) > MathF.Abs(unload.Transform.Position.Z - centre.Z) ? Vector3.UnitX : Vector3.UnitZ;
        var sign = Vector3.Dot(unload.Transform.Position - centre, across) >= 0f ? 1f : -1f;
        var half = Vector3.Dot(band, across) / 2f - WorldScenery.RiverLifeLoadMargin;
        var inLoad = centre + across * sign * (half + WorldScenery.RiverLifeLoadMargin * 0.5f);
        var inUnload = centre + across * sign * (half + WorldScenery.RiverLifeUnloadMargin + 60f);
        return () =>
        {
            Put(body, inLoad);
            // Waits for the scene to appear, but for no more than 120 frames, so the action ends
            // even when nothing loads it.
            for (var i = 0; i < 120 && !RiverLifeShown(); i++) Engine.Loop.RunFrame(Frame);
            Engine.Loop.RunFrames(5, Frame);
            Put(body, inUnload);
            Engine.Loop.RunFrames(5, Frame);
        };
    }

    /// <summary>
    /// A loaded scene counts as shown only once one of its roots is switched on. This runs inside
    /// the measured action, so anything allocated here would be counted too.
    /// </summary>
    private static bool RiverLifeShown()
    {
        var scenes = Engine.Scenes.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            var s = scenes[i];
            if (s.ListIndex != SceneCatalog.RiverLifeIndex || !s.IsLoaded) continue;
            for (var r = 0; r < s.RootCount; r++)
                if (s.Roots[r].SceneObject.LiveSelf) return true;
        }
        return false;
    }

    private static void Put(PhysicsBody body, Vector3 at)
    {
        // The height is fixed and at.Y ignored. Both velocities are cleared so that speed left
        // from before does not carry the car out of the spot.
        body.Position = new Vector3(at.X, 0.6f, at.Z);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// A thumb not yet shown is chosen, so that Show has work to do and Hide brings back the
    /// starting state.
    /// </summary>
    private static InteractiveThumb? FirstThumb()
    {
        if (InteractiveCanvas.Instance == null) return null;
        foreach (var t in SceneObject.FindAll<InteractiveThumb>())
            if (!InteractiveCanvas.Instance.IsThumbShown(t)) return t;
        return null;
    }

    private static T? FirstEnabled<T>() where T : Behaviour
    {
        foreach (var b in SceneObject.FindAll<T>())
            if (b.IsRunning) return b;
        return null;
    }

    private static Mission? FirstMission()
    {
        foreach (var m in SceneObject.FindAll<Mission>())
            if (m.IsRunning && !m.Started) return m;
        return null;
    }
}
