using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// A fallen sign's street name drawn on its own, on the plates as they fall: room for the largest
/// sign's faces, written anew for each sign that borrows it (what it does not fill draws nothing), and
/// the district's positions it replaced kept for the sign's return. It follows the plates rather than
/// hanging under them, so lending it changes no one's children.
/// </summary>
public sealed class FallenNameCopy : Behaviour
{
    [NotCloned] private Vector3[] positions = Array.Empty<Vector3>();
    [NotCloned] private Vector3[] normals = Array.Empty<Vector3>();
    [NotCloned] private Vector2[] uvs = Array.Empty<Vector2>();
    [NotCloned] private int[] indices = Array.Empty<int>();
    [NotCloned] private Vector3[] kept = Array.Empty<Vector3>();
    [NotCloned] private Mesh? mesh;
    [NotCloned] private MeshRenderer? drawn;

    /// <summary>The plates this copy rides on, none while it rests.</summary>
    [NotCloned] public Transform? follow;

    /// <summary>The faces a copy has room for.</summary>
    public int VertexRoom => positions.Length;

    /// <summary>The district's positions of the faces written last, as they were before the fall.</summary>
    public ReadOnlySpan<Vector3> Kept(int count) => kept.AsSpan(0, count);

    /// <summary>A copy with room for <paramref name="vertexRoom"/> vertices of faces, drawn in <paramref name="material"/>, switched off, under <paramref name="parent"/>.</summary>
    public static FallenNameCopy Make(Transform? parent, int vertexRoom, int layer, Material? material)
    {
        var o = new SceneObject("Fallen Names") { Layer = layer };
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.SetLive(false);
        var copy = o.Attach<FallenNameCopy>();
        var room = Math.Max(vertexRoom, 3);
        copy.positions = new Vector3[room];
        copy.normals = new Vector3[room];
        copy.uvs = new Vector2[room];
        // Glyphs are quads (six indices to four vertices); a face of any other shape has twice that.
        copy.indices = new int[3 * room];
        copy.kept = new Vector3[room];
        copy.mesh = new Mesh("Fallen street name");
        copy.mesh.SetGeometry(copy.positions, copy.normals, copy.indices, null, copy.uvs);
        copy.drawn = o.Attach<MeshRenderer>();
        copy.drawn.Mesh = copy.mesh;
        copy.drawn.CommonMaterial = material;
        return copy;
    }

    /// <summary>
    /// Writes the faces of <paramref name="count"/> vertices from <paramref name="first"/> of the district's
    /// mesh, in the plates' space at rest, and keeps their positions; false when they do not fit.
    /// </summary>
    public bool Write(Mesh district, Material? material, int first, int count, Matrix4x4 restToLocal)
    {
        if (mesh == null || count > positions.Length) return false;
        var from = district.Positions;
        var fromNormals = district.Normals;
        var fromUvs = district.Uvs;
        var fromIndices = district.Indices;
        var written = 0;
        for (var t = 0; t + 2 < fromIndices.Length; t += 3)
        {
            var a = fromIndices[t] - first;
            if (a < 0 || a >= count) continue;
            if (written + 3 > indices.Length) return false;
            indices[written++] = a;
            indices[written++] = fromIndices[t + 1] - first;
            indices[written++] = fromIndices[t + 2] - first;
        }
        // What this sign leaves of the room draws nothing: triangles of one point.
        Array.Clear(indices, written, indices.Length - written);
        Array.Copy(from, first, kept, 0, count);
        for (var i = 0; i < count; i++)
        {
            var v = first + i;
            positions[i] = Vector3.Transform(from[v], restToLocal);
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(fromNormals[v], restToLocal));
            uvs[i] = fromUvs != null ? fromUvs[v] : Vector2.Zero;
        }
        for (var i = count; i < positions.Length; i++)
        {
            positions[i] = positions[0];
            normals[i] = Vector3.UnitY;
            uvs[i] = Vector2.Zero;
        }
        mesh.MarkChanged();
        if (drawn != null && drawn.CommonMaterial != material) drawn.CommonMaterial = material;
        return true;
    }

    protected override void OnLateStep() => Follow();

    /// <summary>Takes the pose of the plates it rides on.</summary>
    public void Follow()
    {
        if (follow != null && !follow.SceneObject.IsDestroyed) Transform.SetPose(follow.Position, follow.Rotation);
    }
}
