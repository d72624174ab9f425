namespace CityDrive.Game.foundation;

/// <summary>Names and values shared by the animator setups of people.</summary>
public static class AnimationUtil
{
    /// <summary>The integer animator parameter that selects a person's pose.</summary>
    public const string STAGE_TAG = "stage";

    /// <summary>The animator trigger that makes a knocked-down person get up.</summary>
    public const string AWAKE_TRIGGER = "awake";

    public const int STAGE_IDLE = 0;
    public const int STAGE_SIT = 1;
    public const int STAGE_ENGRY = 2;
    public const int STAGE_HELLO = 3;
    public const int STAGE_DEAD = -1;
}
