using System.Numerics;

namespace CityDrive.Platform.Core;

/// <summary>
/// Clones object trees. The copy is built inactive and outside every scene, its components created and
/// filled (references inside the tree remapped), then parented and posed, and finally given its own
/// active flag: the original's, or on for a template's clone. Wake and enable thus see the final pose.
/// </summary>
internal static class Cloner
{
    internal static SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent, bool activate = true)
    {
        var map = new CloneMap();
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyTree(original, map, pairs, isRoot: true);

        for (var i = 0; i < pairs.Count; i++) pairs[i].Copy.CopyFrom(pairs[i].Source, map);

        if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);
        else root.AttachAsRoot(Engine.Scenes.CreationScene);
        root.Transform.SetPose(position, rotation);

        var active = (original.IsTemplate && original.Transform.Parent == null) || original.LiveSelf;
        root.SetLive(active && activate);
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, CloneMap map, List<(Component, Component)> pairs, bool isRoot)
    {
        var copy = SceneObject.CreateDetached(source.Name, !isRoot && source.LiveSelf);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.Transform.SetLocalPose(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);

        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachComponent(cc);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }

        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroyed) continue;
            var cc = CopyTree(child, map, pairs, isRoot: false);
            copy.Transform.AddChildRaw(cc.Transform);
        }
        return copy;
    }
}
