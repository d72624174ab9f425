using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.online;

/// <summary>
/// A zone that tells whether it is free of bodies on <see cref="mask"/>'s layers: a spawn point asks
/// it before placing a car there.
/// </summary>
/// <remarks>
/// The test box is axis-aligned and takes the box collider's centre offset unturned and unscaled: a
/// turned or scaled zone tests a box that does not match its collider, so spawn zones are laid square
/// to the world.
/// </remarks>
public class NetworkTrigger : ColliderTrigger
{
    /// <summary>Half extents of the test box when the zone has no box collider.</summary>
    public static readonly Vector3 DefaultHalfExtents = new(3f, 1f, 3f);

    public LayerMask mask;

    private readonly List<Collider> found = [];

    /// <summary>True when nothing on <see cref="mask"/> lies in the zone now.</summary>
    public bool ForceCheck()
    {
        var (centre, halfExtents) = TestBox();
        found.Clear();
        // Triggers are zones, not bodies: another spawn zone never makes this one occupied.
        Engine.Physics.OverlapBox(centre, halfExtents, Quaternion.Identity, found, -1, TriggerQuery.Ignore);
        var free = true;
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            // The zone's own box lies inside its own test box.
            if (c.SceneObject == SceneObject) continue;
            if (mask.Contains(c.SceneObject.Layer))
            {
                free = false;
                break;
            }
        }
        found.Clear();
        return free;
    }

    /// <summary>The box <see cref="ForceCheck"/> tests: world centre and half extents.</summary>
    public (Vector3 Centre, Vector3 HalfExtents) TestBox()
    {
        var box = Get<ColliderBox>();
        if (box == null) return (Transform.Position, DefaultHalfExtents);
        return (Transform.Position + box.Center, box.Size / 2f);
    }
}
