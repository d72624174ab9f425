using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// Who may set off a zone that acts for the local player: his current car while he sits in it, the
/// current car driven or parked, or the walking player himself. Traffic, parked catalogue cars, AI
/// racers and other players' copies are none of these. Owners are the objects
/// <see cref="CarZoneOccupancy.OwnerOf"/> gives. Without a <see cref="GameController"/> nothing passes.
/// </summary>
public static class PlayerZoneFilter
{
    /// <summary>The current car's object while the player sits in it; otherwise none.</summary>
    public static SceneObject? DrivenCar
    {
        get
        {
            var game = Live;
            return game != null && game.IsPlayerInCar ? game.CurrentCar?.gameObject : null;
        }
    }

    /// <summary>The current car's object, driven or parked; none without one.</summary>
    public static SceneObject? CurrentCar => Live?.CurrentCar?.gameObject;

    /// <summary>The walking player's object while he is on foot; none while he sits in a car.</summary>
    public static SceneObject? Walker
    {
        get
        {
            var game = Live;
            return game != null && !game.IsPlayerInCar ? game.player?.SceneObject : null;
        }
    }

    /// <summary>Whether <paramref name="owner"/> is the car the player is driving now.</summary>
    public static bool IsDrivenCar(SceneObject? owner) => owner != null && owner == DrivenCar;

    /// <summary>Whether <paramref name="owner"/> is the current car, with the player in it or not.</summary>
    public static bool IsCurrentCar(SceneObject? owner) => owner != null && owner == CurrentCar;

    /// <summary>Whether <paramref name="owner"/> is the player on foot.</summary>
    public static bool IsWalker(SceneObject? owner) => owner != null && owner == Walker;

    private static GameController? Live
    {
        get
        {
            var game = GameController.Instance;
            return game != null && !game.IsDestroyed ? game : null;
        }
    }
}
