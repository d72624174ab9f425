/*
 * Tests objects that leave their scene or parent: one taken out from under a kept object, and one
 * that keeps itself during its own wake. Each test registers its scenes on a freshly reset engine
 * and loads them by name.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

public class SceneMoveTests
{
    public SceneMoveTests() => Engine.Reset();

    private sealed class KeepOnWake : Behaviour
    {
        protected override void OnWake() => SceneObject.KeepAcrossLoads();
    }

    [Fact]
    public void AnObjectTakenFromUnderAKeptOneLandsInTheActiveSceneAtItsWorldPose()
    {
        Engine.Scenes.AddTestScene(new SceneDefinition("a", _ => { }));
        Engine.Scenes.AddTestScene(new SceneDefinition("b", _ => { }));
        var kept = new SceneObject("kept");
        kept.KeepAcrossLoads();
        kept.Transform.Position = new Vector3(5, 0, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(kept.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        Engine.Scenes.Load("a");

        child.MoveToScene();

        Assert.Null(child.Transform.Parent);
        Assert.Same(Engine.Scenes.ActiveScene, child.Scene);
        // The parent's (5, 0, 0) plus the local (0, 2, 0): leaving the parent must not move the
        // object.
        Assert.Equal(new Vector3(5, 2, 0), child.Transform.Position);
        Assert.True(child.IsLive);
        // The child now belongs to scene a and goes with it, while its former parent survives.
        Engine.Scenes.Load("b");
        Assert.True(child.IsDestroyed);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void ARootThatKeepsItselfWhileItsSceneActivatesDoesNotHideTheNextRoot()
    {
        Engine.Scenes.AddTestScene(new SceneDefinition("s", _ =>
        {
            // The keeper comes first, so it leaves the scene before the later roots are reached.
            new SceneObject("keeper").Attach<KeepOnWake>();
            new SceneObject("next");
            new SceneObject("last");
        }));

        var scene = Engine.Scenes.Load("s")!;

        Assert.NotNull(SceneObject.FindByName("keeper"));
        Assert.NotNull(SceneObject.FindByName("next"));
        Assert.NotNull(SceneObject.FindByName("last"));
        // Three roots were made and the keeper left, so two remain.
        Assert.Equal(2, scene.RootCount);
    }
}
