using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// What there is to draw: the enabled renderers, cameras, lights, flares and particle emitters (which
/// add and remove themselves as they are enabled and disabled), the scene lighting and the quality
/// settings. Its culling step runs every frame at <see cref="FramePhase.Culling"/>, drawn or not: it
/// decides what each enabled camera sees, raises the renderers' visibility changes, places the flares,
/// steps the particles and leaves one <see cref="CameraView"/> per camera for a backend to draw.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<LensFlare> flares = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<Renderer> visible = new();
    private readonly List<Renderer> shadowCasters = new();
    private readonly List<Camera> camerasInOrder = new();
    private readonly List<CameraView> viewPool = new();
    private readonly List<CameraView> views = new();
    private readonly List<(Renderer Renderer, bool Visible)> changed = new();
    private readonly List<Renderer> leftWhileVisible = new();
    private readonly List<ParticleEmitter> finished = new();
    private readonly float[] lampDistances = new float[RenderQuality.MaxLampCandidates];
    private int frame;

    /// <summary>Ambient light, fog, reflections and sky of the scene.</summary>
    public SceneLighting Lighting { get; } = new();

    public RenderQuality Quality { get; } = new();

    public ScreenSettings Screen { get; } = new();

    public ScreenCapture Capture { get; } = new();

    public RenderStats Stats { get; } = new();

    /// <summary>Every enabled renderer, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Every enabled light, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<LensFlare> Flares => flares;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>The renderers some enabled camera saw in the last culling step.</summary>
    public IReadOnlyList<Renderer> VisibleRenderers => visible;

    /// <summary>The enabled cameras by rising depth (equal depths in enable order), as of the last culling step.</summary>
    public IReadOnlyList<Camera> CamerasInOrder => camerasInOrder;

    /// <summary>One view per camera of <see cref="CamerasInOrder"/>, in the same order.</summary>
    public IReadOnlyList<CameraView> Views => views;

    /// <summary>The strongest enabled directional light, as of the last culling step.</summary>
    public Light? Sun { get; private set; }

    /// <summary>The camera the sun's shadow map is fitted to: the first drawing to the screen, or none.</summary>
    public Camera? ShadowCamera { get; private set; }

    /// <summary>Renderers that cast shadows within the shadow distance of <see cref="ShadowCamera"/>.</summary>
    public IReadOnlyList<Renderer> ShadowCasters => shadowCasters;

    /// <summary>The sun's shadows as the quality settings allow them this frame.</summary>
    public LightShadows SunShadows => Sun == null ? LightShadows.None : Quality.Allowed(Sun.Shadows);

    /// <summary>The culling step.</summary>
    public void Run()
    {
        frame++;
        PrepareRenderers();
        OrderCameras();
        ChooseSun();

        visible.Clear();
        views.Clear();
        var culled = 0;
        var draws = 0;
        for (var c = 0; c < camerasInOrder.Count; c++)
        {
            if (viewPool.Count <= c) viewPool.Add(new CameraView());
            var view = viewPool[c];
            Cull(camerasInOrder[c], view);
            views.Add(view);
            culled += view.Culled;
            draws += view.Opaque.Count + view.Transparent.Count;
        }
        for (var c = camerasInOrder.Count; c < viewPool.Count; c++) viewPool[c].Clear();

        CollectShadowCasters();
        PlaceFlares();
        StepParticles();
        RaiseVisibilityChanges();

        Stats.Renderers = renderers.Count;
        Stats.Visible = visible.Count;
        Stats.Culled = culled;
        Stats.Draws = draws;
    }

    private void PrepareRenderers()
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            r.SeenThisFrame = false;
            // A renderer destroyed during this frame leaves the list only at the end of the frame.
            if (r.IsDestroyed) continue;
            r.PrepareFrame();
            var mesh = r.DrawnMesh;
            if (mesh == null || mesh.TriangleCount == 0)
            {
                r.FrameBounds = AxisBox.Empty;
                continue;
            }
            if (r.DrawsInWorldSpace)
            {
                r.FrameMatrix = Matrix4x4.Identity;
                r.FrameBounds = mesh.Bounds;
            }
            else
            {
                // Most of a city stands still: its bounds are worked out again only when it moved or changed.
                var matrix = r.Transform.LocalToWorld;
                if (r.PreparedFrame < 0 || r.BoundsMesh != mesh || r.BoundsVersion != mesh.Version || !matrix.Equals(r.FrameMatrix))
                {
                    r.FrameMatrix = matrix;
                    r.FrameBounds = mesh.Bounds.Transformed(matrix);
                    r.BoundsMesh = mesh;
                    r.BoundsVersion = mesh.Version;
                }
            }
            r.PreparedFrame = frame;
        }
    }

    private void OrderCameras()
    {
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
        ShadowCamera = null;
        for (var i = 0; i < camerasInOrder.Count; i++)
        {
            if (camerasInOrder[i].OutputTexture != null) continue;
            ShadowCamera = camerasInOrder[i];
            break;
        }
    }

    private void ChooseSun()
    {
        Sun = null;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsDestroyed || l.Kind != LightKind.Directional) continue;
            if (Sun == null || l.Intensity > Sun.Intensity) Sun = l;
        }
    }

    private void Cull(Camera camera, CameraView view)
    {
        view.Clear();
        view.Camera = camera;
        var viewMatrix = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(camera.Aspect);
        view.View = viewMatrix;
        view.Projection = projection;
        var eye = camera.Transform.Position;
        view.Eye = eye;
        var frustum = Frustum.FromMatrix(viewMatrix * projection);
        view.Frustum = frustum;

        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.PreparedFrame != frame || r.IsDestroyed) continue;
            var layer = r.SceneObject.Layer;
            if (!camera.DrawsLayer(layer)) continue;
            ref readonly var bounds = ref r.FrameBounds;
            var nearest = Vector3.Clamp(eye, bounds.Min, bounds.Max);
            var limit = camera.CullDistanceOf(layer);
            if (Vector3.DistanceSquared(nearest, eye) > limit * limit || !frustum.Intersects(bounds))
            {
                view.Culled++;
                continue;
            }
            if (!r.SeenThisFrame)
            {
                r.SeenThisFrame = true;
                visible.Add(r);
            }
            AddDraws(r, view, Vector3.Distance(bounds.Center, eye));
        }
        view.Opaque.Sort();
        view.Transparent.Sort();
        ChooseLamps(view);
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.IsDestroyed || e.ParticleCount == 0 || !camera.DrawsLayer(e.SceneObject.Layer)) continue;
            if (frustum.Intersects(e.Transform.Position, e.Speed * e.Lifetime * 1.5f + e.Size * 4f + 1f)) view.EmitterList.Add(e);
        }
    }

    private static void AddDraws(Renderer r, CameraView view, float distance)
    {
        var mesh = r.DrawnMesh!;
        var parts = Math.Max(mesh.SubMeshCount, 1);
        for (var s = 0; s < parts; s++)
        {
            Material? material;
            if (s < r.MaterialCount) material = r.GetCommonMaterial(s);
            else if (s == 0) material = null;
            else break;
            if (material == null && s > 0) continue;
            var queue = material?.RenderQueue ?? Shader.OpaqueQueue;
            var item = new DrawItem
            {
                Renderer = r,
                Mesh = mesh,
                Material = material,
                SubMesh = s,
                World = r.FrameMatrix,
                Distance = distance,
                Queue = queue,
            };
            var q = (ulong)Math.Clamp(queue, 0, 8191) << 51;
            if (queue >= Shader.TransparentQueueStart)
            {
                // Back to front: the farther, the smaller the key.
                var far = uint.MaxValue - BitConverter.SingleToUInt32Bits(MathF.Max(distance, 0f));
                view.Transparent.Add(item, q | ((ulong)far << 19));
            }
            else
            {
                // Front to back by distance bands that double in depth, then grouped by material and mesh.
                var band = (ulong)Math.Clamp((int)(MathF.Log2(distance + 1f) * 2f), 0, 255);
                var mat = (ulong)((material?.Id ?? 0) & 0x1FFFFF);
                var m = (ulong)(mesh.Id & 0x3FFFFF);
                view.Opaque.Add(item, q | (band << 43) | (mat << 22) | m);
            }
        }
    }

    /// <summary>The lamps whose reach touches the view, nearest to the camera first, up to the candidate count.</summary>
    private void ChooseLamps(CameraView view)
    {
        const int max = RenderQuality.MaxLampCandidates;
        var list = view.LampList;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsDestroyed || l.Kind == LightKind.Directional || l.Intensity <= 0f) continue;
            if (!view.Camera.DrawsLayer(l.SceneObject.Layer)) continue;
            var p = l.Transform.Position;
            if (!view.Frustum.Intersects(p, l.Range)) continue;
            var d = Vector3.DistanceSquared(p, view.Eye);
            // Keep the list sorted by distance, dropping the farthest when full.
            var at = list.Count;
            while (at > 0 && lampDistances[at - 1] > d) at--;
            if (at >= max) continue;
            if (list.Count == max) list.RemoveAt(max - 1);
            list.Insert(at, l);
            for (var k = list.Count - 1; k > at; k--) lampDistances[k] = lampDistances[k - 1];
            lampDistances[at] = d;
        }
        view.CacheLampSpheres();
    }

    private void CollectShadowCasters()
    {
        shadowCasters.Clear();
        var camera = ShadowCamera;
        if (camera == null || SunShadows == LightShadows.None) return;
        var eye = camera.Transform.Position;
        var reach = Quality.ShadowDistance;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.PreparedFrame != frame || r.IsDestroyed || !r.CastShadows || !camera.DrawsLayer(r.SceneObject.Layer)) continue;
            ref readonly var b = ref r.FrameBounds;
            // Casters a little beyond the reach still throw shadows into it.
            var nearest = Vector3.Clamp(eye, b.Min, b.Max);
            if (Vector3.DistanceSquared(nearest, eye) <= reach * reach * 1.44f) shadowCasters.Add(r);
        }
    }

    private void PlaceFlares()
    {
        var dt = Engine.Time.UnscaledDelta;
        for (var i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (f.IsDestroyed) continue;
            f.Place(FlareCamera(f.SceneObject.Layer), dt);
        }
    }

    /// <summary>The camera flares of <paramref name="layer"/> are placed for and drawn by: the first drawing to the screen that draws the layer.</summary>
    public Camera? FlareCamera(int layer)
    {
        for (var i = 0; i < camerasInOrder.Count; i++)
        {
            var c = camerasInOrder[i];
            if (c.OutputTexture == null && c.DrawsLayer(layer)) return c;
        }
        return null;
    }

    private void StepParticles()
    {
        var dt = Engine.Time.Delta;
        finished.Clear();
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.IsDestroyed) continue;
            if (e.Step(dt) && e.StopAction == ParticleStopAction.Disable) finished.Add(e);
        }
        // Deactivating removes emitters from the list, so it waits until the loop is done.
        for (var i = 0; i < finished.Count; i++)
            if (!finished[i].IsDestroyed) finished[i].SceneObject.SetLive(false);
        finished.Clear();
    }

    private void RaiseVisibilityChanges()
    {
        changed.Clear();
        for (var i = 0; i < leftWhileVisible.Count; i++) changed.Add((leftWhileVisible[i], false));
        leftWhileVisible.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed || r.SeenThisFrame == r.IsVisible) continue;
            r.IsVisible = r.SeenThisFrame;
            changed.Add((r, r.IsVisible));
        }
        // Handlers may enable, disable or destroy renderers: the changes were collected first.
        for (var i = 0; i < changed.Count; i++)
        {
            var (r, nowVisible) = changed[i];
            if (r.IsDestroyed) continue;
            try
            {
                r.RaiseVisibility(nowVisible);
            }
            catch (Exception e)
            {
                Log.Error("A visibility handler of {0} failed: {1}", r, e);
            }
        }
        changed.Clear();
    }

    // ---- registration by the components -------------------------------------------------------

    internal void Add(Renderer renderer)
    {
        if (renderer.Slot >= 0 && renderer.Slot < renderers.Count && renderers[renderer.Slot] == renderer) return;
        renderer.Slot = renderers.Count;
        renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        var slot = renderer.Slot;
        if (slot < 0 || slot >= renderers.Count || renderers[slot] != renderer) return;
        // Swap with the last one: removal costs the same with ten thousand renderers as with ten.
        var last = renderers[^1];
        renderers[slot] = last;
        last.Slot = slot;
        renderers.RemoveAt(renderers.Count - 1);
        renderer.Slot = -1;
        renderer.SeenThisFrame = false;
        if (renderer.IsVisible)
        {
            renderer.IsVisible = false;
            leftWhileVisible.Add(renderer);
        }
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

    internal void Add(LensFlare flare)
    {
        if (!flares.Contains(flare)) flares.Add(flare);
    }

    internal void Remove(LensFlare flare) => flares.Remove(flare);

    internal void Add(ParticleEmitter emitter)
    {
        if (!emitters.Contains(emitter)) emitters.Add(emitter);
    }

    internal void Remove(ParticleEmitter emitter) => emitters.Remove(emitter);
}
