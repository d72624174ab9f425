using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A glow drawn over the picture where its object's position lands on screen (a street lamp, the sun,
/// headlights), sized and faded by <see cref="Brightness"/>. When something nearer than the light covers
/// that point the flare fades out over <see cref="FadeSeconds"/>, and back in when it is uncovered. A flare
/// on the same object as a directional light stands for the sun: it sits far along the light's direction.
/// </summary>
public sealed class LensFlare : Behaviour
{
    /// <summary>The time a flare takes to fade out or in as it is covered or uncovered.</summary>
    public const float FadeSeconds = 0.1f;

    [NotCloned] private RenderWorld? world;
    [NotCloned] private bool reportedOccluded;
    [NotCloned] internal int Slot = -1;
    private float brightness = 1f;

    /// <summary>Size and strength, not below 0 (0 draws nothing).</summary>
    public float Brightness
    {
        get => brightness;
        set => brightness = MathF.Max(value, 0f);
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>How far uncovered it is now: 1 in the open, 0 fully covered (moves over <see cref="FadeSeconds"/>).</summary>
    public float Visibility { get; private set; } = 1f;

    /// <summary>Where it lands on the screen of the camera it was last placed for (pixels, y up; z the depth).</summary>
    public Vector3 ScreenPosition { get; private set; }

    /// <summary>Whether, in the last culling step, it was in front of that camera and on its screen.</summary>
    public bool OnScreen { get; private set; }

    /// <summary>The world point the flare shines from.</summary>
    public Vector3 SourcePosition(Vector3 cameraPosition, float farPlane)
    {
        var light = Get<Light>();
        if (light is { Kind: LightKind.Directional }) return cameraPosition - light.Direction * (farPlane * 0.9f);
        return Transform.Position;
    }

    /// <summary>The drawing backend reports whether the depth at the flare's point was nearer than the light.</summary>
    internal void ReportOcclusion(bool occluded) => reportedOccluded = occluded;

    /// <summary>No camera draws its layer: on no screen, its fade left where it was.</summary>
    internal void PlaceNowhere() => OnScreen = false;

    internal void Place(in FlareView camera, float deltaSeconds)
    {
        var screen = camera.ToScreen(SourcePosition(camera.Eye, camera.FarPlane));
        ScreenPosition = screen;
        OnScreen = camera.Shows(screen);
        var target = OnScreen && !reportedOccluded ? 1f : 0f;
        Visibility = MathUtil.StepToward(Visibility, target, deltaSeconds / FadeSeconds);
    }

    protected override void OnEnabled()
    {
        world = Engine.Rendering;
        world.Add(this);
        reportedOccluded = false;
    }

    protected override void OnDisabled()
    {
        world?.Remove(this);
        world = null;
    }
}
