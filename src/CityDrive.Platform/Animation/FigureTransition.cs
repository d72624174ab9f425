namespace CityDrive.Platform.Animation;

/// <summary>A way from one state (or from any) to another when all its conditions hold.</summary>
public sealed class FigureTransition
{
    internal FigureTransition(FigureState? from, FigureState to, float fade, float exitTime, StateCondition[] conditions)
    {
        From = from;
        To = to;
        Fade = fade;
        ExitTime = exitTime;
        Conditions = conditions;
        Slots = new int[conditions.Length];
    }

    /// <summary>None: from any state.</summary>
    public FigureState? From { get; }

    public FigureState To { get; }

    /// <summary>Cross-fade seconds.</summary>
    public float Fade { get; }

    /// <summary>Share of the source clip that must have played first; negative for none.</summary>
    public float ExitTime { get; }

    public StateCondition[] Conditions { get; }

    internal int[] Slots { get; }
}
