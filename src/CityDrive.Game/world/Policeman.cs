using CityDrive.Game.foundation;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// The policeman of a <see cref="PolicePost"/>: stands, raises his hand at a stop, and reports a hit to
/// the post. His figure (<see cref="PolicemanBody"/>) falls as a ragdoll when a car strikes him.
/// </summary>
public class Policeman : Behaviour, Hittable
{
    public int defaultStage = AnimationUtil.STAGE_IDLE;
    public int caughtStage = AnimationUtil.STAGE_SIT;

    [NotCloned] private FigureAnimation? animator;
    [NotCloned] private PolicePost? post;
    [NotCloned] private int stage = -1;

    public FigureAnimation? Animator => animator;

    protected override void OnWake()
    {
        animator = SceneObject.GetBelow<FigureAnimation>(includeInactive: true);
        post = GetAbove<PolicePost>();
    }

    public void Hit(Weapon weapon, SceneObject hitter) => post?.OnPolicemanHit();

    /// <summary>The player's car knocked him down: a hit on the policeman like a weapon's.</summary>
    public void OnKnockedDownByPlayer() => post?.OnPolicemanHit();

    public void OnCaughtCriminal() => SetStage(caughtStage);

    public void OnReleased() => SetStage(defaultStage);

    /// <summary>Gives the pose the post last asked for again (getting up resets the figure to standing).</summary>
    public void ApplyStage()
    {
        if (stage >= 0) animator?.SetWholeNumber(AnimationUtil.STAGE_TAG, stage);
    }

    private void SetStage(int value)
    {
        stage = value;
        animator?.SetWholeNumber(AnimationUtil.STAGE_TAG, value);
    }
}
