using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Follows the pose of something filed by its place (a still renderer, a still flare): its handler is
/// told of any change of the transform or above it, so that it is filed again. Kept inside its owner,
/// which keeps its handler too, so that filing again and again makes nothing.
/// </summary>
internal struct PoseWatch
{
    private Transform? watched;

    public void Follow(Transform transform, Action moved)
    {
        Stop(moved);
        watched = transform;
        watched.Moved += moved;
    }

    public void Stop(Action? moved)
    {
        if (watched == null) return;
        watched.Moved -= moved;
        watched = null;
    }
}
