using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>A distance flare that shows only toward the way it faces (a signal lens seen from its approach).</summary>
public class DirectionalLensFlare : DistanceLensFlare
{
    public const float MAX_DOT = -0.5f;

    public override float GetFlareBrightness()
    {
        var camera = StaticCamera.Transform;
        if (camera == null) return 0f;
        var facing = Vector3.Dot(Transform.Forward, camera.Forward);
        return base.GetFlareBrightness() * InverseLerp(MAX_DOT, -1f, facing);
    }

    private static float InverseLerp(float a, float b, float v) => a == b ? 0f : MathUtil.Saturate((v - a) / (b - a));
}
