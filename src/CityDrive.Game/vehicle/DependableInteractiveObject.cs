namespace CityDrive.Game.vehicle;

/// <summary>An interactive object that drives the visibility of the thumbs depending on it.</summary>
public class DependableInteractiveObject : InteractiveObject
{
    public List<DependedInteractiveThumb> dependedObjects = new();

    /// <summary>Adds the thumb once; true when it was there already.</summary>
    public virtual bool AttachDependedThumb(DependedInteractiveThumb thumb)
    {
        if (dependedObjects.Contains(thumb)) return true;
        dependedObjects.Add(thumb);
        return false;
    }

    /// <summary>Removes the thumb; true when it was in the list.</summary>
    public virtual bool DetachDependedThumb(DependedInteractiveThumb thumb) => dependedObjects.Remove(thumb);
}
