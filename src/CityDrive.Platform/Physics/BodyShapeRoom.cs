using System.Reflection;
using CityDrive.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Gives a library body room for the shapes about to be added at once: the library's list of a body's
/// shapes starts at one and doubles, so a mesh collider's thousand triangles grew it ten times, each a
/// copy of the last, and left it with room for up to twice them.
/// </summary>
/// <remarks>
/// The library offers no capacity for it, so its list is looked up by field name once. If a later
/// library version renames or retypes it, the list is left alone (it doubles as it would without this)
/// and one warning says so.
/// </remarks>
internal static class BodyShapeRoom
{
    internal const string FieldName = "InternalShapes";
    private static readonly FieldInfo? Field = Find();

    private static FieldInfo? Find()
    {
        var field = typeof(RigidBody).GetField(FieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (field != null && field.FieldType == typeof(List<RigidBodyShape>)) return field;
        Log.Warning("Physics: the library's list of a body's shapes '{0}' was not found; it grows by doubling.", FieldName);
        return null;
    }

    /// <summary>Makes room in <paramref name="body"/>'s list of shapes for <paramref name="more"/> more, exactly.</summary>
    internal static void Reserve(RigidBody body, int more)
    {
        if (Field?.GetValue(body) is List<RigidBodyShape> shapes) shapes.EnsureCapacity(shapes.Count + more);
    }

    /// <summary>The shapes the library body of a fixed collider holds, and holds without growing (zeros when its list was not found).</summary>
    internal static (int Count, int Room) Of(Collider fixedCollider) =>
        fixedCollider.StaticBody != null && Field?.GetValue(fixedCollider.StaticBody) is List<RigidBodyShape> shapes ? (shapes.Count, shapes.Capacity) : (0, 0);
}
