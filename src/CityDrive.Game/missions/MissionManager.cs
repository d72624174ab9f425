using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>The missions of a scene and the one that runs.</summary>
public class MissionManager : Behaviour
{
    /// <summary>Every mission of the scene, in the manager's order.</summary>
    public List<Mission> missions = new();

    /// <summary>The scene's mission manager; none in scenes without missions.</summary>
    public static MissionManager? Instance { get; private set; }

    /// <summary>The mission that runs; none when no mission runs.</summary>
    public Mission? ActiveMission { get; protected set; }

    protected override void OnWake() => Instance = this;

    /// <summary>Forgets the scene's manager: a test engine's reset drops scenes without destroying them.</summary>
    internal static void ResetForTests() => Instance = null;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }
}
