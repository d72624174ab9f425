using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>Turns to face the current camera at every fixed step, about the axes whose flags are set.</summary>
public sealed class Billboard : Behaviour
{
    public bool x = true;
    public bool y = true;
    public bool z = true;

    [NotCloned] public Vector3 rotation;

    protected override void OnFixedStep()
    {
        var toward = StaticCamera.Position - Transform.Position;
        if (toward.LengthSquared() < 1e-8f) return;
        var look = Rotation.LookAlong(Vector3.Normalize(toward), MathF.Abs(toward.Y) > 0.999f * toward.Length() ? Vector3.UnitZ : Vector3.UnitY);
        var e = Rotation.ToEuler(look);
        if (!x) e.X = 0f;
        if (!y) e.Y = 0f;
        if (!z) e.Z = 0f;
        rotation = e;
        Transform.Angles = e;
    }
}
