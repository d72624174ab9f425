using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.world;

public class CityLifePointTests
{
    [Fact]
    public void A_point_keeps_its_own_collider_as_a_trigger_or_gets_a_small_trigger_sphere()
    {
        TestEngine.Reset();
        var boxed = new SceneObject("crossing point");
        var box = boxed.Attach<ColliderBox>();
        boxed.Attach<CityLifePoint>();
        var bare = new SceneObject("spawn point");
        bare.Transform.Position = new Vector3(4f, 0f, 0f);
        bare.Attach<CityLifePoint>();

        Assert.True(box.IsTrigger);
        Assert.Single(boxed.GetAll<Collider>());
        var sphere = Assert.IsType<ColliderSphere>(Assert.Single(bare.GetAll<Collider>()));
        Assert.Equal(0.1f, sphere.Radius);
        Assert.True(sphere.IsTrigger);

        // Found by an overlap query on its layer, triggers included.
        Engine.Loop.RunFrame(1.0 / 60);
        var found = new List<Collider>();
        Engine.Physics.OverlapSphere(new Vector3(4f, 0f, 0.5f), 1f, found);
        Assert.Contains(sphere, found);
    }
}
