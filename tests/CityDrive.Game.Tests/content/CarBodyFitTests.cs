using CityDrive.Platform.Core;
using CityDrive.Game.content.cars;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// Each car's pieces fit together as seen from outside: wheel arches under the body's top line, lamps
/// above the bumpers, nothing of the body hanging to the ground.
/// </summary>
public class CarBodyFitTests
{
    public static TheoryData<string> Cars() => CarTemplatesTests.Cars();

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_arches_lamps_and_underside_fit_the_body(string id)
    {
        TestEngine.Reset();
        var design = CarDesigns.Find(id)!;
        var builder = new CarModelBuilder(design);
        var shape = builder.Shape;

        // An arch reaching the bonnet or the deck cuts the wing away and its well shows through.
        foreach (var axle in (ReadOnlySpan<float>)[design.frontAxle, design.rearAxle])
            Assert.True(shape.TopAt(axle) - (design.tyreRadius + design.ArchRadius) >= 0.04f, $"{id}: the arch at {axle} m reaches the body's top");

        var lights = builder.BuildGameModel().Transform.FindChild(CarNames.Lights)!;
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            var head = lights.FindChild("HeadLight_" + side)!.LocalPosition.Y;
            Assert.True(head > builder.BodyMeshes.FrontBumperTop, $"{id}: head lamp {side} at {head} hides behind the bumper (top {builder.BodyMeshes.FrontBumperTop})");
            var tail = lights.FindChild("RearGlass_" + side)!.LocalPosition.Y;
            Assert.True(tail > builder.BodyMeshes.RearBumperTop, $"{id}: tail lamp {side} at {tail} hides behind the bumper (top {builder.BodyMeshes.RearBumperTop})");
        }

        // Wheel wells and the rest of the shell stay well above the floor the tyres stand on.
        foreach (var mesh in new[] { builder.BodyMeshes.Shell, builder.BodyMeshes.Combined })
            Assert.True(mesh.Bounds.Min.Y > 0.1f, $"{id}: the body reaches down to {mesh.Bounds.Min.Y} m");
    }
}
