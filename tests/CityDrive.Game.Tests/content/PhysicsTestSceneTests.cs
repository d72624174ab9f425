/*
 * Drives the physics test scene for 2400 fixed steps, 40 seconds of simulated time, and then
 * judges the end state: gate entries, the body's height and tilt, and the crates' heights.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

public class PhysicsTestSceneTests
{
    [Fact]
    public void The_test_body_laps_through_the_counting_gate_while_the_crates_stay_stacked()
    {
        TestEngine.Reset(1280, 720);
        SceneCatalog.Register(Engine.Scenes);
        Assert.NotNull(Engine.Scenes.Load(PhysicsTestScene.SceneName));
        var car = SceneObject.FindByName("Test body")!;
        var counter = SceneObject.FindFirst<PhysicsTestCounter>()!;
        var crates = SceneObject.FindAll<PhysicsBody>().Where(b => b.Name == "Crate").ToList();
        // Taken before the run and in the order of the crates list, so each crate is later held
        // against its own starting height, to one decimal.
        var tops = crates.Select(c => c.Transform.Position.Y).ToList();
        for (var i = 0; i < 40 * 60; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
        }
        Assert.InRange(counter.Entries, 2, 6);
        Assert.InRange(car.Transform.Position.Y, 0f, 0.4f);
        // An up vector of 0.95 allows a tilt of about 18 degrees.
        Assert.True(car.Transform.Up.Y > 0.95f);
        for (var i = 0; i < crates.Count; i++) Assert.Equal(tops[i], crates[i].Transform.Position.Y, 1);
        Assert.True(Engine.Rendering.VisibleRenderers.Count > 100);
    }
}
