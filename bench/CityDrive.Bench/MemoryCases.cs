using CityDrive.Desktop;
using System.Diagnostics;
using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// The "memory" mode: where the game scene's memory sits after the drive-up, headless: the managed heap,
/// the geometry the drawn meshes and the colliders' meshes keep on the processor side (and what the
/// drawn ones would take in video memory as the backend lays them out), the pictures, the working set.
/// </summary>
internal static class MemoryCases
{
    internal static int Run(string[] args)
    {
        // "memory build": only the cold city build, in a fresh process (for traces of the build alone);
        // "memory build --steps" samples the types step by step; "--hold" keeps the city for a heap dump;
        // "memory songs": the radio's songs alone.
        if (args.Length > 1 && args[1] == "build")
        {
            BuildAllocation.Print(byStep: args.Contains("--steps"), hold: args.Contains("--hold"));
            return 0;
        }
        if (args.Length > 1 && args[1] == "songs") return SongMemory.Run();
        GameSceneCases.SetupForCounts();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var drawn = new HashSet<Mesh>();
        long stillVertices = 0, movingVertices = 0;
        foreach (var r in SceneObject.FindAll<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null || !drawn.Add(r.Mesh)) continue;
            if (r.StandsStill) stillVertices += r.Mesh.VertexCount;
            else movingVertices += r.Mesh.VertexCount;
        }
        var colliders = new HashSet<Mesh>();
        foreach (var c in SceneObject.FindAll<ColliderMesh>(includeInactive: true))
            if (c.Mesh != null) colliders.Add(c.Mesh);
        var pictures = new HashSet<ImageTexture>();
        foreach (var t in SceneObject.FindAll<MeshRenderer>(includeInactive: true))
            for (var s = 0; s < t.MaterialCount; s++)
                if (t.GetCommonMaterial(s)?.BaseTexture is ImageTexture image) pictures.Add(image);

        Console.WriteLine("| game scene after the drive-up, headless | count | MB |");
        Console.WriteLine("|---|---:|---:|");
        Row("managed heap (after a full collection)", 0, GC.GetTotalMemory(false));
        Row("drawn meshes: geometry on the processor side", drawn.Count, drawn.Sum(Bytes));
        Row("  of which still renderers' vertices", stillVertices, 0);
        Row("  of which moving renderers' vertices", movingVertices, 0);
        Row("  of which sealed (let go once uploaded in a window)", drawn.Count(m => m.IsSealed), drawn.Where(m => m.IsSealed).Sum(Bytes));
        Row("drawn meshes: as laid out in video memory (position, packed normal, uv if any, byte colour if any, 16-bit index)", drawn.Count, drawn.Sum(VideoBytes));
        Row("  of which colours kept as floats (outside 0..1)", drawn.Count(m => m.HasColors && !m.HasByteColors && !GpuMesh.FitsBytes(m.Colors!)), 0);
        PrintUnsealed(drawn);
        Row("colliders' meshes on the processor side", colliders.Count, colliders.Sum(Bytes));
        Row("pictures of the drawn materials (RGBA)", pictures.Count, pictures.Sum(p => (long)p.Width * p.Height * 4));
        var sounds = CityDrive.Game.content.sound.SoundLibrary.Clips.Where(c => c.Clip.IsReady).ToList();
        Row("sound clips made (16-bit samples; songs as packed)", sounds.Count, sounds.Sum(c => c.Clip.IsStreamed ? c.Clip.Packed.PackedBytes : (long)c.Clip.FrameCount * c.Clip.Channels * sizeof(short)));
        var songs = sounds.Where(c => c.Clip.IsStreamed).ToList();
        Row("  of which songs, packed (whole they would take)", songs.Count, songs.Sum(c => c.Clip.Packed.PackedBytes));
        Row("  songs whole", songs.Count, songs.Sum(c => (long)c.Clip.FrameCount * c.Clip.Channels * sizeof(short)));
        Row("working set", 0, Process.GetCurrentProcess().WorkingSet64);
        Row("peak working set", 0, Process.GetCurrentProcess().PeakWorkingSet64);
        PhysicsSplit.Print();
        BuildAllocation.Print();
        return 0;
    }

    // What still keeps its arrays after the upload, by kind: a car's meshes counted together over the catalogue.
    private static void PrintUnsealed(HashSet<Mesh> drawn)
    {
        var kinds = new Dictionary<string, (int Count, long Bytes)>();
        foreach (var m in drawn)
        {
            if (m.IsSealed) continue;
            var name = m.Name;
            foreach (var d in CityDrive.Game.content.cars.CarDesigns.All)
                if (name.StartsWith(d.id, StringComparison.Ordinal)) name = "(car)" + name[d.id.Length..];
            var (count, bytes) = kinds.GetValueOrDefault(name);
            kinds[name] = (count + 1, bytes + Bytes(m));
        }
        foreach (var (name, (count, bytes)) in kinds.OrderByDescending(k => k.Value.Bytes).Take(15))
            Row("  not sealed: " + name, count, bytes);
    }

    private static long Bytes(Mesh m) => BuildAllocation.MeshBytes(m);

    private static long VideoBytes(Mesh m) =>
        m.VertexCount * (12L + 4L + (m.HasUvs ? 8L : 0L) + (!m.HasColors ? 0L : m.HasByteColors || GpuMesh.FitsBytes(m.Colors!) ? 4L : 16L))
        + m.IndexCount * (m.VertexCount > ushort.MaxValue ? 4L : 2L);

    private static void Row(string what, long count, long bytes) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {(count > 0 ? count.ToString("N0", CultureInfo.InvariantCulture) : "")} | {bytes / (1024.0 * 1024.0):F1} |"));
}
