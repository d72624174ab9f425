using CityDrive.Platform.Rendering;

namespace CityDrive.Game.garage;

/// <summary>A body material and whether the body paint tints it.</summary>
[Serializable]
public class MaterialConfig : BaseConfig
{
    public Material? material;
    public bool colorable;
}
