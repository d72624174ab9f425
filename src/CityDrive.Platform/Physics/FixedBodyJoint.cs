using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace CityDrive.Platform.Physics;

/// <summary>Holds the two bodies together as they are when the joint forms.</summary>
public sealed class FixedBodyJoint : BodyJoint
{
    private protected override void Form(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld)
    {
        Ball(w, body1, body2, anchorWorld, connectedWorld);
        var angle = Make<FixedAngle>(w, body1, body2);
        angle.Initialize();
        Angular.Add(angle);
    }
}
