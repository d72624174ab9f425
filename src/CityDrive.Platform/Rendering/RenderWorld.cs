using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// What there is to draw: the enabled renderers, cameras, lights, flares and particle emitters (which
/// add and remove themselves as they are enabled and disabled), the scene lighting and the quality
/// settings. Its culling step runs every frame at <see cref="FramePhase.Culling"/>, drawn or not: it
/// decides what each enabled camera sees (in its view, within its distances, not wholly behind a
/// <see cref="SightBlocker"/>), raises the renderers' visibility changes, places the flares,
/// steps the particles and leaves one <see cref="CameraView"/> per camera for a backend to draw.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<LensFlare> flares = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<SightBlocker> blockers = new();
    private readonly SightDepth sight = new();
    private int[] blockerOrder = new int[256];
    private float[] blockerDistances = new float[256];
    private readonly List<Renderer> moving = new();
    // The poses of the moving renderers as culling last prepared them, by their places in the moving
    // list: a still renderer's pose is its transform's (any change of that files it again), so only the
    // few that move keep a copy, rather than each of the city's 10,000 renderers 48 bytes of one.
    private PoseRows[] movingPoses = new PoseRows[64];
    private readonly List<Renderer> waiting = new();
    private const int WaitingRoomKept = 1024;
    private readonly StillGrid still = new();
    private readonly List<StillBlock> shownBlocks = new();
    private readonly List<StillNode> treeWalk = new();
    private readonly float[] layerLimits = new float[Camera.LayerCount];
    private List<Renderer> visible = new();
    private List<Renderer> lastVisible = new();
    private readonly List<Renderer> shadowCasters = new();
    private readonly List<Camera> camerasInOrder = new();
    private readonly List<CameraView> viewPool = new();
    private readonly List<CameraView> views = new();
    private readonly List<(Renderer Renderer, bool Visible)> changed = new();
    private readonly List<Renderer> leftWhileVisible = new();
    private readonly List<ParticleEmitter> finished = new();
    private readonly float[] lampDistances = new float[RenderQuality.MaxLampCandidates];
    private readonly int[] flareCameraOf = new int[Camera.LayerCount];
    private FlareView[] flareViews = new FlareView[4];
    private readonly FlareGrid stillFlares = new();
    private readonly List<LensFlare> movingFlares = new();
    private readonly List<LensFlare> waitingFlares = new();
    // The flares that showed or had not faded out at the last step, and those listed since: the ones
    // that may still change though no step visits them. The others are off screen and faded out.
    private List<LensFlare> litFlares = new();
    private List<LensFlare> nextLitFlares = new();
    private int flareStep;
    private int reservedFlares;
    private int frame;
    private int checkedOne;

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

    /// <summary>
    /// Culls by checking every renderer against every camera, as before the grid of still renderers: the
    /// reference the grid must agree with, for the tests and the benches.
    /// </summary>
    internal bool ChecksEveryRenderer { get; set; }

    /// <summary>
    /// Places every flare in every step, as before the grid of still flares: the reference the grid must
    /// agree with, for the tests and the benches.
    /// </summary>
    internal bool ChecksEveryFlare { get; set; }

    /// <summary>Flares placed in the last step (visited near the view, or stepped as they fade out).</summary>
    internal int FlaresVisited { get; private set; }

    /// <summary>The culling step.</summary>
    public void Run()
    {
        frame++;
        // The benches' cost meter splits the step into its parts; off, it costs a flag test each.
        var metered = FrameCostMeter.Enabled;
        var mark = metered ? FrameCostMeter.Start() : default;
        // Only last frame's visible renderers can still be marked seen (leaving the world clears the mark).
        (visible, lastVisible) = (lastVisible, visible);
        for (var i = 0; i < lastVisible.Count; i++) lastVisible[i].SeenThisFrame = false;
        visible.Clear();
        FileWaiting();
        if (metered) mark = Metered("culling: filing still renderers", mark);
        PrepareRenderers();
        if (metered) mark = Metered("culling: preparing moving renderers", mark);
        OrderCameras();
        ChooseSun();
        shadowCasters.Clear();
        checkedOne = 0;

        views.Clear();
        var culled = 0;
        var draws = 0;
        for (var c = 0; c < camerasInOrder.Count; c++)
        {
            if (viewPool.Count <= c) viewPool.Add(NewView());
            var view = viewPool[c];
            Cull(camerasInOrder[c], view);
            views.Add(view);
            culled += view.Culled;
            draws += view.Opaque.Count + view.Transparent.Count;
        }
        for (var c = camerasInOrder.Count; c < viewPool.Count; c++) viewPool[c].Clear();
        if (metered) mark = Metered("culling: cameras' views", mark);

        PlaceFlares();
        if (metered) mark = Metered("culling: flares", mark);
        StepParticles();
        if (metered) mark = Metered("culling: particles", mark);
        RaiseVisibilityChanges();
        if (metered) Metered("culling: visibility changes", mark);

        Stats.Renderers = renderers.Count;
        Stats.Visible = visible.Count;
        Stats.Culled = culled;
        Stats.Checked = checkedOne;
        Stats.Draws = draws;
    }

    private CameraView NewView()
    {
        var view = new CameraView();
        view.EmitterList.EnsureCapacity(emitters.Count);
        return view;
    }

    private static FrameCostMeter.Mark Metered(string name, FrameCostMeter.Mark since)
    {
        FrameCostMeter.Charge(name, since);
        return FrameCostMeter.Start();
    }

    /// <summary>Files the still renderers enabled or moved since the last step: their one preparation until they move again.</summary>
    private void FileWaiting()
    {
        for (var i = 0; i < waiting.Count; i++)
        {
            var r = waiting[i];
            // Left the world or was placed anew since it was listed; a renderer may be listed twice.
            if (r.Place != Placement.Waiting || r.IsDestroyed) continue;
            r.PrepareFrame();
            var mesh = r.DrawnMesh;
            if (mesh == null || mesh.TriangleCount == 0 || r.DrawsInWorldSpace)
            {
                // Nothing to file by place: checked with the moving ones.
                AddMoving(r);
                continue;
            }
            var matrix = r.Transform.LocalToWorld;
            r.FrameMatrix = matrix;
            r.FrameBounds = mesh.Bounds.Transformed(matrix);
            r.BoundsMesh = mesh;
            r.BoundsVersion = mesh.Version;
            r.PreparedFrame = frame;
            r.FiledLayer = r.SceneObject.Layer & 31;
            r.Place = Placement.Filed;
            still.File(r);
            r.WatchPose(true);
        }
        waiting.Clear();
        // A load lists every renderer it makes here at once (a city's 10,000); the frames after it list a
        // few: the room of the load is let go rather than kept through the game.
        if (waiting.Capacity > WaitingRoomKept) waiting.Capacity = WaitingRoomKept;
        still.RefreshBounds();
        // A view's walk of the tree lists at most every block, and goes no deeper than there are blocks:
        // room for all of them as the grid makes them, not when a drive first sees more than ever before.
        shownBlocks.EnsureCapacity(still.MostBlocks);
        treeWalk.EnsureCapacity(still.MostBlocks);
    }

    private void PrepareRenderers()
    {
        var list = ChecksEveryRenderer ? renderers : moving;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // A renderer destroyed during this frame leaves the list only at the end of the frame.
            if (r.IsDestroyed) continue;
            if (r.Place == Placement.Filed)
            {
                r.PreparedFrame = frame;
                continue;
            }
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
                // Most of a city stands still: its bounds are worked out again only when it moved or changed,
                // and its pose is read only when its transform or one above it told of a change since.
                var fresh = r.PreparedFrame < 0 || r.BoundsMesh != mesh || r.BoundsVersion != mesh.Version;
                if (fresh || r.PoseMoved)
                {
                    // Reading the pose makes the transform tell of the next change.
                    r.PoseMoved = false;
                    var matrix = r.Transform.LocalToWorld;
                    if (fresh || !matrix.Equals(r.FrameMatrix))
                    {
                        r.FrameMatrix = matrix;
                        r.FrameBounds = mesh.Bounds.Transformed(matrix);
                        r.BoundsMesh = mesh;
                        r.BoundsVersion = mesh.Version;
                    }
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

        for (var layer = 0; layer < Camera.LayerCount; layer++)
        {
            var limit = camera.CullDistanceOf(layer);
            layerLimits[layer] = limit * limit;
        }
        DrawBlockers(camera, viewMatrix, projection, eye, frustum);
        // The shadow casters are gathered in the same walk as the shadow camera's view.
        var shadows = camera == ShadowCamera && SunShadows != LightShadows.None;
        var reach = Quality.ShadowDistance;
        // Casters a little beyond the reach still throw shadows into it.
        var reachSquared = shadows ? reach * reach * 1.44f : -1f;

        if (ChecksEveryRenderer)
        {
            for (var i = 0; i < renderers.Count; i++) Consider(renderers[i], camera, view, reachSquared);
        }
        else
        {
            for (var i = 0; i < moving.Count; i++) Consider(moving[i], camera, view, reachSquared);
            var drawn = camera.VisibleLayers;
            FindBlocks(drawn, eye, frustum, reachSquared, view);
            for (var b = 0; b < shownBlocks.Count; b++)
            {
                var cells = shownBlocks[b].Cells;
                for (var c = 0; c < cells.Count; c++)
                {
                    var cell = cells[c];
                    var mask = cell.LayerMask & drawn;
                    if (mask == 0) continue;
                    if (!MayShow(cell.Bounds, mask, eye, frustum, reachSquared) ||
                        (StillGrid.NearestSquared(cell.Bounds, eye) > reachSquared && sight.Hides(cell.Bounds)))
                    {
                        view.Culled += cell.CountOn(mask);
                        continue;
                    }
                    var members = cell.Members;
                    for (var i = 0; i < members.Count; i++) Consider(members[i], camera, view, reachSquared);
                }
            }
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

    /// <summary>
    /// Leaves in <see cref="shownBlocks"/> the blocks of still renderers that may show in the view or
    /// throw a shadow into it, and counts the rest as culled: a part of the tree out of view and out of
    /// the shadows' reach is passed over whole.
    /// </summary>
    private void FindBlocks(int drawn, Vector3 eye, in Frustum frustum, float reachSquared, CameraView view)
    {
        shownBlocks.Clear();
        var root = still.Root;
        if (root == null) return;
        treeWalk.Clear();
        treeWalk.Add(root);
        while (treeWalk.Count > 0)
        {
            var node = treeWalk[^1];
            treeWalk.RemoveAt(treeWalk.Count - 1);
            var mask = node.LayerMask & drawn;
            if (mask == 0) continue;
            if (!MayShow(node.Bounds, mask, eye, frustum, reachSquared))
            {
                view.Culled += node.CountOn(mask);
                continue;
            }
            if (node.Block is { } block)
            {
                shownBlocks.Add(block);
                continue;
            }
            treeWalk.Add(node.Right!);
            treeWalk.Add(node.Left!);
        }
    }

    /// <summary>
    /// The camera's picture of what the sight blockers hide: those on a layer it draws, in its view and
    /// wholly within that layer's distance (beyond it their walls are not drawn either).
    /// </summary>
    private void DrawBlockers(Camera camera, in Matrix4x4 viewMatrix, in Matrix4x4 projection, Vector3 eye, in Frustum frustum)
    {
        sight.Begin(viewMatrix, projection, camera.NearPlane);
        // Over the distance, the size of the two cells of the picture a box must span to hide anything.
        var smallest = 1f / (2f * sight.CellAngle);
        var count = 0;
        for (var i = 0; i < blockers.Count; i++)
        {
            var blocker = blockers[i];
            if (blocker.IsDestroyed || !camera.DrawsLayer(blocker.Layer)) continue;
            var limit = layerLimits[blocker.Layer];
            // Each box must lie wholly within the distance and touch the view: none can when the box round them all is out.
            if (StillGrid.NearestSquared(blocker.AllBounds, eye) > limit || !frustum.Intersects(blocker.AllBounds)) continue;
            var bounds = blocker.Bounds;
            for (var b = 0; b < bounds.Length; b++)
            {
                ref readonly var box = ref bounds[b];
                var far = Vector3.Max(Vector3.Abs(box.Min - eye), Vector3.Abs(box.Max - eye));
                if (far.LengthSquared() > limit) continue;
                // One that looks smaller than a couple of the picture's cells can cover none of them whole.
                var nearest = StillGrid.NearestSquared(box, eye);
                var extent = box.Max - box.Min;
                var across = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) * smallest;
                if (across * across < nearest || !frustum.Intersects(box)) continue;
                if (count == blockerOrder.Length)
                {
                    Array.Resize(ref blockerOrder, count * 2);
                    Array.Resize(ref blockerDistances, count * 2);
                }
                blockerOrder[count] = (i << 12) | b;
                blockerDistances[count] = nearest;
                count++;
            }
        }
        // Nearest first: what the near ones already hide need not be drawn (most of a street's far side).
        Array.Sort(blockerDistances, blockerOrder, 0, count);
        for (var k = 0; k < count; k++)
        {
            var blocker = blockers[blockerOrder[k] >> 12];
            var b = blockerOrder[k] & 0xFFF;
            if (sight.Hides(blocker.Bounds[b])) continue;
            sight.AddBox(blocker.Corners.AsSpan(b * 8, 8));
        }
    }

    // Whether anything in the box on the layers of mask can be in view (within the farthest of their cull
    // distances and the frustum) or throw a shadow into it.
    private bool MayShow(in AxisBox bounds, int mask, Vector3 eye, in Frustum frustum, float reachSquared)
    {
        var nearest = StillGrid.NearestSquared(bounds, eye);
        if (nearest <= reachSquared) return true;
        var farthestLimit = 0f;
        for (var m = mask; m != 0; m &= m - 1) farthestLimit = MathF.Max(farthestLimit, layerLimits[System.Numerics.BitOperations.TrailingZeroCount(m)]);
        return nearest <= farthestLimit && frustum.Intersects(bounds);
    }

    private static void AddDraws(Renderer r, CameraView view, float distance)
    {
        var mesh = r.DrawnMesh!;
        var parts = Math.Max(mesh.SubMeshCount, 1);
        // Built from the pose kept for it (a moving one's in the world's list): once for all its parts.
        var world = r.FrameMatrix;
        for (var s = 0; s < parts; s++)
        {
            Material? material;
            if (s < r.MaterialCount) material = r.GetCommonMaterial(s);
            else if (s == 0) material = null;
            else break;
            if (material == null && s > 0) continue;
            // An empty run (a car's window with no glass fitted) would cost a draw's state changes for nothing.
            if (parts > 1 && mesh.GetSubMesh(s).IndexCount == 0) continue;
            var queue = material?.RenderQueue ?? Shader.OpaqueQueue;
            var item = new DrawItem
            {
                Renderer = r,
                Mesh = mesh,
                Material = material,
                SubMesh = s,
                World = world,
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

    /// <summary>
    /// One renderer against one camera: drawn when it is on a drawn layer, within the layer's distance,
    /// within its level of detail's distances and in the frustum; a shadow caster when it is within
    /// the reach (a negative reach gathers none).
    /// </summary>
    private void Consider(Renderer r, Camera camera, CameraView view, float reachSquared)
    {
        checkedOne++;
        // A filed renderer was prepared once, when it was filed.
        if (r.IsDestroyed || (r.PreparedFrame != frame && r.Place != Placement.Filed)) return;
        var layer = r.SceneObject.Layer & 31;
        if (!camera.DrawsLayer(layer)) return;
        ref readonly var bounds = ref r.FrameBounds;
        var eye = view.Eye;
        var nearest = Vector3.DistanceSquared(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye);
        var upTo = r.DrawnUpTo;
        bool inDetail;
        if (r.DetailFromMiddle)
        {
            var middle = Vector3.DistanceSquared(bounds.Center, eye);
            inDetail = middle <= upTo * upTo && middle >= r.DrawnFrom * r.DrawnFrom;
        }
        else inDetail = nearest <= upTo * upTo;
        if (inDetail && r.DrawnFrom > 0f && !r.DetailFromMiddle)
        {
            // The farthest corner: some of the box must lie beyond the near edge of this level's distances.
            var far = Vector3.Max(Vector3.Abs(bounds.Min - eye), Vector3.Abs(bounds.Max - eye));
            inDetail = far.LengthSquared() >= r.DrawnFrom * r.DrawnFrom;
        }
        if (inDetail && r.CastShadows && nearest <= reachSquared) shadowCasters.Add(r);
        if (!inDetail || nearest > layerLimits[layer] || !view.Frustum.Intersects(bounds) || sight.Hides(bounds))
        {
            view.Culled++;
            return;
        }
        if (!r.SeenThisFrame)
        {
            r.SeenThisFrame = true;
            visible.Add(r);
        }
        AddDraws(r, view, Vector3.Distance(bounds.Center, eye));
    }

    private void PlaceFlares()
    {
        flareStep++;
        FileWaitingFlares();
        (litFlares, nextLitFlares) = (nextLitFlares, litFlares);
        nextLitFlares.Clear();
        FlaresVisited = 0;
        if (flares.Count == 0) return;
        var dt = Engine.Time.UnscaledDelta;
        // Each layer's camera and each camera's matrices once for all the flares (a city has hundreds).
        for (var layer = 0; layer < Camera.LayerCount; layer++) flareCameraOf[layer] = -1;
        if (flareViews.Length < camerasInOrder.Count) flareViews = new FlareView[camerasInOrder.Count * 2];
        for (var c = 0; c < camerasInOrder.Count; c++)
        {
            var camera = camerasInOrder[c];
            if (camera.OutputTexture != null) continue;
            var claimed = false;
            for (var layer = 0; layer < Camera.LayerCount; layer++)
            {
                if (flareCameraOf[layer] >= 0 || !camera.DrawsLayer(layer)) continue;
                flareCameraOf[layer] = c;
                claimed = true;
            }
            if (claimed) flareViews[c] = new FlareView(camera);
        }
        if (ChecksEveryFlare)
        {
            for (var i = 0; i < flares.Count; i++) PlaceFlare(flares[i], dt);
            return;
        }
        for (var i = 0; i < movingFlares.Count; i++) PlaceFlare(movingFlares[i], dt);
        for (var c = 0; c < camerasInOrder.Count; c++)
        {
            if (camerasInOrder[c].OutputTexture == null && ClaimsAnyLayer(c)) PlaceStillFlares(c, dt);
        }
        // What showed last step and was not visited now has left the view or its reach: it fades out
        // as it did when every flare was placed (or, with no camera for its layer, keeps its fade).
        for (var i = 0; i < litFlares.Count; i++)
        {
            var f = litFlares[i];
            if (f.PlacedStep == flareStep || !f.IsListed || f.IsDestroyed) continue;
            f.PlacedStep = flareStep;
            if (flareCameraOf[f.SceneObject.Layer & 31] < 0) f.PlaceNowhere();
            else f.PlaceAway(dt);
            Placed(f);
        }
    }

    private bool ClaimsAnyLayer(int camera)
    {
        for (var layer = 0; layer < Camera.LayerCount; layer++)
            if (flareCameraOf[layer] == camera) return true;
        return false;
    }

    /// <summary>One flare as every flare was placed before the grid: for its layer's camera, or nowhere.</summary>
    private void PlaceFlare(LensFlare f, float dt)
    {
        if (f.IsDestroyed) return;
        f.PlacedStep = flareStep;
        var c = flareCameraOf[f.SceneObject.Layer & 31];
        if (c < 0) f.PlaceNowhere();
        else
        {
            ref readonly var view = ref flareViews[c];
            if (Vector3.DistanceSquared(f.Transform.Position, view.Eye) > f.Reach * f.Reach) f.PlaceAway(dt);
            else f.PlaceFor(view, dt);
        }
        Placed(f);
    }

    private void Placed(LensFlare f)
    {
        FlaresVisited++;
        if (f.OnScreen || f.Visibility > 0f) nextLitFlares.Add(f);
    }

    /// <summary>The still flares of camera <paramref name="c"/>'s layers in squares within their reach and in its view.</summary>
    private void PlaceStillFlares(int c, float dt)
    {
        ref readonly var view = ref flareViews[c];
        var eye = view.Eye;
        var blocks = stillFlares.Blocks;
        for (var b = 0; b < blocks.Count; b++)
        {
            var block = blocks[b];
            if (StillGrid.NearestSquared(block.Bounds, eye) > block.ReachSquared || !view.Frustum.IntersectsAtAnyDistance(block.Bounds)) continue;
            var cells = block.Cells;
            for (var k = 0; k < cells.Count; k++)
            {
                var cell = cells[k];
                if (cell.Members.Count == 0 || StillGrid.NearestSquared(cell.Bounds, eye) > cell.ReachSquared ||
                    !view.Frustum.IntersectsAtAnyDistance(cell.Bounds)) continue;
                var members = cell.Members;
                for (var i = 0; i < members.Count; i++)
                {
                    var f = members[i];
                    if (f.PlacedStep == flareStep || f.IsDestroyed || flareCameraOf[f.SceneObject.Layer & 31] != c) continue;
                    // Beyond its reach it is left to fade out with the others not visited.
                    if (Vector3.DistanceSquared(f.FiledAt, eye) > f.Reach * f.Reach) continue;
                    f.PlacedStep = flareStep;
                    f.PlaceFiledFor(view, dt);
                    Placed(f);
                }
            }
        }
    }

    /// <summary>Files the still flares enabled or moved since the last step.</summary>
    private void FileWaitingFlares()
    {
        for (var i = 0; i < waitingFlares.Count; i++)
        {
            var f = waitingFlares[i];
            // Left the world or was placed anew since it was listed; a flare may be listed twice.
            if (f.Place != Placement.Waiting || f.IsDestroyed) continue;
            // The sun's flare moves with the camera.
            if (f.Get<Light>() is { Kind: LightKind.Directional })
            {
                AddMovingFlare(f);
                continue;
            }
            f.Place = Placement.Filed;
            stillFlares.File(f, f.Transform.Position);
            f.WatchPose(true);
        }
        waitingFlares.Clear();
        stillFlares.Refresh();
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
        // Only what was seen last frame or is seen now can have changed.
        for (var i = 0; i < lastVisible.Count; i++)
        {
            var r = lastVisible[i];
            if (r.IsDestroyed || r.SeenThisFrame || !r.IsVisible) continue;
            r.IsVisible = false;
            changed.Add((r, false));
        }
        for (var i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            if (r.IsDestroyed || r.IsVisible) continue;
            r.IsVisible = true;
            changed.Add((r, true));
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

    /// <summary>
    /// Makes room for <paramref name="count"/> more renderers at once, for a load that knows about how many
    /// it makes (a city's 10,000): its lists would otherwise double a dozen times on the way, each a copy of
    /// all they held. Renderers past the room still fit; the room of the still ones waiting to be filed is
    /// let go after they are.
    /// </summary>
    public void ReserveRenderers(int count)
    {
        renderers.EnsureCapacity(renderers.Count + count);
        waiting.EnsureCapacity(waiting.Count + count);
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.Slot >= 0 && renderer.Slot < renderers.Count && renderers[renderer.Slot] == renderer) return;
        renderer.Slot = renderers.Count;
        renderers.Add(renderer);
        Place(renderer);
    }

    /// <summary>Makes room in the grid of still renderers for one that stands still but is not enabled yet.</summary>
    internal void Reserve(Renderer renderer)
    {
        if (renderer.KeptCell != null) return;
        var mesh = renderer.DrawnMesh;
        if (mesh == null || mesh.TriangleCount == 0 || renderer.DrawsInWorldSpace) return;
        renderer.KeptCell = still.Reserve(mesh.Bounds.Transformed(renderer.Transform.LocalToWorld).Center, renderer.SceneObject.Layer & 31);
    }

    /// <summary>Takes a renderer out of its place for culling and puts it back as it is now (still or moving).</summary>
    internal void Replace(Renderer renderer)
    {
        if (renderer.Slot < 0 || renderer.Slot >= renderers.Count || renderers[renderer.Slot] != renderer) return;
        Unplace(renderer);
        Place(renderer);
    }

    private void Place(Renderer r)
    {
        if (r.StandsStill)
        {
            r.Place = Placement.Waiting;
            waiting.Add(r);
        }
        else
        {
            AddMoving(r);
        }
    }

    private void AddMoving(Renderer r)
    {
        r.Place = Placement.Moving;
        MovingList.Add(moving, r);
        r.PoseMoved = true;
        r.WatchPose(true);
        // Equal to no pose: its bounds are worked out at its first check. A build lists its thousands
        // here for a moment, before they are filed: the room grows only as poses are prepared.
        if (r.MovingSlot < movingPoses.Length) movingPoses[r.MovingSlot] = Unprepared;
    }

    private static readonly PoseRows Unprepared = new(new Matrix4x4(
        float.NaN, float.NaN, float.NaN, 0f, float.NaN, float.NaN, float.NaN, 0f,
        float.NaN, float.NaN, float.NaN, 0f, float.NaN, float.NaN, float.NaN, 1f));

    internal Matrix4x4 MovingPose(int slot) => (slot < movingPoses.Length ? movingPoses[slot] : Unprepared).Matrix;

    internal void SetMovingPose(int slot, in Matrix4x4 pose)
    {
        if (slot >= movingPoses.Length) Array.Resize(ref movingPoses, Math.Max(movingPoses.Length * 2, slot + 1));
        movingPoses[slot] = new PoseRows(pose);
    }

    private void Unplace(Renderer r)
    {
        switch (r.Place)
        {
            case Placement.Moving:
                // The last one takes its place in the list, and its pose with it.
                if (r.MovingSlot < movingPoses.Length) movingPoses[r.MovingSlot] = moving.Count - 1 < movingPoses.Length ? movingPoses[moving.Count - 1] : Unprepared;
                MovingList.Remove(moving, r);
                r.WatchPose(false);
                break;
            case Placement.Filed:
                still.Unfile(r);
                r.WatchPose(false);
                // Its box may change before it is filed again: the box of next frame's check must be fresh.
                r.PreparedFrame = -1;
                break;
        }
        r.Place = Placement.None;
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
        var filedIn = renderer.Place == Placement.Filed ? renderer.Cell : null;
        var waited = renderer.Place == Placement.Waiting;
        Unplace(renderer);
        // Switched off, not destroyed, while it stands still (far windows dark by day): it keeps its place,
        // so that switching it on again (at dusk) finds room for it however many were filed beside it.
        if (!renderer.IsDestroyed && renderer.StandsStill && renderer.KeptCell == null)
        {
            if (filedIn != null)
            {
                renderer.KeptCell = filedIn;
                still.Keep(filedIn);
            }
            else if (waited) Reserve(renderer);
        }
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
        if (flares.Contains(flare)) return;
        flares.Add(flare);
        PlaceFlare(flare);
        // Its fade is where it was left: it is stepped until it has faded out, in view or not (the next
        // step takes this list as the flares that showed at the last one).
        nextLitFlares.Add(flare);
    }

    /// <summary>
    /// Makes room for a still flare before it is first enabled: its square of the grid, and its place in
    /// the lists it joins while lit, so that lamps lit one by one as they come into view make nothing.
    /// </summary>
    internal void Reserve(LensFlare flare)
    {
        stillFlares.Reserve(flare.Transform.Position);
        reservedFlares++;
        flares.EnsureCapacity(reservedFlares);
        waitingFlares.EnsureCapacity(reservedFlares);
        litFlares.EnsureCapacity(reservedFlares);
        nextLitFlares.EnsureCapacity(reservedFlares);
    }

    internal void Remove(LensFlare flare)
    {
        if (!flares.Remove(flare)) return;
        UnplaceFlare(flare);
    }

    /// <summary>Takes a flare out of its place for the flare step and puts it back as it is now (still or moving).</summary>
    internal void Replace(LensFlare flare)
    {
        if (flare.Place == Placement.None) return;
        UnplaceFlare(flare);
        PlaceFlare(flare);
    }

    private void PlaceFlare(LensFlare f)
    {
        if (f.StandsStill)
        {
            f.Place = Placement.Waiting;
            waitingFlares.Add(f);
        }
        else AddMovingFlare(f);
    }

    private void AddMovingFlare(LensFlare f)
    {
        f.Place = Placement.Moving;
        MovingList.Add(movingFlares, f);
    }

    private void UnplaceFlare(LensFlare f)
    {
        switch (f.Place)
        {
            case Placement.Moving:
                MovingList.Remove(movingFlares, f);
                break;
            case Placement.Filed:
                stillFlares.Unfile(f);
                f.WatchPose(false);
                break;
        }
        f.Place = Placement.None;
    }

    internal void Add(ParticleEmitter emitter)
    {
        if (emitters.Contains(emitter)) return;
        emitters.Add(emitter);
        // Room for every emitter to finish in one step: the first puff of smoke that ends must not grow the list;
        // and in every view for every emitter: nor the first pile-up whose smoke shows more at once than ever.
        finished.EnsureCapacity(emitters.Count);
        for (var i = 0; i < viewPool.Count; i++) viewPool[i].EmitterList.EnsureCapacity(emitters.Count);
    }

    internal void Remove(ParticleEmitter emitter) => emitters.Remove(emitter);

    internal void Add(SightBlocker blocker)
    {
        if (!blockers.Contains(blocker)) blockers.Add(blocker);
    }

    internal void Remove(SightBlocker blocker) => blockers.Remove(blocker);
}
