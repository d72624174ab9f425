using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Platform.Physics;

/// <summary>
/// The library's plain spheres, boxes and capsules, one of each size, which the placed shapes of every
/// collider of that size wrap: a city has thousands of props of a few sizes (its points of city life
/// are all one small sphere). A wrapped shape is only read (its support, bounds and mass), never joins a
/// body, so one may serve any number of placed shapes. Sizes past <see cref="MostSizes"/> a kind, as
/// odd scales would bring, get shapes of their own. Worlds on other threads (a server) may ask at once.
/// </summary>
internal static class BaseShapes
{
    internal const int MostSizes = 4096;

    private static readonly Lock gate = new();
    private static readonly Dictionary<float, SphereShape> spheres = new();
    private static readonly Dictionary<Vector3, BoxShape> boxes = new();
    private static readonly Dictionary<(float Radius, float Length), CapsuleShape> capsules = new();

    internal static SphereShape Sphere(float radius) => Kept(spheres, radius, static r => new SphereShape(r));

    internal static BoxShape Box(Vector3 size) => Kept(boxes, size, static s => new BoxShape(s.X, s.Y, s.Z));

    internal static CapsuleShape Capsule(float radius, float length) =>
        Kept(capsules, (radius, length), static k => new CapsuleShape(k.Item1, k.Item2));

    private static T Kept<TKey, T>(Dictionary<TKey, T> kept, TKey key, Func<TKey, T> make) where TKey : notnull
    {
        lock (gate)
        {
            if (kept.TryGetValue(key, out var shape)) return shape;
            shape = make(key);
            if (kept.Count < MostSizes) kept[key] = shape;
            return shape;
        }
    }
}
