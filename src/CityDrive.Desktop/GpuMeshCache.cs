using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Desktop;

/// <summary>
/// The video-memory copies of the meshes being drawn: made on first use, uploaded again when the mesh
/// version changes. What a scene load listed stays until the next load; anything else is let go after a
/// while unused, so that meshes dropped by the game free their memory.
/// </summary>
internal sealed class GpuMeshCache
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> evicted = new();
    private readonly InstanceBuffer instances;
    private int frame;

    public GpuMeshCache(InstanceBuffer instances, BackendCounters counters)
    {
        this.instances = instances;
        this.counters = counters;
    }

    private readonly BackendCounters counters;
    private readonly UploadScratch scratch = new();

    public int Count => meshes.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(mesh, instances, scratch);
            meshes.Add(mesh, gpu);
            counters.MeshUploads++;
            if (counters.Loaded && !loading) Log.Info("Mesh '{0}' uploaded on first sight, after the scene's load", mesh.Name);
        }
        else if (gpu.Version != mesh.Version)
        {
            gpu.Upload(mesh, instances, scratch);
            counters.MeshUploads++;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    private int loadGeneration;

    /// <summary>Starts the uploads of a scene load.</summary>
    public void BeginLoad() => loadGeneration++;

    /// <summary>Uploads a mesh a loaded scene can draw; it stays until the next load, used or not.</summary>
    public void GetForLoad(Mesh mesh)
    {
        loading = true;
        Get(mesh).LoadGeneration = loadGeneration;
        loading = false;
    }

    private bool loading;

    /// <summary>Lets go of the meshes the scenes before listed and this load did not.</summary>
    public void EndLoad()
    {
        foreach (var (mesh, gpu) in meshes)
            if (gpu.LoadGeneration != 0 && gpu.LoadGeneration != loadGeneration) evicted.Add(mesh);
        foreach (var mesh in evicted)
        {
            meshes[mesh].Release();
            meshes.Remove(mesh);
        }
        evicted.Clear();
    }

    /// <summary>Called once per drawn frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % EvictAfterFrames != 0) return;
        foreach (var (mesh, gpu) in meshes)
            if (gpu.LoadGeneration != loadGeneration && frame - gpu.LastUsedFrame > EvictAfterFrames) evicted.Add(mesh);
        foreach (var mesh in evicted)
        {
            meshes[mesh].Release();
            meshes.Remove(mesh);
        }
        evicted.Clear();
    }

    public void Clear()
    {
        foreach (var gpu in meshes.Values) gpu.Release();
        meshes.Clear();
    }
}
