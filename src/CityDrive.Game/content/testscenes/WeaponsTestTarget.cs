using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// A plain target of the weapons test: counts what hits it and, at the first hit, switches off the part
/// that was hit (a plate collected, a pane broken) and switches on what shows the result.
/// </summary>
public sealed class WeaponsTestTarget : Behaviour, Hittable
{
    /// <summary>What goes when hit (none: this object).</summary>
    public SceneObject? hitPart;

    /// <summary>What appears when hit (a broken frame, a score plate).</summary>
    public SceneObject? afterHit;

    public int hits;

    public static int TotalHits { get; private set; }

    public void Hit(Weapon weapon, SceneObject hitter)
    {
        hits++;
        TotalHits++;
        Log.Info("Weapons test: {0} hit by {1}", SceneObject.Name, weapon.id);
        afterHit?.SetLive(true);
        (hitPart ?? SceneObject).SetLive(false);
    }
}
