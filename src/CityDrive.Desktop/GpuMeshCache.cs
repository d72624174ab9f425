using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Desktop;

/// <summary>
/// The video-memory copies of the meshes being drawn: made on first use, uploaded again when the mesh
/// version changes. What a scene load listed stays until the next load; anything else is let go after a
/// while unused, so that meshes dropped by the game free their memory.
/// </summary>
/// <remarks>
/// A sealed mesh lets go of its arrays once uploaded (see <see cref="Mesh.ReleaseGeometry"/>): its video
/// copy is then the only one, held here only weakly. It is never let go for being unused, only when a
/// load no longer lists it (its scene is gone) or at a sweep after the mesh was collected. One that can be
/// made again (<see cref="Mesh.RestoreGeometry"/>) is, when a renderer opened later first draws it, and
/// lets go of its arrays again once that upload is done.
/// </remarks>
internal sealed class GpuMeshCache
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<int, Entry> meshes = new();
    private readonly List<int> evicted = new();
    private readonly InstanceBuffer instances;
    private readonly BackendCounters counters;
    private readonly UploadScratch scratch = new();
    private readonly HashSet<int> missing = new();
    private GpuMesh? empty;
    private int frame;
    private int loadGeneration;
    private bool loading;

    public GpuMeshCache(InstanceBuffer instances, BackendCounters counters)
    {
        this.instances = instances;
        this.counters = counters;
    }

    public int Count => meshes.Count;

    /// <summary>What the meshes' buffers take in video memory.</summary>
    public long VideoBytes
    {
        get
        {
            long bytes = 0;
            foreach (var entry in meshes.Values) bytes += entry.Gpu.Bytes;
            return bytes;
        }
    }

    /// <summary>What the buffers of white colours and zero coordinates, not made, would have taken.</summary>
    public long SparedBytes
    {
        get
        {
            long bytes = 0;
            foreach (var entry in meshes.Values) bytes += entry.Gpu.SparedBytes;
            return bytes;
        }
    }

    /// <summary>
    /// About what the arrays of the sealed meshes let go of since the start took (their video copies' size):
    /// garbage for the collector from then on.
    /// </summary>
    public long LetGoBytes { get; private set; }

    /// <summary>Meshes whose only copy of the geometry is the video one.</summary>
    public int VideoOnlyCount { get; private set; }

    public GpuMesh Get(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh.Id, out var entry))
        {
            // A sealed mesh uploaded by a renderer before (a window closed and opened again) is made again if it can be.
            if (!mesh.HoldsGeometry && !mesh.RestoreGeometry()) return Missing(mesh);
            entry = new Entry(mesh, new GpuMesh(mesh, instances, scratch));
            meshes.Add(mesh.Id, entry);
            counters.MeshUploads++;
            if (counters.Loaded && !loading) Log.Info("Mesh '{0}' uploaded on first sight, after the scene's load", mesh.Name);
            LetGoOfArrays(entry, mesh);
        }
        else if (entry.Gpu.Version != mesh.Version && mesh.HoldsGeometry)
        {
            entry.Gpu.Upload(mesh, instances, scratch);
            counters.MeshUploads++;
        }
        entry.Gpu.LastUsedFrame = frame;
        return entry.Gpu;
    }

    // A sealed mesh's arrays go once the video memory has them; from then on the entry holds it weakly.
    private void LetGoOfArrays(Entry entry, Mesh mesh)
    {
        if (!mesh.IsSealed || !mesh.ReleaseGeometry()) return;
        entry.Strong = null;
        entry.Weak = new WeakReference<Mesh>(mesh);
        VideoOnlyCount++;
        LetGoBytes += entry.Gpu.Bytes + entry.Gpu.SparedBytes;
    }

    // Only a sealed mesh of a scene unloaded (or of a closed context) lands here: it cannot be drawn any more.
    private GpuMesh Missing(Mesh mesh)
    {
        if (missing.Add(mesh.Id)) Log.Error("Mesh '{0}' let go of its geometry and is no longer in video memory; it is not drawn", mesh.Name);
        return empty ??= GpuMesh.CreateEmpty();
    }

    /// <summary>Starts the uploads of a scene load.</summary>
    public void BeginLoad() => loadGeneration++;

    /// <summary>Uploads a mesh a loaded scene can draw; it stays until the next load, used or not.</summary>
    public void GetForLoad(Mesh mesh)
    {
        loading = true;
        Get(mesh).LoadGeneration = loadGeneration;
        loading = false;
    }

    /// <summary>
    /// Lets go of the meshes the scenes before listed and this load did not. A sealed one among them is
    /// then in no memory at all: it belonged to a scene that is gone, and drawing it again is refused.
    /// </summary>
    public void EndLoad()
    {
        foreach (var (id, entry) in meshes)
            if (entry.IsCollected || (entry.Gpu.LoadGeneration != 0 && entry.Gpu.LoadGeneration != loadGeneration)) evicted.Add(id);
        Evict();
    }

    /// <summary>Lets go of the video copies of meshes the collector has taken (after a load's collection).</summary>
    public void SweepCollected()
    {
        foreach (var (id, entry) in meshes)
            if (entry.IsCollected) evicted.Add(id);
        Evict();
    }

    /// <summary>Called once per drawn frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % EvictAfterFrames != 0) return;
        foreach (var (id, entry) in meshes)
            if (entry.IsCollected || (entry.Strong != null && entry.Gpu.LoadGeneration != loadGeneration && frame - entry.Gpu.LastUsedFrame > EvictAfterFrames)) evicted.Add(id);
        Evict();
    }

    private void Evict()
    {
        foreach (var id in evicted)
        {
            var entry = meshes[id];
            if (entry.Strong == null) VideoOnlyCount--;
            entry.Gpu.Release();
            meshes.Remove(id);
        }
        evicted.Clear();
    }

    public void Clear()
    {
        foreach (var entry in meshes.Values) entry.Gpu.Release();
        meshes.Clear();
        VideoOnlyCount = 0;
        empty?.Release();
        empty = null;
    }

    private sealed class Entry
    {
        public Entry(Mesh mesh, GpuMesh gpu)
        {
            Strong = mesh;
            Gpu = gpu;
        }

        /// <summary>The mesh while it still holds its arrays (it can be uploaded again after an eviction).</summary>
        public Mesh? Strong;

        /// <summary>The mesh once its only copy is the video one.</summary>
        public WeakReference<Mesh>? Weak;

        public readonly GpuMesh Gpu;

        public bool IsCollected => Strong == null && Weak != null && !Weak.TryGetTarget(out _);
    }
}
