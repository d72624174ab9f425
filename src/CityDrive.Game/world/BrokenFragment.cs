/*
 * Brokable switches the piece's object on at a break and off at a reset. Each switch-on stills the
 * body and starts the timer; each switch-off, by timer or reset, restores the pose saved at wake.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using System.Collections;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>One piece of a broken object: it falls freely, vanishes after 30 s and is back at its place for the next break.</summary>
public sealed class BrokenFragment : Behaviour
{
    public const float LIFE_TIME = 30f;
    public const float MASS = 0.1f;

    [NotCloned] public Vector3 originPos;
    [NotCloned] public Vector3 originEulers;
    [NotCloned] public PhysicsBody? rig;

    [NotCloned] private Routine? life;

    protected override void OnWake()
    {
        // Read before the body is attached, so its physics cannot have shifted the pose.
        originPos = Transform.Position;
        originEulers = Transform.Angles;
        rig = SceneObject.Attach<PhysicsBody>();
        rig.Mass = MASS;
    }

    protected override void OnEnabled()
    {
        if (rig != null)
        {
            rig.ResetInertia();
            rig.Velocity = Vector3.Zero;
            rig.AngularVelocity = Vector3.Zero;
            rig.IsKinematic = false;
        }
        life = StartRoutine(Life(LIFE_TIME));
    }

    private IEnumerator Life(float seconds)
    {
        yield return Wait.Seconds(seconds);
        // Leads to OnDisabled, which puts the piece back.
        SceneObject.SetLive(false);
    }

    protected override void OnDisabled()
    {
        // After an early reset, a timer left running could cut the next break's 30 s short.
        StopRoutine(life);
        life = null;
        Transform.Position = originPos;
        Transform.Angles = originEulers;
    }
}
