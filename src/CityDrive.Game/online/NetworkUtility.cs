using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.online;

/// <summary>What online play needs to know of the signed-in games-services account.</summary>
public class NetworkUtility : Behaviour
{
    /// <summary>
    /// The signed-in user's e-mail address; empty when nobody is signed in or the account has none.
    /// The address is personal: it is compared, never written to a log.
    /// </summary>
    public static string GetUserEmail()
    {
        if (!SocialInstance.Authentificated) return "";
        return PlatformServices.GamesServices.LocalUser?.Email ?? "";
    }
}
