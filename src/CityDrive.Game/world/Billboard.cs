using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// Turns its object to look at the current camera each physics step, on the axes whose flag is set;
/// with only <see cref="y"/> set it turns about the vertical alone.
/// </summary>
public class Billboard : Behaviour
{
    public bool x = true;
    public bool y = true;
    public bool z = true;

    /// <summary>The Euler angles last applied.</summary>
    [NotCloned] public Vector3 rotation;

    protected override void OnFixedStep()
    {
        if (StaticCamera.Transform == null) return;
        var toCamera = StaticCamera.Position - Transform.Position;
        // At the camera itself there is no direction to face.
        if (toCamera.LengthSquared() < 1e-8f || !float.IsFinite(toCamera.LengthSquared())) return;
        // Straight above or below, the vertical cannot be the up of the look.
        var up = MathF.Abs(toCamera.Y) > 0.999f * toCamera.Length() ? Vector3.UnitZ : Vector3.UnitY;
        var angles = Rotation.ToEuler(Rotation.LookAlong(Vector3.Normalize(toCamera), up));
        if (!x) angles.X = 0f;
        if (!y) angles.Y = 0f;
        if (!z) angles.Z = 0f;
        rotation = angles;
        Transform.Angles = angles;
    }
}
