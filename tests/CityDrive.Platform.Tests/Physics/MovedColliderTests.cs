/*
 * Moves, relayers and destroys colliders between fixed steps, then checks what the world knows by
 * raycasts and by the CollidersLookedAt count. Most tests use Street, where the wall hangs under
 * Block, Block under Group, and ten posts directly under Group, so a move at each level reaches a
 * different number of colliders. The tests step before they change anything, so that the change
 * meets a world that already holds the old state.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>
/// A fixed step looks only at colliders whose transform changed, directly or anywhere up its parent
/// chain, and the world then sees the new pose; colliders at rest are left alone.
/// </summary>
public class MovedColliderTests
{
    /// <summary>A street of ten posts under one group, the third one a wall in front of a ray from the origin.</summary>
    private sealed class Street
    {
        internal readonly SceneObject Group = new("Street");
        internal readonly SceneObject Block = new("Block");
        internal readonly ColliderBox Wall;

        internal Street()
        {
            Block.Transform.SetParent(Group.Transform, false);
            for (var i = 0; i < 10; i++)
            {
                var post = new SceneObject("Post");
                post.Transform.SetParent(Group.Transform, false);
                // The posts run from x = -20 to x = -38, well clear of the rays cast along z.
                post.Transform.LocalPosition = new Vector3(-20f - i * 2f, 0f, 0f);
                post.Attach<ColliderBox>();
            }
            var wall = new SceneObject("Wall");
            wall.Transform.SetParent(Block.Transform, false);
            wall.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
            Wall = wall.Attach<ColliderBox>();
        }
    }

    /// <summary>
    /// Any name without its own case in the test's switch is handled as a turn of the group, so a
    /// new kind of move needs a case there and in the expected values.
    /// </summary>
    public static TheoryData<string> Moves => new() { "wall", "block", "group", "group turned" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void a_fixed_collider_moved_directly_or_by_a_parent_is_pushed_and_the_rest_are_not(string moved)
    {
        Reset();
        var street = new Street();
        // The first step takes in the newly made colliders; the second finds nothing changed,
        // which the zero count below shows.
        Steps(2);
        Assert.Equal(0, Engine.Physics.CollidersLookedAt);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);

        switch (moved)
        {
            case "wall": street.Wall.Transform.LocalPosition = new Vector3(0f, 0f, 20f); break;
            case "block": street.Block.Transform.LocalPosition = new Vector3(0f, 0f, 10f); break;
            case "group": street.Group.Transform.Position = new Vector3(0f, 0f, 10f); break;
            default: street.Group.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
        }
        Steps(1);
        // Wall and block moves reach the wall alone; a group move reaches the ten posts and the
        // wall, 11 in all.
        var expected = moved switch { "wall" or "block" => 1, _ => 11 };
        Assert.Equal(expected, Engine.Physics.CollidersLookedAt);
        // A half turn about y carries the wall from z = 10 to z = -10, still 9.5 m to its face.
        // The other moves put its centre at z = 20 and the face at 19.5.
        var direction = moved == "group turned" ? -Vector3.UnitZ : Vector3.UnitZ;
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, direction, out hit));
        Assert.Same(street.Wall, hit.Collider);
        Assert.Equal(moved == "group turned" ? 9.5f : 19.5f, hit.Distance, 3);

        // The count falls back to zero, so a move is handled once and not again on later steps.
        Steps(1);
        Assert.Equal(0, Engine.Physics.CollidersLookedAt);
    }

    [Fact]
    public void a_collider_moved_twice_between_steps_and_read_in_between_ends_at_its_last_pose()
    {
        Reset();
        var street = new Street();
        Steps(1);
        street.Block.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        _ = street.Wall.Transform.Position; // someone else (the renderer) reads the pose in between
        // The wall is now at 5 + 5 + 10 = 20, its face at 19.5. Had the read in between hidden
        // this second move, the ray would stop at 14.5.
        street.Group.Transform.Position = new Vector3(0f, 0f, 5f);
        Steps(1);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(19.5f, hit.Distance, 3);
        // Moving it back after the step is seen too: the step read the pose, so the next change tells again.
        street.Group.Transform.Position = Vector3.Zero;
        Steps(1);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(14.5f, hit.Distance, 3);
    }

    [Fact]
    public void a_child_collider_moved_by_an_object_between_it_and_its_moving_body_moves_within_the_body()
    {
        Reset();
        // Without gravity the truck stays at y = 0, so the arm's height depends only on its
        // parents' offsets.
        Engine.Physics.Gravity = Vector3.Zero;
        var body = Box(new Vector3(5f, 0f, 0f), name: "Truck");
        body.Velocity = new Vector3(0f, 0f, 1f);
        var boom = new SceneObject("Boom");
        boom.Transform.SetParent(body.Transform, false);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(boom.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var armCollider = arm.Attach<ColliderSphere>();
        Steps(3);
        // The arm rises from y = 3 to y = 6, where the ray runs; left at its old height, it would
        // be missed.
        boom.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        Steps(1);
        // The truck drifts along z at 1 m/s, so the ray takes its z from where the body is now.
        // The sphere, 5 m away with a radius of 0.5, is met at 4.5.
        var z = body.Transform.Position.Z;
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 6f, z), Vector3.UnitX, out var hit));
        Assert.Same(armCollider, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    [Fact]
    public void a_layer_changed_at_rest_is_taken_at_the_next_step()
    {
        Reset();
        var street = new Street();
        Steps(1);
        street.Wall.SceneObject.Layer = 5;
        Steps(1);
        // Both masks are needed: the first shows the wall has left its old layer, the second that
        // it is still there on layer 5.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: ~(1 << 5)));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << 5));
    }

    [Fact]
    public void a_collider_destroyed_between_steps_leaves_the_world_at_the_next_step()
    {
        Reset();
        var street = new Street();
        Steps(1);
        street.Wall.SceneObject.Destroy();
        // Runs the physics directly instead of a whole frame; that alone must take the destroyed
        // wall out.
        Engine.Physics.Run();
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.False(street.Wall.IsInWorld);
    }
}
