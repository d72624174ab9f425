namespace CityDrive.Platform.Core;

/// <summary>
/// Something that keeps state derived from a transform's world pose (the physics world's colliders)
/// and would rather be told when that pose may have changed than look at every transform each step.
/// </summary>
internal interface ITransformWatcher
{
    /// <summary>
    /// The transform's world pose (it or a parent moved) or its object's layer may have changed. Told
    /// once until the world pose is read again: the watcher reads it when it handles the change.
    /// </summary>
    void TransformChanged(Transform transform);
}
