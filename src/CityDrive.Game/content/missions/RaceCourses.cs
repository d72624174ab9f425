using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.content.missions;

/// <summary>The four races' layouts on a city plan, each from its own streets.</summary>
public static class RaceCourses
{
    public const int CircuitRacers = 4;
    public const int DragRacers = 2;
    public const int TimeTrialRacers = 1;
    public const int NightRacers = 4;

    /// <summary>The time trial's corners, from the plaza: a loop west of downtown, clear of the circuit's streets.</summary>
    public static readonly Vector2[] TimeTrialCorners =
    [
        new(-120f, -60f), new(-120f, 200f), new(-420f, 200f), new(-420f, -60f),
    ];

    /// <summary>The night circuit's corners, from the plaza: a tighter loop north-west of it.</summary>
    public static readonly Vector2[] NightCorners =
    [
        new(-60f, 240f), new(200f, 240f), new(200f, 420f), new(-60f, 420f),
    ];

    public static RaceLayout Circuit(CityPlan plan, NavigationMesh roads) => RaceRoutes.Circuit(plan, roads, CircuitRacers);

    public static RaceLayout Drag(CityPlan plan) => RaceRoutes.Drag(plan, DragRacers);

    /// <summary>
    /// The time trial's bends are asked for at this lateral grip, a little over the circuits': at the
    /// circuits' 0.8 an AI car lapped it 16 % slower than a tidy driver on its wide corners (bench
    /// `-- races time_trial`).
    /// </summary>
    public const float TimeTrialBendGrip = 0.85f;

    public static RaceLayout TimeTrial(CityPlan plan, NavigationMesh roads) => RaceRoutes.Loop(plan, roads, Around(plan, TimeTrialCorners), TimeTrialRacers, TimeTrialBendGrip);

    public static RaceLayout Night(CityPlan plan, NavigationMesh roads) => RaceRoutes.Loop(plan, roads, Around(plan, NightCorners), NightRacers);

    /// <summary>The plaza's centre: the middle of downtown, where the corners are reckoned from.</summary>
    public static Vector2 Downtown(CityPlan plan)
    {
        var plaza = plan.Blocks.Find(b => b.Kind == CityBlockKind.Plaza) ?? plan.Blocks[0];
        return plaza.Center;
    }

    private static Vector2[] Around(CityPlan plan, Vector2[] corners)
    {
        var centre = Downtown(plan);
        var at = new Vector2[corners.Length];
        for (var i = 0; i < corners.Length; i++) at[i] = centre + corners[i];
        return at;
    }
}
