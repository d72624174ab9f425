using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>A camera circling its target at a fixed height and distance, looking at it.</summary>
public class OrbitViewCamera : Behaviour
{
    public Transform? target;
    public float rotationVerticalAngle = 30f;
    public float rotationSpeed = 10f;
    public float rotationDistance = 6f;

    [NotCloned] public Transform? self;

    public float CurrentAngle { get; set; }

    /// <summary>A little above the target, where the eye rests on a car.</summary>
    public Vector3 Center => target != null && !target.SceneObject.IsDestroyed ? target.Position + new Vector3(0f, 0.7f, 0f) : Vector3.Zero;

    protected override void OnWake() => self = Transform;

    protected override void OnFrame()
    {
        CurrentAngle += Engine.Time.Delta * rotationSpeed;
        var along = Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(rotationVerticalAngle, CurrentAngle, 0f));
        var me = self ?? Transform;
        me.Position = Center - along * rotationDistance;
        if (target != null && !target.SceneObject.IsDestroyed) me.LookAt(target.Position);
    }
}
