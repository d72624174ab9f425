using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A light: the sun (<see cref="LightKind.Directional"/>, shining along its object's forward axis) or a
/// lamp (point or spot, at its object's position, reaching <see cref="Range"/> metres). It gives
/// <see cref="Color"/> times <see cref="Intensity"/> and is listed in the render world while it is
/// enabled on an active object. Only the sun casts shadows.
/// </summary>
public sealed class Light : Behaviour
{
    [NotCloned] private RenderWorld? world;
    private float intensity = 1f;
    private float range = 10f;
    private float spotAngle = 30f;

    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier, not below 0.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = MathF.Max(value, 0f);
    }

    /// <summary>How far a lamp reaches, in metres (above 0).</summary>
    public float Range
    {
        get => range;
        set => range = MathF.Max(value, 0.01f);
    }

    /// <summary>The full opening of a spot lamp's cone in degrees, 1 to 179.</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>The shadows the sun casts, within what the quality settings allow.</summary>
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>The direction the light travels in, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnabled()
    {
        world = Engine.Rendering;
        world.Add(this);
    }

    protected override void OnDisabled()
    {
        world?.Remove(this);
        world = null;
    }
}
