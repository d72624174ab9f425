using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>Turns to face the current camera at every fixed step, about the axes whose flags are set.</summary>
public sealed class Billboard : Behaviour
/// <summary>
/// Turns its object to look at the current camera each physics step, on the axes whose flag is set;
/// with only <see cref="y"/> set it turns about the vertical alone.
/// </summary>
public class Billboard : Behaviour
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
    /// <summary>The Euler angles last applied.</summary>
    public Vector3 rotation;

        if (StaticCamera.Transform == null) return;
        var toCamera = StaticCamera.Position - Transform.Position;
        // At the camera itself there is no direction to face.
        if (toCamera.LengthSquared() < 1e-8f || !float.IsFinite(toCamera.LengthSquared())) return;
        var angles = Rotation.ToEuler(Rotation.LookAlong(Vector3.Normalize(toCamera)));
        if (!x) angles.X = 0f;
        if (!y) angles.Y = 0f;
        if (!z) angles.Z = 0f;
        rotation = angles;
        Transform.Angles = angles;
    }
}
