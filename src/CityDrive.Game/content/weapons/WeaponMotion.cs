using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.weapons;

/// <summary>
/// The weapons' pose graphs: at rest, "fire" plays the shot (a gun's recoil and return with the slide
/// or hammer, a melee weapon's swing arc) and "reload" the reload (the gun tipped down, the magazine or
/// drum dropped and put back). Angles are degrees about the part's own axes; −x lifts a muzzle.
/// </summary>
public static class WeaponMotion
{
    public const string FireCue = "fire";
    public const string ReloadCue = "reload";

    /// <summary>The pistol's graph: a quick kick with the slide run back.</summary>
    public static FigureGraph Pistol(float fireLength, float reloadLength) =>
        Firearm(fireLength, reloadLength, kick: 14f, back: 0.028f, moving: WeaponModels.Slide, movingBack: 0.032f, dip: 0.11f);

    /// <summary>The revolver's graph: a heavier kick with the hammer falling, the drum swung out to reload.</summary>
    public static FigureGraph Revolver(float fireLength, float reloadLength) =>
        Firearm(fireLength, reloadLength, kick: 24f, back: 0.04f, moving: WeaponModels.Hammer, movingBack: 0f, dip: 0.035f);

    /// <summary>A melee weapon's graph: the swing arc down and across, then back to the ready pose.</summary>
    public static FigureGraph Melee(float swingLength)
    {
        var g = Base();
        var fire = new PoseClip("Swing", swingLength, loop: false);
        var swing = fire.Track(WeaponModels.Swing);
        var strike = swingLength * 0.4f;
        swing.RotationX = new Curve((0f, 0f), (swingLength * 0.15f, -18f), (strike, 52f), (swingLength, 0f));
        swing.RotationY = new Curve((0f, 0f), (swingLength * 0.15f, 10f), (strike, -44f), (swingLength, 0f));
        swing.PositionX = new Curve((0f, 0f), (strike, -0.12f), (swingLength, 0f));
        swing.PositionZ = new Curve((0f, 0f), (strike, 0.1f), (swingLength, 0f));
        var reload = new PoseClip("Ready", 0.3f, loop: false);
        reload.Track(WeaponModels.Swing).RotationX = new Curve((0f, 0f), (0.15f, -8f), (0.3f, 0f));
        return Finish(g, fire, reload);
    }

    private static FigureGraph Firearm(float fireLength, float reloadLength, float kick, float back, string moving, float movingBack, float dip)
    {
        var g = Base();
        var fire = new PoseClip("Fire", fireLength, loop: false);
        var recoil = fire.Track(WeaponModels.Recoil);
        var peak = MathF.Min(0.04f, fireLength * 0.25f);
        recoil.RotationX = new Curve((0f, 0f), (peak, -kick), (fireLength, 0f));
        recoil.PositionZ = new Curve((0f, 0f), (peak, -back), (fireLength, 0f));
        recoil.PositionY = new Curve((0f, 0f), (peak, back * 0.35f), (fireLength, 0f));
        var part = fire.Track(moving);
        if (movingBack > 0f) part.PositionZ = new Curve((0f, 0f), (peak * 0.6f, -movingBack), (fireLength * 0.7f, 0f));
        else part.RotationX = new Curve((0f, -35f), (peak * 0.5f, 20f), (fireLength, 0f));

        var reload = new PoseClip("Reload", reloadLength, loop: false);
        var tip = reload.Track(WeaponModels.Recoil);
        tip.RotationX = new Curve((0f, 0f), (reloadLength * 0.2f, 28f), (reloadLength * 0.8f, 28f), (reloadLength, 0f));
        tip.RotationZ = new Curve((0f, 0f), (reloadLength * 0.2f, -22f), (reloadLength * 0.8f, -22f), (reloadLength, 0f));
        var mag = reload.Track(WeaponModels.Magazine);
        if (dip > 0.05f) mag.PositionY = new Curve((0f, 0f), (reloadLength * 0.25f, 0f), (reloadLength * 0.4f, -dip), (reloadLength * 0.6f, -dip), (reloadLength * 0.75f, 0f));
        else
        {
            // The drum swings out to the left and back.
            mag.PositionX = new Curve((0f, 0f), (reloadLength * 0.25f, 0f), (reloadLength * 0.35f, -dip), (reloadLength * 0.7f, -dip), (reloadLength * 0.8f, 0f));
            mag.RotationZ = new Curve((0f, 0f), (reloadLength * 0.35f, 0f), (reloadLength * 0.7f, 720f), (reloadLength * 0.8f, 720f));
        }
        return Finish(g, fire, reload);
    }

    private static FigureGraph Base()
    {
        var g = new FigureGraph();
        g.AddParameter(FireCue, ParameterKind.Cue);
        g.AddParameter(ReloadCue, ParameterKind.Cue);
        return g;
    }

    // At rest first (the entry), then the shot and the reload, each back to rest when it has played.
    private static FigureGraph Finish(FigureGraph g, PoseClip fire, PoseClip reload)
    {
        var idle = g.AddState("Idle");
        var shot = g.AddState("Fire", fire);
        var reloading = g.AddState("Reload", reload);
        g.AddTransition(null, reloading, 0.05f, -1f, new StateCondition(ReloadCue, ConditionTest.Cued));
        g.AddTransition(null, shot, 0.02f, -1f, new StateCondition(FireCue, ConditionTest.Cued));
        g.AddTransition(shot, idle, 0.05f, 1f);
        g.AddTransition(reloading, idle, 0.08f, 1f);
        return g;
    }
}
