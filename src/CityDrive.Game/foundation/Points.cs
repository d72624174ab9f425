using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// An ordered list of points: the holder's active descendants at every depth in hierarchy order (the
/// holder itself left out), built on first use and kept until <see cref="UpdatePoints"/> runs again.
/// </summary>
public class Points : Behaviour
{
    /// <summary>The cached point list; none until first built.</summary>
    public Transform[]? mPoints;

    /// <summary>Whether an editor view draws markers at the points (this game has no editor view).</summary>
    public bool showGizmos = true;

    public Color gizmosColor = new(0f, 0f, 0.5f, 0.5f);

    [NotCloned] private readonly List<Transform> scratch = new();

    /// <summary>The cached point array, built first when it was not.</summary>
    public Transform[] points => Get();

    public Transform[] Get()
    {
        if (mPoints == null) UpdatePoints();
        return mPoints!;
    }

    /// <summary>The number of direct children of the holder, active or not, counted each time.</summary>
    public int Count => Transform.ChildCount;

    /// <summary>Rebuilds the cache from the holder's active descendants, depth-first.</summary>
    public void UpdatePoints()
    {
        scratch.Clear();
        if (SceneObject.IsLive) Collect(Transform);
        if (scratch.Count > 0) scratch.RemoveAt(0);
        mPoints = scratch.ToArray();
        scratch.Clear();
    }

    private void Collect(Transform t)
    {
        scratch.Add(t);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].SceneObject.LiveSelf && !children[i].SceneObject.IsDestroyed) Collect(children[i]);
    }
}
