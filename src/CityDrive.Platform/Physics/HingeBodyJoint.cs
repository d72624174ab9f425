using System.Numerics;
using CityDrive.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace CityDrive.Platform.Physics;

/// <summary>Lets the body turn about one axis through the anchor, optionally between two angles (degrees from where it formed).</summary>
public sealed class HingeBodyJoint : BodyJoint
{
    private Vector3 axis = Vector3.UnitX;
    private bool useLimits;
    private float minAngle = -45f;
    private float maxAngle = 45f;

    /// <summary>The hinge axis in this object's space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Invalidate();
        }
    }

    public bool HasLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            Invalidate();
        }
    }

    public float MinAngle
    {
        get => minAngle;
        set
        {
            minAngle = value;
            Invalidate();
        }
    }

    public float MaxAngle
    {
        get => maxAngle;
        set
        {
            maxAngle = value;
            Invalidate();
        }
    }

    /// <summary>The turn about the axis since the joint formed, in degrees.</summary>
    public float Angle => hinge?.IsValid == true ? hinge.Angle.Degree : 0f;

    [NotCloned] private HingeAngle? hinge;

    private protected override void Form(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld)
    {
        Ball(w, body1, body2, anchorWorld, connectedWorld);
        hinge = Make<HingeAngle>(w, body1, body2);
        var limit = useLimits ? AngularLimit.FromDegree(MathF.Min(minAngle, maxAngle), MathF.Max(minAngle, maxAngle)) : AngularLimit.Full;
        hinge.Initialize(J(WorldAxis(axis)), limit);
        Angular.Add(hinge);
    }
}
