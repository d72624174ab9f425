using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

/// <summary>A behaviour that writes every step it gets into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>Where probes made during the current test write; set before adding them.</summary>
    public static List<string> SharedJournal = new();

    public List<string> Journal = SharedJournal;
    public string Label = NextLabel;

    /// <summary>The label the next probe takes (wake already writes under it).</summary>
    public static string NextLabel = "p";
    public Action<Probe>? OnFrameAction;

    protected override void OnWake() => Journal.Add(Label + ".wake");
    protected override void OnEnabled() => Journal.Add(Label + ".enable");
    protected override void OnFirstFrame() => Journal.Add(Label + ".first");
    protected override void OnFixedStep() => Journal.Add(Label + ".fixed");
    protected override void OnFrame()
    {
        Journal.Add(Label + ".frame");
        OnFrameAction?.Invoke(this);
    }
    protected override void OnLateStep() => Journal.Add(Label + ".late");
    protected override void OnInterfaceStep() => Journal.Add(Label + ".ui");
    protected override void OnDisabled() => Journal.Add(Label + ".disable");
    protected override void OnDestroyed() => Journal.Add(Label + ".destroy");

    public static Probe On(SceneObject obj, string label, List<string> journal)
    {
        SharedJournal = journal;
        NextLabel = label;
        var p = obj.Attach<Probe>();
        p.Label = label;
        p.Journal = journal;
        return p;
    }
}
