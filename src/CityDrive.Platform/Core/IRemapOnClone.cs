namespace CityDrive.Platform.Core;

/// <summary>
/// A value held by a component field that knows how to copy itself when its component is cloned
/// (scene-bound events copy their listeners with remapped targets and drop run-time delegates).
/// </summary>
public interface IRemapOnClone
{
    object CloneRemapped(CloneMap map);
}
