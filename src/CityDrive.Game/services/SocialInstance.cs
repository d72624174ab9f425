using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>The games-services component: sign-in, achievements, leaderboards.</summary>
/// <remarks>Only the sign-in state is here so far; the service comes with the platform services.</remarks>
public class SocialInstance : Behaviour
{
    /// <summary>Whether the local user is signed in to the games services.</summary>
    public static bool Authentificated { get; internal set; }
}
