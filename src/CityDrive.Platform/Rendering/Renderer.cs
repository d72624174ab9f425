using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Something drawn with materials at its object's pose: a mesh, a sprite, a rope. It is listed in the
/// render world while it is enabled on an active object; culling decides each frame whether some camera
/// sees it and raises <see cref="CameIntoView"/> and <see cref="WentOutOfView"/> when that changes.
/// </summary>
/// <remarks>
/// Material slots: slot i draws sub-mesh i. <see cref="CommonMaterials"/> are the slot materials as
/// they are, usually shared with other renderers. The first read of <see cref="OwnMaterials"/> replaces
/// every slot with a copy made for this renderer and returns the copies; later reads return the same
/// copies. Assigning either list replaces the slots. <see cref="CommonMaterial"/> and
/// <see cref="OwnMaterial"/> are slot 0. A clone shares the original's slot materials and makes copies
/// of its own when it first asks for them.
/// </remarks>
public abstract class Renderer : Behaviour, IPoseListener, IMovingMember
{
    [NotCloned] private RenderWorld? world;
    [NotCloned] internal int Slot = -1;
    [NotCloned] private bool ownMade;
    [NotCloned] internal bool SeenThisFrame;
    [NotCloned] internal AxisBox FrameBounds;
    [NotCloned] internal int PreparedFrame = -1;
    [NotCloned] internal Mesh? BoundsMesh;
    [NotCloned] internal int BoundsVersion;
    [NotCloned] internal int MovingSlot = -1;
    [NotCloned] internal StillCell? Cell;
    [NotCloned] internal int CellIndex = -1;
    /// <summary>The cube of the grid of still renderers that keeps a place for it while it is off, once it has one.</summary>
    [NotCloned] internal StillCell? KeptCell;
    // Its place for culling (two bits) and the layer it was filed on (five) in one byte: a byte apiece
    // took eight more bytes on each of the city's 10,000 renderers, the fields padded to whole words.
    [NotCloned] private byte filing;
    [NotCloned] private PoseWatch poseWatch;
    // Few renderers are listened to: their two events live in a record made at the first handler.
    [NotCloned] private RendererViewEvents? viewEvents;
    // Its settings that a clone copies, a bit apiece.
    private RendererSettings settings = RendererSettings.CastShadows | RendererSettings.ReceiveShadows;
    // The slot materials: none, the one material of the one slot (most renderers have one), or an
    // array for any other list. An array of one apiece weighed more than the renderer's field for it.
    private object? slotStore;

    /// <summary>The layer it was filed on in the grid of still renderers.</summary>
    internal int FiledLayer
    {
        get => filing & 31;
        set => filing = (byte)((filing & ~31) | (value & 31));
    }

    /// <summary>Where culling keeps it: nowhere, with the moving ones, waiting to be filed, or filed by its place.</summary>
    internal Placement Place
    {
        get => (Placement)(filing >> 5);
        set => filing = (byte)((filing & 31) | ((int)value << 5));
    }

    /// <summary>
    /// Its pose as culling last prepared it. A moving one's copy is kept by the render world; a still
    /// one's is its transform's, since any change of that takes it out of the grid until it is filed
    /// again; one drawn in world space is drawn where its geometry lies.
    /// </summary>
    internal Matrix4x4 FrameMatrix
    {
        get => Place == Placement.Moving && world != null ? world.MovingPose(MovingSlot)
            : DrawsInWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        set
        {
            if (Place == Placement.Moving && world != null) world.SetMovingPose(MovingSlot, value);
        }
    }

    /// <summary>Raised by culling when some enabled camera starts seeing it.</summary>
    public event Action? CameIntoView
    {
        add => (viewEvents ??= new RendererViewEvents()).CameIntoView += value;
        remove
        {
            if (viewEvents != null) viewEvents.CameIntoView -= value;
        }
    }

    /// <summary>Raised by culling when no camera sees it any more (also after it is disabled while seen).</summary>
    public event Action? WentOutOfView
    {
        add => (viewEvents ??= new RendererViewEvents()).WentOutOfView += value;
        remove
        {
            if (viewEvents != null) viewEvents.WentOutOfView -= value;
        }
    }

    /// <summary>Whether some enabled camera saw it in the last culling step.</summary>
    public bool IsVisible
    {
        get => Has(RendererSettings.Visible);
        internal set => Set(RendererSettings.Visible, value);
    }

    /// <summary>Whether it is in the render world's lists now.</summary>
    public bool IsRegistered => world != null;

    /// <summary>It darkens what lies behind it from the sun.</summary>
    public bool CastShadows
    {
        get => Has(RendererSettings.CastShadows);
        set => Set(RendererSettings.CastShadows, value);
    }

    /// <summary>The sun's shadows fall on it.</summary>
    public bool ReceiveShadows
    {
        get => Has(RendererSettings.ReceiveShadows);
        set => Set(RendererSettings.ReceiveShadows, value);
    }

    /// <summary>
    /// It stays where it is: culling files it once in its grid of still renderers instead of checking
    /// it every frame. Its pose is followed (moving it, or anything above it, files it again); its layer
    /// and its mesh's geometry are read when it is filed, so after changing those assign the mesh again.
    /// Anything that moves on its own should leave this off.
    /// </summary>
    public bool StandsStill
    {
        get => Has(RendererSettings.StandsStill);
        set
        {
            if (StandsStill == value) return;
            Set(RendererSettings.StandsStill, value);
            // Told while off (a shop's windows, lit at dusk): its place in the grid is made now, as the
            // city is built, not when it is first switched on in the middle of a drive.
            if (value && world == null && Woken) Engine.Rendering.Reserve(this);
            world?.Replace(this);
        }
    }

    /// <summary>
    /// The nearest distance at which this level of detail is drawn: it is left out while every point of
    /// its box is nearer than this (0, the default, draws it from the camera on).
    /// </summary>
    public float DrawnFrom { get; set; }

    /// <summary>The farthest distance at which this level of detail is drawn: beyond it from the nearest point of its box it is left out.</summary>
    public float DrawnUpTo { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Measures <see cref="DrawnFrom"/> and <see cref="DrawnUpTo"/> to the middle of the box rather than
    /// to its far and near points: for versions of one small thing round one middle, which then hand over
    /// at one distance instead of both being drawn over the depth of the box.
    /// </summary>
    public bool DetailFromMiddle
    {
        get => Has(RendererSettings.DetailFromMiddle);
        set => Set(RendererSettings.DetailFromMiddle, value);
    }

    /// <summary>The geometry drawn (in the object's own space unless <see cref="DrawsInWorldSpace"/>), or none.</summary>
    public abstract Mesh? DrawnMesh { get; }

    /// <summary>True for geometry already in world space (a rope along its bones).</summary>
    public virtual bool DrawsInWorldSpace => false;

    /// <summary>The box around the geometry at the object's current pose (empty without geometry).</summary>
    public AxisBox WorldBounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh == null) return AxisBox.Empty;
            return DrawsInWorldSpace ? mesh.Bounds : mesh.Bounds.Transformed(Transform.LocalToWorld);
        }
    }

    public int MaterialCount => slotStore switch
    {
        null => 0,
        Material?[] many => many.Length,
        _ => 1,
    };

    /// <summary>The slot materials as they are (a copy of the list).</summary>
    public Material?[] CommonMaterials
    {
        get => CopySlots();
        set
        {
            StoreSlots(value);
            ownMade = false;
        }
    }

    /// <summary>This renderer's own copies of its slot materials (made on the first read; see the remarks).</summary>
    public Material?[] OwnMaterials
    {
        get
        {
            MakeOwn();
            return CopySlots();
        }
        set
        {
            StoreSlots(value);
            ownMade = true;
        }
    }

    /// <summary>Slot 0 as it is; setting it makes sure there is a slot 0.</summary>
    public Material? CommonMaterial
    {
        get => GetCommonMaterial(0);
        set => SetCommonMaterial(0, value);
    }

    /// <summary>Slot 0 as this renderer's own copy (see <see cref="OwnMaterials"/>).</summary>
    public Material? OwnMaterial
    {
        get
        {
            MakeOwn();
            return GetCommonMaterial(0);
        }
        set
        {
            MakeOwn();
            SetSlot(0, value);
        }
    }

    /// <summary>Slot 0, the material most renderers have alone: the same as <see cref="CommonMaterial"/>.</summary>
    public Material? Material
    {
        get => CommonMaterial;
        set => CommonMaterial = value;
    }

    /// <summary>The material of slot <paramref name="index"/> as it is, or none outside the list.</summary>
    public Material? GetCommonMaterial(int index) => slotStore switch
    {
        Material one => index == 0 ? one : null,
        Material?[] many => (uint)index < (uint)many.Length ? many[index] : null,
        _ => null,
    };

    /// <summary>
    /// This renderer's own copy of slot <paramref name="index"/>'s material (made on first use, as with
    /// <see cref="OwnMaterials"/>, but without copying the list), or none outside the list.
    /// </summary>
    public Material? GetOwnMaterial(int index)
    {
        MakeOwn();
        return GetCommonMaterial(index);
    }

    /// <summary>Puts <paramref name="material"/> in slot <paramref name="index"/>, growing the list when the slot is past its end.</summary>
    public void SetCommonMaterial(int index, Material? material) => SetSlot(index, material);

    /// <summary>
    /// Puts <paramref name="texture"/> in the texture property <paramref name="property"/> ("_MainTex" by
    /// default) of slot <paramref name="index"/>'s material; nothing for an empty or missing slot.
    /// </summary>
    public void SetTexture(int index, Texture? texture, string property = Material.BaseTextureName) =>
        GetCommonMaterial(index)?.SetTexture(property, texture);

    /// <summary>Called once per frame by culling before bounds are read: renderers that rebuild geometry do it here.</summary>
    protected internal virtual void PrepareFrame()
    {
    }

    // Switched off before its object first came alive (a far block's windows, dark by day, built in a
    // tree switched on once whole): its place in the grid is kept from now, as the city is built.
    protected override void OnWake()
    {
        if (StandsStill && !Enabled) Engine.Rendering.Reserve(this);
    }

    protected override void OnEnabled()
    {
        world = Engine.Rendering;
        world.Add(this);
    }

    protected override void OnDisabled()
    {
        // The world it joined, which need not be the current one after an engine reset.
        world?.Remove(this);
        world = null;
    }

    /// <summary>Called again whenever its mesh is swapped, so that a still renderer is filed anew.</summary>
    protected void GeometryChanged()
    {
        if (StandsStill) world?.Replace(this);
    }

    /// <summary>
    /// Follows its pose: a change of it or above it files a still renderer again, and tells culling to
    /// read a moving one's pose again (one standing still in practice, a parked car, is then not read).
    /// </summary>
    internal void WatchPose(bool on) => poseWatch.Set(on, Transform, this);

    /// <summary>A moving renderer's pose may differ from the one culling last read (see <see cref="WatchPose"/>).</summary>
    internal bool PoseMoved
    {
        get => Has(RendererSettings.PoseMoved);
        set => Set(RendererSettings.PoseMoved, value);
    }

    void IPoseListener.PoseMayHaveChanged()
    {
        if (Place == Placement.Moving) PoseMoved = true;
        else world?.Replace(this);
    }

    int IMovingMember.MovingSlot { get => MovingSlot; set => MovingSlot = value; }

    internal void RaiseVisibility(bool visible)
    {
        if (viewEvents == null) return;
        if (visible) viewEvents.CameIntoView?.Invoke();
        else viewEvents.WentOutOfView?.Invoke();
    }

    private bool Has(RendererSettings setting) => (settings & setting) != 0;

    private void Set(RendererSettings setting, bool on)
    {
        if (on) settings |= setting;
        else settings &= ~setting;
    }

    private void MakeOwn()
    {
        if (ownMade) return;
        if (slotStore is Material one)
        {
            slotStore = OwnCopy(one);
        }
        else if (slotStore is Material?[] many)
        {
            for (var i = 0; i < many.Length; i++)
                if (many[i] is { } shared) many[i] = OwnCopy(shared);
        }
        ownMade = true;
    }

    private static Material OwnCopy(Material shared) => new(shared) { Name = shared.Name + " (own)" };

    private Material?[] CopySlots() => slotStore switch
    {
        Material one => new Material?[] { one },
        Material?[] many => (Material?[])many.Clone(),
        _ => Array.Empty<Material?>(),
    };

    // A list of one material is kept as the material; the list given is never kept, so that the
    // caller changing it later changes nothing here.
    private void StoreSlots(Material?[]? list) => slotStore = list switch
    {
        null or { Length: 0 } => null,
        [Material one] => one,
        _ => (Material?[])list.Clone(),
    };

    private void SetSlot(int index, Material? material)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), index, "material slots start at 0");
        var count = MaterialCount;
        if (index == 0 && count <= 1 && material != null)
        {
            slotStore = material;
            return;
        }
        if (slotStore is not Material?[] many)
        {
            many = new Material?[Math.Max(index + 1, count)];
            if (count == 1) many[0] = GetCommonMaterial(0);
            slotStore = many;
        }
        else if (index >= many.Length)
        {
            Array.Resize(ref many, index + 1);
            slotStore = many;
        }
        many[index] = material;
    }
}
