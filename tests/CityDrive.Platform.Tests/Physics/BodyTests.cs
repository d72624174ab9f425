using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_falls_and_comes_to_rest_on_the_ground(bool meshGround)
    {
        Reset();
        if (meshGround) MeshGround(); else BoxGround();
        var box = Box(new Vector3(0.3f, 3f, 0.7f));
        Seconds(3f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(Rotation.Angle(box.Transform.Rotation, Quaternion.Identity) < 1f);
    }
}
