using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// One street sign's lettering, which the city draws in one mesh with every other sign of its district.
/// When the sign's plates fall, its faces leave that mesh and a copy of them rides on the falling
/// plates; when the sign stands again they go back, so a name never hangs in the air where a sign stood.
/// </summary>
public sealed class StreetNameLettering : Behaviour
{
    /// <summary>The district's lettering, and where this sign's faces lie in its vertices.</summary>
    public MeshRenderer? district;

    public int firstVertex;
    public int vertexCount;

    /// <summary>The sign's plates: the piece the name goes with.</summary>
    public DynamicObject? plates;

    [NotCloned] private Vector3[] kept = Array.Empty<Vector3>();
    [NotCloned] private Matrix4x4 restToLocal = Matrix4x4.Identity;
    [NotCloned] private SceneObject? copy;
    [NotCloned] private Action? onCrash;
    [NotCloned] private bool subscribed;

    /// <summary>Whether the faces are off the district's mesh and on the fallen plates.</summary>
    public bool IsFallen { get; private set; }

    /// <summary>The copy riding on the plates while they are down, or none before their first fall.</summary>
    public SceneObject? FallenCopy => copy;

    /// <summary>Ties the name to the plates, standing where they are now.</summary>
    public void Bind(DynamicObject platesPiece)
    {
        plates = platesPiece;
        if (platesPiece.model is { } model)
        {
            restToLocal = model.WorldToLocal;
            (model.SceneObject.Get<StreetNameReturn>() ?? model.SceneObject.Attach<StreetNameReturn>()).lettering = this;
        }
        Subscribe();
    }

    protected override void OnWake() => Subscribe();

    private void Subscribe()
    {
        if (subscribed || plates == null) return;
        plates.onCrashed.Subscribe(onCrash ??= OnPlatesCrashed);
        subscribed = true;
    }

    private void OnPlatesCrashed()
    {
        if (IsFallen || district?.Mesh is not { } mesh || vertexCount <= 0) return;
        var positions = mesh.Positions;
        if (firstVertex + vertexCount > positions.Length) return;
        if (kept.Length != vertexCount) kept = new Vector3[vertexCount];
        Array.Copy(positions, firstVertex, kept, 0, vertexCount);
        copy ??= MakeCopy(mesh);
        // Collapsed onto one point the faces draw nothing.
        for (var i = 0; i < vertexCount; i++) positions[firstVertex + i] = kept[0];
        mesh.MarkChanged();
        copy?.SetLive(true);
        IsFallen = true;
    }

    /// <summary>The plates are shown again: standing, the name goes back into the district's mesh.</summary>
    internal void OnPlatesShown()
    {
        if (!IsFallen || plates == null || plates.IsCrashed || district?.Mesh is not { } mesh) return;
        var positions = mesh.Positions;
        Array.Copy(kept, 0, positions, firstVertex, vertexCount);
        mesh.MarkChanged();
        copy?.SetLive(false);
        IsFallen = false;
    }

    // The sign's faces as a mesh of their own in the plates' space at rest, made at the first fall.
    private SceneObject? MakeCopy(Mesh mesh)
    {
        var model = plates?.model;
        if (model == null) return null;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var indices = mesh.Indices;
        var writer = new MeshWriter();
        for (var i = 0; i < vertexCount; i++)
        {
            var v = firstVertex + i;
            var n = Vector3.Normalize(Vector3.TransformNormal(normals[v], restToLocal));
            writer.Vertex(Vector3.Transform(kept[i], restToLocal), n, uvs != null ? uvs[v] : Vector2.Zero);
        }
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = indices[t] - firstVertex;
            if (a < 0 || a >= vertexCount) continue;
            writer.Triangle(a, indices[t + 1] - firstVertex, indices[t + 2] - firstVertex);
        }
        var o = new SceneObject("Fallen Names") { Layer = model.SceneObject.Layer };
        o.Transform.SetParent(model, keepWorldPose: false);
        o.SetLive(false);
        var r = o.Attach<MeshRenderer>();
        r.Mesh = writer.ToMesh("Fallen street name");
        r.CommonMaterial = district!.CommonMaterial;
        return o;
    }
}
