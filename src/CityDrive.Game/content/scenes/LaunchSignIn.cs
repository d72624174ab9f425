using CityDrive.Game.services;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// Starts the sign-in as the launch scene comes up rather than on its first frame: the answer then
/// arrives in that first frame, and the launch's two seconds after it count from there. Placed last in
/// the scene, so that every display of the sign-in is already listening when it starts.
/// </summary>
public class LaunchSignIn : Behaviour
{
    public SocialHelper? helper;

    /// <summary>Puts one in the scene being built, starting the sign-in through <paramref name="social"/>.</summary>
    public static void Place(SocialHelper social) => new SceneObject("Sign-in").Attach<LaunchSignIn>().helper = social;

    protected override void OnWake() => helper?.Connect();
}
