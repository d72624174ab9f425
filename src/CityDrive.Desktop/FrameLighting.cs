using System.Numerics;

namespace CityDrive.Desktop;

/// <summary>The scene's light for a frame as the shaders take it, in linear light.</summary>
internal struct FrameLighting
{
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector3 FogColor;
    public Vector3 FogColorLinear;
    public float FogDensity;
    public float Reflection;
    public float Time;
    /// <summary>What the light is multiplied by before the tone curve, from the frame's own sun and ambient.</summary>
    public float Exposure;
    /// <summary>How much daylight there is (0 night, 1 full day), for what is drawn differently by day.</summary>
    public float Daylight;
    public SkyColors Sky;
}
