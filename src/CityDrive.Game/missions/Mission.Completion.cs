namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>Raised when any mission is completed successfully for the first time.</summary>
    public static event Action<Mission>? onComplete;

    /// <summary>Drops every completion listener (tests start without those of scenes an engine reset left behind).</summary>
    internal static void RemoveCompletionHandlers() => onComplete = null;

    /// <summary>Tells every listener that <paramref name="mission"/> was completed for the first time.</summary>
    protected static void RaiseComplete(Mission mission)
    {
        var handlers = onComplete;
        if (handlers == null) return;
        // One failing listener (a popup, the showroom) must not keep the others or the finish's save from running.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Mission>)d)(mission); }
            catch (Exception e) { ReportHandler(nameof(onComplete), e); }
        }
    }
}
