using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A light. A directional light shines along its object's forward axis with <see cref="Color"/> times
/// <see cref="Intensity"/>; it is listed in the render world while it is enabled on an active object.
/// </summary>
public sealed class Light : Behaviour
{
    [NotCloned] private RenderWorld? world;
    private float intensity = 1f;

    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier, not below 0.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = MathF.Max(value, 0f);
    }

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
