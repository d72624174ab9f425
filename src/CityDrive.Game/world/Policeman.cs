using CityDrive.Game.foundation;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>The policeman of a <see cref="PolicePost"/>: stands, raises his hand at a stop, and reports a hit to the post.</summary>
public class Policeman : Behaviour, Hittable
{
    public int defaultStage = AnimationUtil.STAGE_IDLE;
    public int caughtStage = AnimationUtil.STAGE_SIT;

    [NotCloned] private FigureAnimation? animator;
    [NotCloned] private PolicePost? post;

    public FigureAnimation? Animator => animator;

    protected override void OnWake()
    {
        animator = SceneObject.GetBelow<FigureAnimation>(includeInactive: true);
        post = GetAbove<PolicePost>();
    }

    public void Hit(Weapon weapon, SceneObject hitter) => post?.OnPolicemanHit();

    public void OnCaughtCriminal() => animator?.SetWholeNumber(AnimationUtil.STAGE_TAG, caughtStage);

    public void OnReleased() => animator?.SetWholeNumber(AnimationUtil.STAGE_TAG, defaultStage);
}
