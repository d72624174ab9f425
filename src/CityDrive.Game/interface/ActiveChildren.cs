using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>
/// The components of a type on an object and the descendants that are active below it, judged by
/// their own active flags: right also inside the object's own wake and enable steps, when the
/// children have not yet been told they are active.
/// </summary>
internal static class ActiveChildren
{
    public static void Collect<T>(SceneObject root, List<T> results) where T : class
    {
        root.GetAll(results);
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.LiveSelf && !child.IsDestroyed) Collect(child, results);
        }
    }

    public static T? First<T>(SceneObject root) where T : class
    {
        var own = root.Get<T>();
        if (own != null) return own;
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.LiveSelf || child.IsDestroyed) continue;
            var found = First<T>(child);
            if (found != null) return found;
        }
        return null;
    }
}
