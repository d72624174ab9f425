using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Follows the pose of something filed by its place (a still renderer, a still flare): its owner is told
/// of any change of the transform or above it, so that it is filed again. Kept inside its owner, which
/// listens as itself, so that filing again and again makes nothing.
/// </summary>
internal struct PoseWatch
{
    private Transform? watched;

    /// <summary>Follows <paramref name="transform"/> for <paramref name="owner"/> when <paramref name="on"/>, else stops.</summary>
    public void Set(bool on, Transform transform, IPoseListener owner)
    {
        watched?.RemovePoseListener(owner);
        watched = on ? transform : null;
        watched?.AddPoseListener(owner);
    }
}
