/*
 * Names the choices that SetCarMaterialType turns into a body material.
 */
namespace CityDrive.Game.foundation;

public partial class DebugScreen
{
    public enum CarMaterial
    {
        SIMPLE = 0,
        MEDIUM = 1,
        HEAVY = 2,
    }
}
