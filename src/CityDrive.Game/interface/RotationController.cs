using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>A gauge needle: turns about one axis from <see cref="min"/> to <see cref="max"/> degrees as <see cref="NormalizedValue"/> goes from 0 to 1.</summary>
public partial class RotationController : Behaviour
{
    public Type type = Type.X;
    public float min;
    public float max = 360f;
    public Vector3 from;
    public Vector3 to;

    public float NormalizedValue { get; set; }

    protected override void OnWake() => from = to = Transform.Angles;

    protected override void OnInterfaceStep()
    {
        switch (type)
        {
            case Type.X:
                from.X = min;
                to.X = max;
                break;
            case Type.Y:
                from.Y = min;
                to.Y = max;
                break;
            default:
                from.Z = min;
                to.Z = max;
                break;
        }
        Transform.Angles = MathUtil.Lerp(from, to, NormalizedValue);
    }
}
