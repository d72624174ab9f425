/*
 * Checks how transforms combine position, rotation and scale down a parent chain, and how child
 * lists behave as children are attached, detached, cloned and reordered. The tests build small
 * hierarchies with SetParent, change local or world values, then compare the result with poses
 * worked out by hand or by matrix products. Two of them move a parent after a child's pose has
 * been read, because a pose already worked out has to follow such a move.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this reset comes before each one and not once
    /// for the class.
    /// </summary>
    public TransformTests() => Engine.Reset();

    [Fact]
    public void WorldPoseComposesThroughRotatedAndScaledParents()
    {
        var root = new SceneObject("root").Transform;
        root.Position = new Vector3(0, 0, 10);
        root.Rotation = Rotation.FromEuler(0, 90, 0);
        root.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.SetParent(root, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is doubled to (0, 0, 2) by the root's scale, turned to (2, 0, 0) by
        // its 90 degree yaw, then shifted by its position to (2, 0, 10).
        LifecycleTests.AssertNear(new Vector3(2, 0, 10), child.Position);
        LifecycleTests.AssertNear(new Vector3(1, 0, 0), child.Forward);
        // Subtracting two converted points cancels the translation, which leaves the inverse
        // rotation and scale: a world offset of (2, 0, 0) turns back to (0, 0, 2) and is halved to
        // (0, 0, 1).
        LifecycleTests.AssertNear(new Vector3(0, 0, 1), child.PointToLocal(child.Position + new Vector3(2, 0, 0)) - child.PointToLocal(child.Position) );
        LifecycleTests.AssertNear(child.Position, root.PointToWorld(child.LocalPosition));
        Assert.Equal(new Vector3(2, 2, 2), child.WorldScale);

        // Moving the parent moves the cached child pose too.
        root.Position = Vector3.Zero;
        LifecycleTests.AssertNear(new Vector3(2, 0, 0), child.Position);
    }

    [Fact]
    public void Childless_transforms_never_share_children_however_a_child_comes_or_goes()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var child = new SceneObject("child").Transform;
        Assert.Empty(a.Children);

        child.SetParent(a, keepWorldPose: false);
        Assert.Same(child, Assert.Single(a.Children));
        Assert.Empty(b.Children);
        Assert.Empty(child.Children);

        // Taken away again, and a clone's children put in place without the public path.
        child.SetParent(null, keepWorldPose: false);
        Assert.Empty(a.Children);
        var leaf = new SceneObject("leaf").Transform;
        leaf.SetParent(b, keepWorldPose: false);
        var copy = SceneObject.Clone(b.SceneObject).Transform;
        Assert.Equal("leaf", Assert.Single(copy.Children).SceneObject.Name);
        Assert.Same(leaf, Assert.Single(b.Children));
        Assert.Empty(a.Children);
        Assert.Empty(leaf.Children);
        Assert.Empty(copy.Children[0].Children);
    }

    [Fact]
    public void A_childless_transform_that_reserved_room_takes_its_children_without_growing_and_alone()
    {
        var holder = new SceneObject("holder").Transform;
        var other = new SceneObject("other").Transform;
        var kids = new Transform[6];
        for (var i = 0; i < kids.Length; i++) kids[i] = new SceneObject("k" + i).Transform;
        holder.ReserveChildren(kids.Length);
        // One attach and detach before the measurement keeps any first-use cost of SetParent out
        // of the count, and means the reserved room has to outlast the list becoming empty again.
        kids[0].SetParent(holder, keepWorldPose: false);
        kids[0].SetParent(null, keepWorldPose: false);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var k in kids) k.SetParent(holder, keepWorldPose: false);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal(kids.Length, holder.ChildCount);
        Assert.Empty(other.Children);
    }

    [Fact]
    public void LookAtAndEulerReadBack()
    {
        var t = new SceneObject("cam").Transform;
        t.LookAt(new Vector3(-5, 0, 0));
        LifecycleTests.AssertNear(new Vector3(-1, 0, 0), t.Forward);
        // A yaw of 90 faces +X, so facing -X reads back as 270 and not -90. The pitch of -10 set
        // below likewise reads back as 350.
        Assert.Equal(270f, t.Angles.Y, 3);
        t.LocalAngles = new Vector3(-10, 0, 0);
        Assert.Equal(350f, t.LocalAngles.X, 3);
    }

    [Fact]
    public void SiblingOrderAndRefusedCycles()
    {
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(root);
        b.SetParent(root);
        a.MoveToLast();
        Assert.Equal(new[] { "b", "a" }, root.Children.Select(c => c.SceneObject.Name));
        b.SiblingIndex = 1;
        Assert.Equal(new[] { "a", "b" }, root.Children.Select(c => c.SceneObject.Name));

        // The root already holds a, so this would close a loop. The call returns without throwing
        // and leaves the hierarchy as it was.
        root.SetParent(a);
        Assert.Null(root.Parent);
        Assert.Same(a, root.FindPath("a"));
        Assert.True(a.IsChildOf(root));
    }

    [Fact]
    public void The_world_matrix_is_the_product_of_the_local_poses_down_the_chain_and_follows_a_moved_parent()
    {
        var root = new SceneObject("root").Transform;
        root.SetLocalPose(new Vector3(3, 1, -2), Rotation.FromEuler(10, 40, 0));
        root.LocalScale = new Vector3(2, 1, 0.5f);
        var middle = new SceneObject("middle").Transform;
        middle.SetParent(root, keepWorldPose: false);
        middle.SetLocalPose(new Vector3(0, 2, 1), Rotation.FromEuler(0, -30, 25));
        middle.LocalScale = new Vector3(1, 3, 1);
        var leaf = new SceneObject("leaf").Transform;
        leaf.SetParent(middle, keepWorldPose: false);
        leaf.SetLocalPose(new Vector3(1, 0, 4), Rotation.FromEuler(70, 0, 5));

        // System.Numerics treats points as row vectors, so the leftmost factor acts first: scale,
        // rotate, translate, and then the parent's matrix on the right.
        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

        // Read the leaf before the parent moves, so the move must reach a pose already worked out.
        _ = leaf.LocalToWorld;
        middle.LocalPosition = new Vector3(-1, 2, 1);
        // The expected products are built after the move, so they hold the middle's new position.
        // A leaf matrix kept from the earlier read would miss by far more than the tolerance.
        foreach (var (t, expected) in new[] { (root, Local(root)), (middle, Local(middle) * Local(root)), (leaf, Local(leaf) * Local(middle) * Local(root)) })
        {
            var m = t.LocalToWorld;
            var got = new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 };
            var want = new[] { expected.M11, expected.M12, expected.M13, expected.M14, expected.M21, expected.M22, expected.M23, expected.M24, expected.M31, expected.M32, expected.M33, expected.M34, expected.M41, expected.M42, expected.M43, expected.M44 };
            for (var i = 0; i < 16; i++) Assert.True(MathF.Abs(got[i] - want[i]) < 1e-4f, $"{t.SceneObject.Name} M[{i / 4 + 1}{i % 4 + 1}] {got[i]} != {want[i]}");
            LifecycleTests.AssertNear(m.Translation, t.Position);
        }
    }
}
