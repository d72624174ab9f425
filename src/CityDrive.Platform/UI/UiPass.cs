/*
 * Walks a canvas tree depth first, laying out each rectangle before its children are visited and
 * handing opacity, input rules and clipping down by value. Run sets the fields that hold for one
 * walk, so an instance serves one walk at a time. Visit reads an object's components, runs its
 * layout, passes its graphic to Graphic and then goes on to the children. Graphic records the hit
 * and, with a draw list, Emit transforms and tints the mesh into it. Hits and triangles follow
 * hierarchy order, later siblings after earlier ones.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.UI;

/// <summary>
/// One walk over a canvas tree, parent before children: layout (fitters, then groups), the groups'
/// opacity and rules, masks, and per graphic its hit entry, its triangles into the draw list or
/// both. Nothing is allocated once the lists have grown.
/// </summary>
internal sealed class UiPass
{
    /// <summary>
    /// The three lists belong to the caller. A walk appends to them without clearing, so earlier
    /// entries stay until the owner removes them.
    /// </summary>
    private readonly List<UiHit> hits;
    private readonly List<UiBehaviour> ticks;
    private readonly List<UiSelectable> selectables;
    private UiDrawList? draw;
    private bool collect;
    private UiCanvas canvas = null!;
    private bool screenSpace;
    private Matrix4x4 viewProjection;
    private bool projected;
    private Vector2 screen;

    internal UiPass(List<UiHit> hits, List<UiBehaviour> ticks, List<UiSelectable> selectables)
    {
        this.hits = hits;
        this.ticks = ticks;
        this.selectables = selectables;
    }

    /// <summary>
    /// Walks <paramref name="root"/>: with a draw list it emits triangles; with <paramref name="collectHits"/>
    /// it collects hits, ticks and controls.
    /// </summary>
    internal void Run(UiCanvas root, UiDrawList? drawList, bool collectHits)
    {
        canvas = root;
        draw = drawList;
        collect = collectHits;
        screen = UiScreen.Size;
        screenSpace = root.Mode != CanvasMode.World;
        projected = false;
        // A camera canvas without a camera is not projected; its world positions are then used
        // directly as screen positions.
        if (root.Mode == CanvasMode.Camera && root.Camera is { } camera)
        {
            projected = true;
            viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(screen.X / MathF.Max(screen.Y, 1f));
        }
        UiRect.BeginWalk();
        try
        {
            Visit(root.SceneObject, new State(1f, true, true, UiClip.None));
        }
        finally
        {
            // Runs even when a visit throws, so each BeginWalk is matched.
            UiRect.EndWalk();
        }
    }

    private readonly record struct State(float Alpha, bool Interactable, bool Blocks, UiClip Clip);

    /// <summary>
    /// The state is a copy, so changes made here reach this object's graphic and its children but
    /// not its siblings. An object that is not live ends the walk for its whole subtree.
    /// </summary>
    private void Visit(SceneObject obj, State state)
    {
        if (!obj.LiveSelf || obj.IsDestroyed) return;
        UiRect? rect = null;
        UiGraphic? graphic = null;
        var rectMask = false;
        var ellipseMask = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect r:
                    rect ??= r;
                    break;
                case UiGroup { IsRunning: true } g:
                    // An isolated group replaces what it inherits, others combine with it: opacity
                    // 0.5 under 0.5 gives 0.25, or 0.5 if isolated. The component loop ends before
                    // anything is drawn, so a group affects the graphic on its own object whatever
                    // their order.
                    state = g.IsolatedGroup
                        ? state with { Alpha = g.Alpha, Interactable = g.Interactable, Blocks = g.BlocksPointer }
                        : state with { Alpha = state.Alpha * g.Alpha, Interactable = state.Interactable && g.Interactable, Blocks = state.Blocks && g.BlocksPointer };
                    break;
                case UiGraphic g when graphic == null && g.IsRunning:
                    graphic = g;
                    break;
                case UiRectMask { IsRunning: true }:
                    rectMask = true;
                    break;
                case UiCircleMask { IsRunning: true }:
                    ellipseMask = true;
                    break;
            }
            // Checked outside the switch because one component can match a case above and also
            // tick or be a control. This comes before clipping, so controls scrolled out of view
            // are collected too.
            if (collect && components[i] is UiBehaviour { Ticks: true, IsRunning: true } ticking) ticks.Add(ticking);
            if (collect && components[i] is UiSelectable { IsRunning: true } control) selectables.Add(control);
        }

        // An object without a rectangle has no layout, graphic or mask, yet its children are still
        // visited with the state it passes on.
        if (rect != null)
        {
            // Fitters size this rectangle before groups place its children in it.
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UiFitContent { IsRunning: true } fit) fit.ApplyLayout(rect);
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UiLayoutGroup { IsRunning: true } group) group.ApplyLayout(rect);
            rect.Sync();

            if (graphic != null) Graphic(graphic, rect, state);
            // Applied after the object's own graphic, so a mask clips its children and not itself.
            // Clips are in screen coordinates, so masks have no effect on a world canvas.
            if (screenSpace && (rectMask || ellipseMask)) state = state with { Clip = Mask(rect, state.Clip, rectMask, ellipseMask) };
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].SceneObject, state);
    }

    private void Graphic(UiGraphic graphic, UiRect rect, in State state)
    {
        if (screenSpace && state.Clip.HasRect)
        {
            // Wholly clipped away (a list item scrolled out of view): neither drawn nor hit.
            if (!ScreenBounds(rect, out var bounds) || !bounds.Overlaps(state.Clip.Rect)) return;
        }
        // Comes before the opacity test, so a fully transparent graphic can still be hit.
        if (collect && graphic.HitTarget && state.Blocks) hits.Add(new UiHit(graphic, canvas, state.Clip));
        if (draw == null) return;
        // Has to be set before GetMesh, which may build the text's mesh at this scale.
        if (graphic is UiText text) text.PixelScale = screenSpace ? PixelScale(rect.Transform) : 1f;
        var mesh = graphic.GetMesh();
        if (mesh.IndexCount == 0) return;
        var alpha = state.Alpha;
        if (alpha <= 0f) return;
        Emit(graphic, mesh, rect.Transform.LocalToWorld, graphic.DrawColor, alpha, state.Clip);
    }

    private float PixelScale(Transform t)
    {
        var s = MathF.Abs(t.WorldScale.X);
        if (projected)
        {
            // A camera canvas's unit is canvas-scale pixels on screen; the world scale carries the distance.
            s = s / MathF.Max(MathF.Abs(canvas.Transform.WorldScale.X), 1e-9f) * canvas.ScaleFactor;
        }
        // A scale near zero falls back to 1, so text is not built at a vanishing size.
        return s > 1e-4f ? s : 1f;
    }

    private void Emit(UiGraphic graphic, UiMesh mesh, in Matrix4x4 m, Color color, float alpha, in UiClip clip)
    {
        color.ToBytes(out var cr, out var cg, out var cb, out var ca);
        var a = (uint)MathF.Round(MathUtil.Saturate(alpha) * ca);
        var list = draw!;
        // A camera canvas's vertices follow its camera too, which the key does not hold.
        var key = new UiEmitKey(mesh.Version, m, cr | (uint)cg << 8 | (uint)cb << 16 | a << 24, screenSpace);
        // When the list can keep what it holds for this graphic, no vertices or indices are
        // written again.
        if (!projected && list.TryKeep(graphic, key, clip, canvas)) return;

        var positions = mesh.Positions;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var output = list.Place(graphic, key, positions.Length, mesh.IndexCount, mesh.Texture, clip, canvas, out var baseVertex, out var indexOut);
        var alphaOnly = mesh.AlphaOnlyCount;
        // These two matrix terms are near zero when the graphic is not tilted in the screen plane.
        var upright = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;
        for (var i = 0; i < positions.Length; i++)
        {
            var world = Vector3.Transform(new Vector3(positions[i], 0f), m);
            if (projected) world = Project(world);
            output[i].Position = world;
            output[i].Uv = uvs[i];
            var c = colors[i];
            var vr = c & 0xFF;
            var vg = (c >> 8) & 0xFF;
            var vb = (c >> 16) & 0xFF;
            var va = c >> 24;
            // Vertices before the alpha-only count keep their own red, green and blue; the rest
            // are multiplied by the graphic's colour.
            if (i >= alphaOnly)
            {
                // Adding 127 rounds to the nearest value: 200 times 130 gives 102, where plain
                // division would give 101.
                vr = (vr * cr + 127) / 255;
                vg = (vg * cg + 127) / 255;
                vb = (vb * cb + 127) / 255;
            }
            va = (va * a + 127) / 255;
            output[i].Color = vr | vg << 8 | vb << 16 | va << 24;
        }
        if (mesh.SnapQuads && screenSpace && upright)
        {
            // Relies on each glyph being four consecutive vertices. All four move by the first
            // corner's offset, so a corner at 10.3 shifts the quad by -0.3 and its size is
            // unchanged.
            for (var q = 0; q + 3 < output.Length; q += 4)
            {
                var p = output[q].Position;
                var dx = MathF.Round(p.X) - p.X;
                var dy = MathF.Round(p.Y) - p.Y;
                for (var k = 0; k < 4; k++)
                {
                    output[q + k].Position.X += dx;
                    output[q + k].Position.Y += dy;
                }
            }
        }
        // Bounds are measured after snapping, so they match the positions actually stored.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < output.Length; i++)
        {
            var p = new Vector2(output[i].Position.X, output[i].Position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        list.SetBounds(RectArea.FromMinMax(min, max));
        var local = mesh.Indices;
        // Mesh indices count from 0 and are shifted to where the vertices landed: with base 100,
        // index 2 becomes 102.
        for (var i = 0; i < local.Length; i++) indexOut[i] = local[i] + baseVertex;
    }

    /// <summary>
    /// Maps clip space -1..1 to pixels, so 0 on a 1920 wide screen lands at 960, with y still
    /// pointing up. A w near zero is replaced to avoid dividing by zero.
    /// </summary>
    private Vector3 Project(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * screen.X, (clip.Y / w * 0.5f + 0.5f) * screen.Y, clip.Z / w);
    }

    /// <summary>
    /// Gives the upright box around the four corners, which is larger than the rectangle itself
    /// when it is rotated. Returns false if the size is not finite; Graphic then skips the graphic,
    /// while Mask keeps the clip it was given.
    /// </summary>
    private bool ScreenBounds(UiRect rect, out RectArea bounds)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetCornersInWorld(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = projected ? Project(corners[i]) : corners[i];
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        bounds = RectArea.FromMinMax(min, max);
        return float.IsFinite(bounds.Width) && float.IsFinite(bounds.Height);
    }

    /// <summary>
    /// Narrows the inherited clip by the mask's upright screen box, by the ellipse that fits this
    /// box, or by both.
    /// </summary>
    private UiClip Mask(UiRect rect, UiClip clip, bool rectangle, bool ellipse)
    {
        if (!ScreenBounds(rect, out var bounds)) return clip;
        if (rectangle) clip = clip.WithRect(bounds);
        if (ellipse) clip = clip.WithEllipse(bounds.Center, bounds.Size * 0.5f);
        return clip;
    }
}
