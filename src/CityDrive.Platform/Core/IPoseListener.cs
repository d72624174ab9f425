namespace CityDrive.Platform.Core;

/// <summary>
/// Told by a <see cref="Transform"/> it listens to when the world pose may have changed (the transform
/// or one above it changed): something filed by its place, which is filed again.
/// </summary>
internal interface IPoseListener
{
    void PoseMayHaveChanged();
}
