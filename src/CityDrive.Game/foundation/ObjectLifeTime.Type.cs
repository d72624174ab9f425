namespace CityDrive.Game.foundation;

public partial class ObjectLifeTime
{
    /// <summary>What happens to the object when its life ends.</summary>
    public enum Type
    {
        DEACTIVATE = 0,
        DESTROY = 1,
    }
}
