using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.testscenes;

/// <summary>Slides its object along +z by <see cref="ShadowTestScene.Step"/> each frame, whatever the frame's length.</summary>
public sealed class ShadowTestSlide : Behaviour
{
    protected override void OnFrame() => Transform.Position += new Vector3(0f, 0f, ShadowTestScene.Step);
}
