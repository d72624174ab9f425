/*
 * Drives a physics body round a closed list of points, with the steering split between two steps.
 * OnFixedStep measures the vector to the target, picks the next point when close, and pushes along
 * currentForward. OnFrame bends currentForward toward that vector and, while visible, turns the
 * transform to match. The path must be set before OnEnabled for the body to be placed on a random
 * point.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>
/// Pushes an ambient body (a bird, a boat) round a <see cref="Waypoints"/> loop by force. It turns
/// toward its target, and banks into turns with <see cref="rotateZ"/>, only while it can be seen; the
/// push goes on in every fixed step, seen or not.
/// </summary>
public sealed class WaypointsMoveObject : Behaviour
{
    /// <summary>Force per unit of speed and second of step.</summary>
    public const float FORCE_SCALE = 10000f;

    public Waypoints? waypoints;
    public float speed = 10f;
    public float angularSpeed = 10f;
    public bool rotateZ;

    [NotCloned] public PhysicsBody? rig;
    [NotCloned] public Transform? self;
    [NotCloned] public int waypoint;
    [NotCloned] public Vector3 target;
    [NotCloned] public float distance;
    [NotCloned] public float directionAngle;
    [NotCloned] public Renderer? r;
    [NotCloned] public RenderVisibility? rv;
    [NotCloned] public Vector3 targetForward;
    [NotCloned] public Vector3 currentForward;

    [NotCloned] private RenderVisibility.VisibilityDelegate? visibility;

    protected override void OnWake()
    {
        rig = Get<PhysicsBody>();
        self = Transform;
        r = GetBelow<MeshRenderer>();
        if (r != null) rv = r.SceneObject.Get<RenderVisibility>() ?? r.SceneObject.Attach<RenderVisibility>();
    }

    protected override void OnEnabled()
    {
        var path = waypoints?.points;
        if (path != null && path.Length > 0)
        {
            waypoint = RandomSource.Shared.Next(path.Length);
            // The body starts on its own target, so with a positive speed the first fixed step
            // moves on to the next point.
            target = path[waypoint].Position;
            Transform.Position = target;
            var next = path[(waypoint + 1) % path.Length].Position;
            if (Vector3.DistanceSquared(next, target) > 1e-6f) Transform.LookAt(next);
            if (rig != null) rig.Position = target;
            currentForward = Transform.Forward;
        }
        if (rv != null) rv.onVisibilityChanged += visibility ??= OnVisibilityChanged;
    }

    protected override void OnDisabled()
    {
        if (rv != null && visibility != null) rv.onVisibilityChanged -= visibility;
    }

    protected override void OnFixedStep()
    {
        var path = waypoints?.points;
        if (path == null || path.Length == 0) return;
        targetForward = target - Transform.Position;
        distance = targetForward.Length();
        // The speed doubles as the arrival radius: at 10, the target advances once it is under 10
        // units away. With 4 points, index 3 wraps to (3 + 1) % 4 = 0.
        if (distance < speed)
        {
            waypoint = (waypoint + 1) % path.Length;
            target = path[waypoint].Position;
        }
        // The push belongs to the physics step and its length, so it is the same at any frame rate.
        rig?.AddForce(currentForward * (Engine.Time.FixedDelta * speed * FORCE_SCALE));
    }

    protected override void OnFrame()
    {
        var dt = Engine.Time.Delta;
        // Runs before the visibility test because the push follows currentForward even when
        // unseen.
        currentForward = MathUtil.Lerp(currentForward, MathUtil.NormalizeSafe(targetForward), dt * angularSpeed);
        if (rv == null || !rv.IsVisible || currentForward.LengthSquared() < 1e-8f) return;
        // Within about 2.6 degrees of vertical, UnitY is nearly parallel to the heading, so UnitZ
        // serves as up.
        var up = MathF.Abs(Vector3.Normalize(currentForward).Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var look = Rotation.LookAlong(Vector3.Normalize(currentForward), up);
        if (rotateZ)
        {
            var right = Rotation.Right(look);
            // A target straight ahead is 90 degrees from right and gives no bank; one fully to the
            // right gives 0 - 90 = -90.
            var angle = AngleBetween(targetForward, right) - 90f;
            directionAngle = MathUtil.Lerp(directionAngle, angle, dt * angularSpeed);
            var e = Rotation.ToEuler(look);
            look = Rotation.FromEuler(e.X, e.Y, directionAngle);
        }
        Transform.Rotation = look;
    }

    private void OnVisibilityChanged(bool isVisible)
    {
        if (isVisible) currentForward = MathUtil.NormalizeSafe(targetForward);
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        var d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // Avoids dividing by zero for a zero-length vector; the clamp below keeps rounding from
        // making Acos return NaN.
        if (d < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * 180f / MathF.PI;
    }
}
