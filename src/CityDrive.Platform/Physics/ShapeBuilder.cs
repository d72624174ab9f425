using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>Makes the library shapes of colliders in a frame (a body's, or a fixed collider's own) and their mass parts.</summary>
internal static class ShapeBuilder
{
    /// <summary>
    /// The shape of a primitive collider placed in the frame at <paramref name="framePosition"/> /
    /// <paramref name="frameRotation"/>: the one the collider kept when it is free and was made for the
    /// collider's current geometry and world scale, else a new one (then kept).
    /// </summary>
    internal static PrimitiveShape? Primitive(Collider c, Vector3 framePosition, Quaternion frameRotation, out MassPart part)
    {
        part = default;
        var scale = c.Transform.WorldScale;
        var shape = c.KeptShape;
        if (shape == null || shape.RigidBody != null || shape.GeometryVersion != c.GeometryVersion || shape.SizedFor != scale)
        {
            var baseShape = c.CreateBaseShape(scale, out var localCenter, out var localRotation);
            if (baseShape == null) return null;
            shape = new PrimitiveShape(c, baseShape, JVector.Zero, JMatrix.Identity)
            {
                LocalCenter = localCenter,
                LocalRotation = localRotation,
                SizedFor = scale,
                GeometryVersion = c.GeometryVersion,
            };
            c.KeptShape = shape;
        }
        c.BuiltScale = scale;
        Place(c, shape, framePosition, frameRotation, out part);
        return shape;
    }

    /// <summary>
    /// Places a collider's shape in the frame at <paramref name="framePosition"/> / <paramref name="frameRotation"/>
    /// from the collider's current pose, and gives its mass part there.
    /// </summary>
    internal static void Place(Collider c, PrimitiveShape shape, Vector3 framePosition, Quaternion frameRotation, out MassPart part)
    {
        var t = c.Transform;
        var inverse = Quaternion.Inverse(frameRotation);
        var center = Vector3.Transform(t.PointToWorld(shape.LocalCenter) - framePosition, inverse);
        var rotation = Quaternion.Normalize(inverse * t.Rotation * shape.LocalRotation);
        var matrix = rotation.ToJMatrix();
        shape.Translation = center.ToJ();
        shape.Transformation = matrix;

        shape.OriginalShape.CalculateMassInertia(out var inertia, out _, out var mass);
        part.Mass = mass;
        part.Center = center;
        var m = inertia.ToMatrix();
        part.Inertia = JMatrix.Multiply(JMatrix.Multiply(matrix, m), JMatrix.Transpose(matrix));
    }

    /// <summary>
    /// The shapes of a mesh collider in its own frame (its object's pose), with the object's scale baked
    /// into the vertices: a shape for each upright box its triangles make (<see cref="MeshBoxFinder"/>),
    /// a triangle shape for each other triangle. Degenerate triangles are skipped.
    /// </summary>
    internal static void Triangles(ColliderMesh c, List<RigidBodyShape> into)
    {
        var mesh = c.Mesh;
        c.MarkBuilt();
        c.BuiltScale = c.Transform.WorldScale;
        if (mesh == null || mesh.TriangleCount == 0) return;
        if (!mesh.HoldsGeometry)
        {
            Log.Error("Mesh collider {0}: mesh {1} keeps its geometry only in video memory; it collides with nothing", c.Name, mesh.Name);
            return;
        }
        var scale = c.BuiltScale;
        var positions = mesh.Positions;
        // At scale one the mesh's own positions are read, never copied whole.
        JVector[]? scaled = null;
        ReadOnlySpan<JVector> vertices;
        if (scale == Vector3.One)
            vertices = MemoryMarshal.Cast<Vector3, JVector>(positions.AsSpan());
        else
        {
            scaled = ArrayPool<JVector>.Shared.Rent(positions.Length);
            for (var i = 0; i < positions.Length; i++) scaled[i] = (positions[i] * scale).ToJ();
            vertices = scaled.AsSpan(0, positions.Length);
        }
        var indices = mesh.Indices;
        // A mirroring scale turns the faces inside out; swap the winding back.
        var mirrored = scale.X * scale.Y * scale.Z < 0f;
        int[] order = indices;
        if (mirrored)
        {
            order = (int[])indices.Clone();
            for (var i = 0; i + 2 < order.Length; i += 3) (order[i + 1], order[i + 2]) = (order[i + 2], order[i + 1]);
        }
        var start = into.Count;
        try
        {
            Shapes(c, vertices, order, into);
        }
        catch (IndexOutOfRangeException e)
        {
            Log.Error("Mesh collider {0}: unusable mesh {1}: {2}", c.Name, mesh.Name, e.Message);
            into.RemoveRange(start, into.Count - start);
        }
        finally
        {
            if (scaled != null) ArrayPool<JVector>.Shared.Return(scaled);
        }
    }

    // The boxes among the triangles become one shape each; the rest go to the library's mesh, which
    // keeps only the corners they use, each place once (see CornerWeld).
    private static void Shapes(ColliderMesh c, ReadOnlySpan<JVector> vertices, int[] order, List<RigidBodyShape> into)
    {
        var triangles = order.Length / 3;
        var start = into.Count;
        var kept = ArrayPool<int>.Shared.Rent(order.Length);
        var keptCount = 0;
        for (var t = 0; t < triangles;)
        {
            var box = !c.FindsBoxes ? null : MeshBoxFinder.TryBox(c, vertices, order, t, 12) ?? MeshBoxFinder.TryBox(c, vertices, order, t, 10);
            if (box != null)
            {
                into.Add(box);
                t += box.OpenFaces == 0 ? 12 : 10;
                continue;
            }
            order.AsSpan(t * 3, 3).CopyTo(kept.AsSpan(keptCount));
            keptCount += 3;
            t++;
        }
        if (keptCount == 0)
        {
            ArrayPool<int>.Shared.Return(kept);
            return;
        }
        var used = ArrayPool<JVector>.Shared.Rent(vertices.Length);
        TriangleMesh tm;
        try
        {
            var usedCount = CornerWeld.Weld(MemoryMarshal.Cast<JVector, Vector3>(vertices), kept.AsSpan(0, keptCount), MemoryMarshal.Cast<JVector, Vector3>(used.AsSpan()));
            tm = new TriangleMesh(used.AsSpan(0, usedCount), kept.AsSpan(0, keptCount), true);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
        {
            Log.Error("Mesh collider {0}: unusable mesh {1}: {2}", c.Name, c.Mesh?.Name ?? "", e.Message);
            into.RemoveRange(start, into.Count - start);
            return;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(kept);
            ArrayPool<JVector>.Shared.Return(used);
        }
        var count = tm.Indices.Length;
        into.EnsureCapacity(into.Count + count);
        for (var i = 0; i < count; i++) into.Add(new MeshTriangle(c, tm, i));
    }

    /// <summary>Adds the inertia of <paramref name="part"/> about <paramref name="com"/> (parallel axes) to <paramref name="sum"/>.</summary>
    internal static void AddInertia(ref JMatrix sum, in MassPart part, Vector3 com)
    {
        var d = part.Center - com;
        var dd = Vector3.Dot(d, d);
        var shift = new JMatrix(
            dd - d.X * d.X, -d.X * d.Y, -d.X * d.Z,
            -d.Y * d.X, dd - d.Y * d.Y, -d.Y * d.Z,
            -d.Z * d.X, -d.Z * d.Y, dd - d.Z * d.Z);
        sum = JMatrix.Add(sum, JMatrix.Add(part.Inertia, JMatrix.Multiply(shift, part.Mass)));
    }
}
