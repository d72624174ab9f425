/*
 * Runs one tutorial stage: waking looks up the tutorial above it, then Activate and Complete each
 * invoke the configured event, log if that tutorial asks for it, and raise the matching code
 * event.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>One stage of a tutorial; its own scene logic or a tutorial button completes it.</summary>
public partial class TutorialStage : Behaviour
{
    public StageEvents events = new();

    [NotCloned] public TutorialBehaviour? tutorial;

    public bool IsActive { get; protected set; }

    public event Action? onActivate;

    public event Action? onComplete;

    protected override void OnWake()
    {
        tutorial = GetAbove<TutorialBehaviour>();
        // Invoked after the lookup, so init handlers can already read tutorial.
        events.init.Invoke();
    }

    public virtual void Activate()
    {
        events.activate.Invoke();
        if (tutorial is { logStates: true }) Log.Info("Activate stage {0}", SceneObject.Name);
        onActivate?.Invoke();
        IsActive = true;
    }

    public virtual void Complete()
    {
        events.complete.Invoke();
        if (tutorial is { logStates: true }) Log.Info("Complete stage {0}", SceneObject.Name);
        // Cleared before onComplete, so a handler that activates this stage again leaves it
        // active.
        IsActive = false;
        onComplete?.Invoke();
    }
}
