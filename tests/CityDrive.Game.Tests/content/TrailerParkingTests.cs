using System.Numerics;
using CityDrive.Game.content.scenes;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.content;

/// <summary>A trailer parked at the start is never parked on a street prop (it knocked one over as the scene began).</summary>
public sealed class TrailerParkingTests : IDisposable
{
    public TrailerParkingTests() => TestEngine.Reset();

    public void Dispose() => TestEngine.Reset();

    [Fact]
    public void Props_round_the_trailers_spot_go_and_the_rest_of_the_street_stays()
    {
        var city = new SceneObject("City");
        var props = Child(city, "Props", Vector3.Zero);
        var bins = Child(props, "Bins", Vector3.Zero);
        var near = Child(bins, "bin_near", new Vector3(13f, 0f, 20f));
        var far = Child(bins, "bin_far", new Vector3(10f, 0f, 25f));
        var hydrant = Child(Child(props, "Hydrants", Vector3.Zero), "hydrant_01", new Vector3(10f, 5f, 16f));
        var lamp = Child(Child(props, "Street Lights", Vector3.Zero), "street_lamp_01", new Vector3(10f, 0f, 20f));

        GameSceneInteraction.ClearProps(city, new Vector3(10f, 0f, 20f), 4.5f);
        Engine.Loop.RunFrames(1);

        Assert.True(near.IsDestroyed);
        Assert.True(hydrant.IsDestroyed); // height does not matter: the trailer stands on whatever is below
        Assert.False(far.IsDestroyed);
        Assert.False(lamp.IsDestroyed); // lamps are wired to their district's switch: never taken away here
        Assert.Equal(1, bins.Transform.ChildCount);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = at;
        return o;
    }
}
