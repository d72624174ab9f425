namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>The kind of mission: a bit index into a scene-wide mission object's mask.</summary>
    public enum Type
    {
        MAIN = 0,
        SIDE = 1,
    }
}
