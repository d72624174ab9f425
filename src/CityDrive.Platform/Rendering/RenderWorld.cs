using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// What there is to draw: the enabled renderers, cameras and lights, which add and remove themselves
/// as they are enabled and disabled, plus the scene lighting. Its culling step runs
/// every frame at <see cref="FramePhase.Culling"/>, drawn or not, and leaves the lists a backend draws.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<MeshRenderer> visible = new();
    private readonly List<Camera> camerasInOrder = new();

    /// <summary>Ambient light of the scene.</summary>
    public SceneLighting Lighting { get; } = new();

    /// <summary>Every enabled renderer, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Every enabled light, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The renderers with something to draw, as of the last culling step.</summary>
    public IReadOnlyList<MeshRenderer> VisibleRenderers => visible;

    /// <summary>The enabled cameras by rising depth (equal depths in enable order), as of the last culling step.</summary>
    public IReadOnlyList<Camera> CamerasInOrder => camerasInOrder;

    /// <summary>The strongest enabled directional light, as of the last culling step.</summary>
    public Light? Sun { get; private set; }

    /// <summary>The culling step.</summary>
    public void Run()
    {
        visible.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // A renderer destroyed during this frame leaves the list only at the end of the frame.
            if (r.IsDestroyed || r.Mesh == null || r.Mesh.TriangleCount == 0) continue;
            visible.Add(r);
        }

        camerasInOrder.Clear();
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsDestroyed) continue;
            // Insertion keeps equal depths in enable order; there are only ever a few cameras.
            var at = camerasInOrder.Count;
            while (at > 0 && camerasInOrder[at - 1].Depth > c.Depth) at--;
            camerasInOrder.Insert(at, c);
        }

        Sun = null;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsDestroyed || l.Kind != LightKind.Directional) continue;
            if (Sun == null || l.Intensity > Sun.Intensity) Sun = l;
        }
    }

    // ---- registration by the components -------------------------------------------------------

    internal void Add(MeshRenderer renderer)
    {
        renderer.Slot = renderers.Count;
        renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        var slot = renderer.Slot;
        if (slot < 0 || slot >= renderers.Count || renderers[slot] != renderer) return;
        // Swap with the last one: removal costs the same with ten thousand renderers as with ten.
        var last = renderers[^1];
        renderers[slot] = last;
        last.Slot = slot;
        renderers.RemoveAt(renderers.Count - 1);
        renderer.Slot = -1;
    }

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void Remove(Light light) => lights.Remove(light);
}
