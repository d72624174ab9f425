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
    public SkyColors Sky;
}
