using CityDrive.Platform.Core;

namespace CityDrive.Platform.Animation;

/// <summary>
/// Evaluates every running figure once a frame, in a phase of its own after the per-frame steps and
/// before the late steps, so late steps (cameras, hands holding things) see this frame's poses.
/// </summary>
public sealed class AnimationWorld : IFrameSystem
{
    private readonly List<FigureAnimation> figures = new();

    public int FigureCount => figures.Count;

    internal void Add(FigureAnimation figure)
    {
        figure.Slot = figures.Count;
        figures.Add(figure);
    }

    internal void Remove(FigureAnimation figure)
    {
        var i = figure.Slot;
        if (i < 0 || i >= figures.Count || figures[i] != figure) return;
        var last = figures[^1];
        figures[i] = last;
        last.Slot = i;
        figures.RemoveAt(figures.Count - 1);
        figure.Slot = -1;
    }

    public void Run()
    {
        var dt = Engine.Time.Delta;
        for (var i = 0; i < figures.Count; i++) figures[i].Evaluate(dt);
    }
}
