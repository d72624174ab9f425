using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

public sealed partial class CarModelBuilder
{
    private static readonly Mesh FarRoundCube = MeshBuilder.BevelledBox(Vector3.One, 0.2f, default, 1);

    /// <summary>
    /// The rounded pieces of the lamps, plates, wipers and tow ball under <paramref name="holder"/> with one
    /// bevel step from where a second reads the same (<see cref="CarDetailDistances.RoundedPiece"/>), never
    /// nearer than the body's middle version: the car the player drives, seen from its chase camera, keeps
    /// every step. A lit glass's far version is lit with it.
    /// </summary>
    private static void FarPieces(SceneObject holder)
    {
        foreach (var r in holder.GetAllBelow<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh != RoundCube || r.SceneObject.Name == CarNames.Far) continue;
            var distance = MathF.Max(CarDetailDistances.BodyMiddle, CarDetailDistances.RoundedPiece(r.Transform.LocalScale, 0.2f));
            var far = FarVersion(r.SceneObject, FarRoundCube, distance, atMiddle: true).Get<MeshRenderer>()!;
            if (r.Transform.Parent?.SceneObject.Get<ZRT_LightGeneric>() is { } lamp) LitWith(lamp, r, far);
            if (r.SceneObject.Get<ZRT_LightEmission>() is { } glass)
            {
                var lit = far.SceneObject.Attach<ZRT_LightEmission>();
                lit.shared = glass.shared;
                lit.material = glass.material;
                lit.colorName = glass.colorName;
                lit.lightConfigs = glass.lightConfigs;
            }
        }
    }

    private static void LitWith(ZRT_LightGeneric lamp, Renderer near, Renderer far)
    {
        var list = lamp.emitRenderers;
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i].renderer != near) continue;
            lamp.emitRenderers = [.. list, new ZRT_LightGeneric.EmissiveRenderer { renderer = far, material = list[i].material, color = list[i].color }];
            return;
        }
    }
}
