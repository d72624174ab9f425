/*
 * Runs the stages found at wake in list order, listening to one stage at a time. Starting
 * activates stage 0; each completion signal moves on to the next stage or, after the last,
 * finishes the tutorial. Finishing stores a flag under prefsTag, which NeedToStart reads here and
 * in tutorials that depend on this one.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>
/// A tutorial: its stages (on its object and below) run one after another; completion stores its viewed
/// flag, so it runs once, and start conditions chain it to other tutorials.
/// </summary>
public class TutorialBehaviour : Behaviour
{
    public const int STAGE_UNDEFINED = -1;

    public StageEvents events = new();
    public string prefsTag = "tutorial";
    public bool logStates;
    public bool runOnStart;
    public bool depended;
    public string dependedTutorialId = "";
    public bool hyerarhycal;
    public TutorialBehaviour? previous;

    [NotCloned] public TutorialStage[] tutorialStages = [];
    [NotCloned] public int currentStageIndex = STAGE_UNDEFINED;

    [NotCloned] private Action? stageCompleted;
    [NotCloned] private TutorialStage? listened;

    public bool IsActive { get; protected set; }

    public TutorialCanvas? canvas { get; protected set; }

    public bool IsViewed
    {
        get => GameData.GetInt(prefsTag, 0) == 1;
        set => GameData.SetInt(prefsTag, value ? 1 : 0);
    }

    public static bool IsTutorialViewed(string id) => GameData.GetInt(id, 0) == 1;

    /// <summary>
    /// Each enabled condition must hold. With hyerarhycal set, a missing or destroyed previous
    /// tutorial blocks the start.
    /// </summary>
    public bool NeedToStart =>
        !IsViewed
        && (!hyerarhycal || previous is { IsDestroyed: false } && previous.IsViewed)
        && (!depended || IsTutorialViewed(dependedTutorialId));

    protected override void OnWake()
    {
        canvas = SceneObject.FindFirst<TutorialCanvas>(includeInactive: true);
        var found = new List<TutorialStage>();
        SceneObject.GetAllBelow(found);
        tutorialStages = found.ToArray();
        events.init.Invoke();
    }

    protected override void OnFirstFrame()
    {
        // NeedToStart is checked only here; a direct call to StartTutorial runs even a viewed
        // tutorial.
        if (runOnStart && NeedToStart) StartTutorial();
    }

    public virtual void StartTutorial()
    {
        // A second start would run the first stage again over the one showing.
        if (IsActive) return;
        IsActive = true;
        events.activate.Invoke();
        if (tutorialStages.Length == 0) CompleteTutorial();
        else SetCurrentStage(0);
    }

    public virtual void CompleteTutorial()
    {
        StopListening();
        IsActive = false;
        // The flag is stored before the event is raised, so a listener that checks a dependent
        // tutorial's NeedToStart already sees this one as viewed.
        IsViewed = true;
        events.complete.Invoke();
    }

    /// <summary>
    /// The index must lie within tutorialStages; it is not clamped.
    /// </summary>
    public void SetCurrentStage(int index)
    {
        StopListening();
        currentStageIndex = index;
        var stage = tutorialStages[index];
        stageCompleted ??= OnStageCompleted;
        stage.onComplete += stageCompleted;
        // Index, subscription and listened are set before Activate, so a stage that completes
        // during that call still advances correctly.
        listened = stage;
        stage.Activate();
    }

    private void OnStageCompleted()
    {
        StopListening();
        // With three stages, finishing index 1 starts index 2; finishing index 2 completes the
        // tutorial.
        if (currentStageIndex + 1 < tutorialStages.Length) SetCurrentStage(currentStageIndex + 1);
        else CompleteTutorial();
    }

    private void StopListening()
    {
        // Clearing listened makes a repeated call do nothing.
        if (listened != null && stageCompleted != null) listened.onComplete -= stageCompleted;
        listened = null;
    }
}
