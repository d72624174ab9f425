using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>
/// A collider out of the physics world answers its box and position as they were when it left, and one
/// that never was in it answers an empty box at the origin; in the world it answers where it is now.
/// </summary>
public class ColliderLastPlaceTests
{
    public static TheoryData<string> Histories => new() { "never in", "in", "left", "left and moved", "left twice" };

    [Theory]
    [MemberData(nameof(Histories))]
    public void a_collider_reads_its_box_and_position_where_it_is_or_was_when_it_left(string history)
    {
        Reset();
        var post = new SceneObject("Post");
        if (history == "never in") post.SetLive(false);
        post.Transform.Position = new Vector3(4f, 1f, -2f);
        var box = post.Attach<ColliderBox>();
        box.Size = new Vector3(2f, 2f, 2f);
        Engine.Loop.RunFrame(0.02);
        if (history == "left twice")
        {
            box.Enabled = false;
            post.Transform.Position = new Vector3(9f, 1f, 0f);
            box.Enabled = true;
            Engine.Loop.RunFrame(0.02);
        }
        if (history != "in" && history != "never in") box.Enabled = false;
        if (history == "left and moved") post.Transform.Position = new Vector3(30f, 0f, 0f);

        var at = history switch
        {
            "never in" => Vector3.Zero,
            "left twice" => new Vector3(9f, 1f, 0f),
            _ => new Vector3(4f, 1f, -2f),
        };
        Assert.Equal(history == "in", box.IsInWorld);
        Assert.Equal(at, box.Position);
        if (history == "never in")
        {
            Assert.True(box.Bounds.IsEmpty);
            return;
        }
        Assert.Equal(at.X - 1f, box.Bounds.Min.X, 3);
        Assert.Equal(at.Z + 1f, box.Bounds.Max.Z, 3);
    }
}
