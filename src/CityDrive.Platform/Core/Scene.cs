namespace CityDrive.Platform.Core;

/// <summary>A loaded (or loading) scene: a name, a build index (−1 outside the build list) and its root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        ListIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, −1 for test scenes and the scene of kept objects.</summary>
    public int ListIndex { get; }

    /// <summary>True once the scene's objects were activated, false again after it was unloaded.</summary>
    public bool IsLoaded => IsLive;

    internal bool IsLive { get; set; }

    internal List<Transform> RootList { get; } = new();

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<Transform> Roots => RootList;

    public int RootCount => RootList.Count;

    /// <summary>Makes an empty object at this scene's root.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = SceneObject.CreateDetached(name, true);
        obj.AttachAsRoot(this);
        obj.RefreshActivity(IsLive);
        return obj;
    }

    public override string ToString() => $"{Name} ({ListIndex})";
}
