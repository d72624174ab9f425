using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.cars;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// The models of one design hold one copy of each piece they have in common: the drivable, garage and AI
/// models their cabin and steering wheel, and every builder of the design (the catalogue's, traffic's)
/// the body; another design keeps its own.
/// </summary>
public class CarMeshSharingTests
{
    private static Mesh? MeshOf(SceneObject model, string name)
    {
        foreach (var r in model.GetAllBelow<MeshRenderer>(includeInactive: true))
            if (r.SceneObject.Name == name) return r.Mesh;
        return null;
    }

    [Fact]
    public void A_designs_models_share_their_cabin_wheel_and_body_and_other_designs_do_not()
    {
        TestEngine.Reset();
        var design = CarDesigns.All[0];
        var builder = new CarModelBuilder(design);
        var game = builder.BuildGameModel();
        var models = new[] { game, builder.BuildGarageModel(), builder.BuildAIModel() };
        foreach (var name in new[] { CarNames.Cabin, CarNames.SteeringWheel })
        {
            var first = MeshOf(game, name);
            Assert.NotNull(first);
            foreach (var m in models) Assert.Same(first, MeshOf(m, name));
        }

        var again = new CarModelBuilder(design);
        Assert.Same(builder.BodyMeshes.Combined, again.BodyMeshes.Combined);
        Assert.Same(builder.BodyMeshes.Shell, again.BodyMeshes.Shell);
        Assert.Same(MeshOf(game, CarNames.CombinedChasis), MeshOf(again.BuildGameModel(), CarNames.CombinedChasis));

        var other = new CarModelBuilder(CarDesigns.All[1]);
        Assert.NotSame(builder.BodyMeshes.Combined, other.BodyMeshes.Combined);
        Assert.NotSame(MeshOf(game, CarNames.Cabin), MeshOf(other.BuildGameModel(), CarNames.Cabin));
    }
}
