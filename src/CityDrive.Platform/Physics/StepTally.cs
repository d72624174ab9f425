using System.Diagnostics;

namespace CityDrive.Platform.Physics;

/// <summary>
/// What a world's fixed steps went through, summed while <see cref="Enabled"/>: how many bodies,
/// shapes, pairs, pushes and queries each step met, and how long each stage took. For benches asking
/// where a step's time goes; off, a step tests the flag and nothing more (the query counts are plain
/// increments either way).
/// </summary>
internal sealed class StepTally
{
    /// <summary>The library's stages of a step, by <see cref="Jitter2.World.Timings"/>, then the broad phase's by its own.</summary>
    internal static readonly string[] LibraryStages =
    [
        "library: pre-step", "library: narrow phase", "library: new arbiters", "library: reorder contacts",
        "library: sleep check", "library: solve", "library: broken arbiters", "library: update contacts",
        "library: update bodies", "library: broad phase", "library: post-step",
    ];

    internal static readonly string[] OwnStages =
    [
        "step: transforms in", "step: bodies", "step: wheels", "step: joints", "step: library",
        "step: contacts gathered", "step: poses out", "step: triggers", "step: contact events", "step: callbacks",
    ];

    internal const int BodiesStage = 1, WheelsStage = 2, JointsStage = 3, LibraryStage = 4, GatherStage = 5,
        PosesStage = 6, TriggersStage = 7, EventsStage = 8, CallbacksStage = 9;

    internal bool Enabled;
    internal long Steps;
    internal long Bodies, KinematicBodies, ShapelessKinematicBodies, LibraryBodies, ActiveLibraryBodies;
    internal long Colliders, Triggers, TreeProxies, ActiveTreeProxies, BroadPairs;
    internal long ActiveContacts, ActiveConstraints, Joints, Wheels;
    internal long Teleports, ColliderPushes, ChangedTransforms, PosesWritten;
    internal long TriggerShapesSearched, TriggerCandidates, TriggerOverlapTests, TriggerPairs, ContactPairs;
    internal long SleepingBodies, WheelsOnSleepingBodies;
    internal long Rays, WheelRays, Overlaps, Sweeps;
    internal double WheelRayMs;
    internal long LeavesMet, LeavesTested;
    internal readonly double[] LibraryMs = new double[LibraryStages.Length];
    internal readonly double[] OwnMs = new double[OwnStages.Length];

    private long mark;
    private int stage;

    internal void Clear()
    {
        Steps = Bodies = KinematicBodies = ShapelessKinematicBodies = LibraryBodies = ActiveLibraryBodies = 0;
        Colliders = Triggers = TreeProxies = ActiveTreeProxies = BroadPairs = 0;
        ActiveContacts = ActiveConstraints = Joints = Wheels = 0;
        Teleports = ColliderPushes = ChangedTransforms = PosesWritten = 0;
        TriggerShapesSearched = TriggerCandidates = TriggerOverlapTests = TriggerPairs = ContactPairs = 0;
        SleepingBodies = WheelsOnSleepingBodies = 0;
        Rays = WheelRays = Overlaps = Sweeps = 0;
        WheelRayMs = 0;
        LeavesMet = LeavesTested = 0;
        Array.Clear(LibraryMs);
        Array.Clear(OwnMs);
    }

    /// <summary>Starts timing a step's first stage.</summary>
    internal void Begin()
    {
        stage = 0;
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the stage now running; <paramref name="next"/> runs from now (stages of a substep take turns).</summary>
    internal void EndStage(int next)
    {
        var now = Stopwatch.GetTimestamp();
        OwnMs[stage] += (now - mark) * 1000.0 / Stopwatch.Frequency;
        stage = next;
        mark = now;
    }

    internal void AddLibrary(ReadOnlySpan<double> timings)
    {
        for (var i = 0; i < timings.Length && i < LibraryMs.Length; i++) LibraryMs[i] += timings[i];
    }
}
