/*
 * Runs the people test scene once and checks the figures, the walking motion and the crosswalk
 * light on that single run. The steps depend on their order: the scene is registered and loaded,
 * 30 frames let the figures settle, and the later frames drive first the legs and then the light.
 */
using CityDrive.Game.content.people;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.world;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.content;

public sealed class PeopleTestSceneTests
{
    [Fact]
    public void Every_look_stands_walks_sits_stops_waves_and_lies_and_the_junction_cycles()
    {
        TestEngine.Reset(1280, 720);
        SceneCatalog.Register(Engine.Scenes);
        Assert.NotNull(Engine.Scenes.Load(PeopleTestScene.SceneName));
        Engine.Loop.RunFrames(30);
        var figures = SceneObject.FindAll<FigureAnimation>();
        // The engine counts running figures alone, so the found ones are filtered by IsRunning
        // before the two numbers are compared.
        Assert.Equal(figures.Count(f => f.IsRunning), Engine.Animation.FigureCount);
        Assert.Equal(PedestrianLook.All.Length * PeopleTestScene.Rows.Length + 1, figures.Length);
        Assert.Single(SceneObject.FindAll<Citizen>(), c => c.IsKnockedDown);
        var states = figures.Select(f => f.CurrentState!.Name).Distinct().Order().ToArray();
        Assert.Equal(["Locomotion", "Lying", "Sit", "Stop", "Wave"], states);
        // A walker's legs swing: two moments a quarter stride apart differ.
        var walker = figures.First(f => f.GetNumber(Citizen.SPEED_PARAMETER) > 0.5f);
        var leg = walker.GetBone(HumanBone.LeftUpperLeg)!;
        var before = leg.LocalRotation;
        Engine.Loop.RunFrames(15);
        Assert.True(Rotation.Angle(before, leg.LocalRotation) > 10f, "the walking legs do not move");

        var light = SceneObject.FindFirst<TrafficLight>()!;
        var seen = new HashSet<CrosswalkPhaseState>();
        // Seventy-two rounds of ten frames make 720 in total; the light is read once a round, so a
        // phase shorter than ten frames could slip by unseen.
        for (var i = 0; i < 60 * 12; i += 10)
        {
            Engine.Loop.RunFrames(10);
            seen.Add(light.state);
        }
        Assert.Equal(3, seen.Count);
    }
}
