namespace CityDrive.Game.foundation;

public static partial class SocialCloud
{
    /// <summary>The result codes of a cloud request.</summary>
    public enum Status
    {
        Success = 1,
        TimeoutError = -1,
        InternalError = -2,
        AuthenticationError = -3,
        BadInputError = -4,
    }
}
