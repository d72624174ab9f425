using System.Collections;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.vehicle;

/// <summary>A car's tow hitch: hitching snaps a trailer onto the anchor and joins it to the car's body; unhitching lets it go and eases it half a metre back.</summary>
public class TrailerConnection : Behaviour
{
    public const float MOVE_TRAILER_TIME = 0.3f;

    /// <summary>How far back along its own axis a released trailer is pushed.</summary>
    public const float PUSH_BACK = 0.5f;

    /// <summary>The hitch point; none: the connection's own transform.</summary>
    public Transform? anchor;

    [NotCloned] public ConfigurableBodyJoint? trailerJoint;

    public Trailer? trailer { get; private set; }

    public bool IsTrailerConnected => trailer != null;

    protected override void OnWake() => anchor ??= Transform;

    public void Connect(Trailer? newTrailer)
    {
        // A trailer hanging on another hitch stays there: taking it would leave that hitch holding a
        // trailer it no longer tows.
        if (newTrailer == null || trailer != null || newTrailer.IsConnected) return;
        StopAllRoutines();
        trailer = newTrailer;
        var a = anchor ?? Transform;
        var t = newTrailer.Transform;
        t.SetParent(a.Parent, false);
        t.LocalPosition = a.LocalPosition;
        t.LocalRotation = a.LocalRotation;
        // The body goes with it: left where it stood, the drawn pose would be put back and the joint
        // would fling the trailer at the car.
        if (newTrailer.rigid is { } body)
        {
            body.Position = t.Position;
            body.Rotation = t.Rotation;
        }
        var carBody = Get<PhysicsBody>() ?? GetAbove<PhysicsBody>();
        var joint = newTrailer.joint ?? newTrailer.Get<ConfigurableBodyJoint>();
        trailerJoint = joint;
        if (joint != null)
        {
            joint.AutoPartnerAnchor = false;
            joint.PartnerBody = carBody;
            joint.PartnerAnchor = carBody != null ? carBody.Transform.PointToLocal(a.Position) : a.Position;
            joint.SlideX = joint.SlideY = joint.SlideZ = JointAxisMotion.Locked;
            joint.TurnZ = JointAxisMotion.Locked;
            joint.TurnX = JointAxisMotion.Limited;
            joint.TurnY = JointAxisMotion.Limited;
        }
        newTrailer.Enabled = true;
        newTrailer.OnConnected(this);
    }

    public void Disconnect() => Disconnect(null);

    public void Disconnect(Transform? newParent)
    {
        var t = trailer;
        if (t == null) return;
        StopAllRoutines();
        t.Transform.SetParent(newParent, true);
        StartRoutine(Push(t));
        var joint = trailerJoint ?? t.joint;
        if (joint != null)
        {
            joint.PartnerBody = null;
            joint.PartnerAnchor = Vector3.Zero;
            joint.SlideX = joint.SlideY = joint.SlideZ = JointAxisMotion.Free;
            joint.TurnX = joint.TurnY = joint.TurnZ = JointAxisMotion.Free;
        }
        t.OnDisconnected(this);
        t.Enabled = false;
        trailer = null;
        trailerJoint = null;
    }

    private static IEnumerator Push(Trailer t)
    {
        yield return null;
        var time = MOVE_TRAILER_TIME;
        var target = t.Transform.Position - t.Transform.Forward * PUSH_BACK;
        while (time >= 0f)
        {
            if (t.IsDestroyed) yield break;
            var at = Vector3.Lerp(t.Transform.Position, target, MathUtil.Saturate(1f - time / MOVE_TRAILER_TIME));
            if (t.rigid is { IsDestroyed: false } body) body.Position = at;
            else t.Transform.Position = at;
            yield return null;
            time -= Engine.Time.Delta;
        }
    }
}
