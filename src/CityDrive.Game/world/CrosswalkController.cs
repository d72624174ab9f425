/*
 * Drives a junction's phases with a routine that runs while the behaviour is enabled. Waking sets
 * the starting lights and marks the phases' road points as crosswalks; enabling starts Cycle,
 * which alone moves currentPhaseIndex, and disabling stops it. The index outlives a stop, so the
 * next run opens with a full green for the phase it had reached.
 */
using System.Collections;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>
/// A signalled junction: cycles its phases on a fixed timetable, one green at a time, with a yellow
/// before and after each green and an all-red gap between phases.
/// </summary>
public partial class CrosswalkController : Behaviour
{
    public float phaseTime = 15f;
    public float phaseChangeTime = 3f;
    public List<PhaseConfig> phases = new();

    private int currentPhaseIndex;
    [NotCloned] private WaitSeconds? green;
    [NotCloned] private WaitSeconds? yellow;
    [NotCloned] private WaitSeconds? gap;

    public PhaseConfig? CurrentPhase => phases.Count == 0 ? null : phases[currentPhaseIndex];

    public CityLifeSettings? Settings => CityLifeSettings.Instance;

    public AxisBox Bounds => CalculateBounds();

    protected override void OnWake()
    {
        for (var i = 0; i < phases.Count; i++)
        {
            var phase = phases[i];
            phase.SetCurrentState(i == currentPhaseIndex ? CrosswalkPhaseState.GREEN : CrosswalkPhaseState.RED);
            for (var k = 0; k < phase.points.Count; k++)
                if (phase.points[k] != null) phase.points[k].IsCrosswalk = true;
        }
    }

    // A junction without phases has nothing to cycle.
    protected override void OnEnabled()
    {
        if (phases.Count == 0) return;
        StartRoutine(Cycle());
    }

    protected override void OnDisabled() => StopAllRoutines();

    private IEnumerator Cycle()
    {
        green ??= new WaitSeconds(0f);
        yellow ??= new WaitSeconds(0f);
        gap ??= new WaitSeconds(0f);
        // The index is kept from an earlier run and the list may be shorter now: index 2 with two
        // phases starts again at 0.
        if (currentPhaseIndex >= phases.Count) currentPhaseIndex = 0;
        for (var i = 0; i < phases.Count; i++)
            phases[i].SetCurrentState(i == currentPhaseIndex ? CrosswalkPhaseState.GREEN : CrosswalkPhaseState.RED);
        green.Seconds = phaseTime;
        yield return green;
        while (true)
        {
            // Durations are read again each round, so a changed field takes effect from the next
            // one. With 15 and 3 a round lasts 3 + 1.5 + 3 + 15 = 22.5 seconds.
            yellow.Seconds = phaseChangeTime;
            gap.Seconds = phaseChangeTime * 0.5f;
            green.Seconds = phaseTime;
            phases[currentPhaseIndex].SetCurrentState(CrosswalkPhaseState.YELLOW);
            yield return yellow;
            phases[currentPhaseIndex].SetCurrentState(CrosswalkPhaseState.RED);
            yield return gap;
            // Moves on only after the gap, when the old phase is already red; with three phases, 2
            // wraps to 0.
            currentPhaseIndex = (currentPhaseIndex + 1) % phases.Count;
            phases[currentPhaseIndex].SetCurrentState(CrosswalkPhaseState.YELLOW);
            yield return yellow;
            phases[currentPhaseIndex].SetCurrentState(CrosswalkPhaseState.GREEN);
            yield return green;
        }
    }

    /// <summary>The box round every road point of every phase (an editor aid).</summary>
    public AxisBox CalculateBounds()
    {
        // The zero box means no point found yet: the first live point replaces it, and without one
        // it is returned as it is.
        var box = new AxisBox(Vector3.Zero, Vector3.Zero);
        foreach (var phase in phases)
        foreach (var point in phase.points)
        {
            if (point == null || point.IsDestroyed) continue;
            var p = point.Transform.Position;
            if (box.Center == Vector3.Zero) box = new AxisBox(p, p);
            box = box.Include(p);
        }
        return box;
    }
}
