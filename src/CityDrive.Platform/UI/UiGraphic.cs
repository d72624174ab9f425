using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// Something drawn in an interface rectangle: it builds its triangles when it changes and keeps them;
/// its colour, a control's transition tint and the groups' opacity are applied as it is drawn. It
/// catches the pointer where <see cref="HitTarget"/> is on. Disabling the component hides it without
/// touching the object.
/// </summary>
public abstract class UiGraphic : UiBehaviour
{
    [NotCloned] private UiMesh? mesh;
    [NotCloned] private bool dirty = true;
    [NotCloned] private RectArea builtRect;
    [NotCloned] private UiRect? rect;
    private bool hitTarget = true;

    /// <summary>The draw list this graphic was last drawn into and its place there, to find its kept vertices.</summary>
    [NotCloned] internal UiDrawList? DrawnInto;
    [NotCloned] internal int DrawnAt;

    /// <summary>The colour everything is multiplied by.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches pointer events (and hides what lies behind it from them).</summary>
    public bool HitTarget
    {
        get => hitTarget;
        set => UiSystem.ChangeHitRule(ref hitTarget, value);
    }

    /// <summary>The colour a control's state transition multiplies in (white at rest).</summary>
    [NotCloned] internal Color Tint = Color.White;

    /// <summary>How much a toggle shows this graphic as its check mark (1 when it is no check mark).</summary>
    [NotCloned] internal float ShownAlpha = 1f;

    public UiRect Rect
    {
        get
        {
            if (rect == null || rect.IsDestroyed) rect = Get<UiRect>() ?? SceneObject.Attach<UiRect>();
            return rect;
        }
    }

    /// <summary>The colour as drawn this frame before the groups' opacity: colour times the transition tint.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            c.a *= ShownAlpha;
            return c;
        }
    }

    /// <summary>The triangles must be built again (a property they depend on changed).</summary>
    public void SetDirty() => dirty = true;

    /// <summary>The size this graphic would like in a layout (its picture's or its text's), or zero.</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    protected override void OnWake() => _ = Rect;

    /// <summary>Fills <paramref name="target"/> for the rectangle <paramref name="area"/> (own coordinates).</summary>
    protected abstract void BuildMesh(UiMesh target, RectArea area);

    /// <summary>Whether something besides the rectangle and <see cref="SetDirty"/> asks for a rebuild.</summary>
    protected virtual bool NeedsRebuild() => false;

    /// <summary>Whether a point inside the rectangle (own coordinates) counts as a hit.</summary>
    public virtual bool HitTest(Vector2 local) => true;

    /// <summary>The triangles for the current rectangle, built now when anything changed.</summary>
    public UiMesh GetMesh()
    {
        mesh ??= new UiMesh();
        var area = Rect.Rect;
        if (dirty || area != builtRect || NeedsRebuild())
        {
            mesh.Clear();
            builtRect = area;
            dirty = false;
            BuildMesh(mesh, area);
        }
        return mesh;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        dirty = true;
    }
}
