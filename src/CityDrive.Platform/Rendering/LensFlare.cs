using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A glow drawn over the picture where its object's position lands on screen (a street lamp, the sun,
/// headlights), sized and faded by <see cref="Brightness"/>. When something nearer than the light covers
/// that point the flare fades out over <see cref="FadeSeconds"/>, and back in when it is uncovered. A flare
/// on the same object as a directional light stands for the sun: it sits far along the light's direction.
/// A flare farther from the camera than its <see cref="Reach"/> is off screen, and fades out as it does
/// there. Only the flares that can show are visited in a step: those that stand still are filed by place
/// (see <see cref="StandsStill"/>), and one that leaves the view is stepped until it has faded out.
/// </summary>
public sealed class LensFlare : Behaviour, IPoseListener, IMovingMember
{
    /// <summary>The time a flare takes to fade out or in as it is covered or uncovered.</summary>
    public const float FadeSeconds = 0.1f;

    [NotCloned] private RenderWorld? world;
    [NotCloned] private bool reportedOccluded;
    [NotCloned] private PoseWatch poseWatch;
    private float brightness = 1f;
    private float reach = float.PositiveInfinity;
    private bool standsStill;

    // Kept by the render world: where the flare is kept, its square and place there, and the last step that placed it.
    [NotCloned] internal Placement Place = Placement.None;
    [NotCloned] internal int MovingSlot = -1;
    [NotCloned] internal FlareCell? Cell;
    [NotCloned] internal int CellSlot = -1;
    [NotCloned] internal Vector3 FiledAt;
    [NotCloned] internal int PlacedStep = -1;

    internal bool IsListed => world != null;

    /// <summary>Size and strength, not below 0 (0 draws nothing).</summary>
    public float Brightness
    {
        get => brightness;
        set => brightness = MathF.Max(value, 0f);
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// The farthest distance from the camera at which it can show (not below 0; no limit by default):
    /// beyond it, it is off screen and fades out. A flare whose brightness falls to nothing with the
    /// distance should say where, so that the flares beyond are not visited at all.
    /// </summary>
    public float Reach
    {
        get => reach;
        set
        {
            var r = MathF.Max(value, 0f);
            if (r == reach) return;
            reach = r;
            // A filed flare's square keeps the farthest reach of its flares: filed again, it has this one.
            if (Place == Placement.Filed) world?.Replace(this);
        }
    }

    /// <summary>
    /// It stays where it is (a street lamp): the flare step files it once by its place instead of visiting
    /// it every frame. Its pose is followed (moving it, or anything above it, files it again); whether it is
    /// the sun's flare is read when it is filed. Anything that moves on its own should leave this off.
    /// </summary>
    public bool StandsStill
    {
        get => standsStill;
        set
        {
            if (standsStill == value) return;
            standsStill = value;
            if (value && Woken) Engine.Rendering.Reserve(this);
            world?.Replace(this);
        }
    }

    /// <summary>How far uncovered it is now: 1 in the open, 0 fully covered (moves over <see cref="FadeSeconds"/>).</summary>
    public float Visibility { get; private set; } = 1f;

    /// <summary>
    /// Where it lands on the screen of the camera it was last placed for (pixels, y up; z the depth); kept
    /// from the last step it was near enough and may have been in view, so read it while <see cref="OnScreen"/>.
    /// </summary>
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

    /// <summary>Beyond its reach or wholly out of the camera's view: off screen, fading out.</summary>
    internal void PlaceAway(float deltaSeconds)
    {
        OnScreen = false;
        Visibility = MathUtil.StepToward(Visibility, 0f, deltaSeconds / FadeSeconds);
    }

    internal void PlaceFor(in FlareView camera, float deltaSeconds) => PlaceAt(camera, SourcePosition(camera.Eye, camera.FarPlane), deltaSeconds);

    /// <summary>
    /// As <see cref="PlaceFor"/> for a flare filed by its place: no sun's (a sun's flare is never filed),
    /// so it shines from where it was filed, and its object's components need not be searched for a light.
    /// </summary>
    internal void PlaceFiledFor(in FlareView camera, float deltaSeconds) => PlaceAt(camera, FiledAt, deltaSeconds);

    private void PlaceAt(in FlareView camera, Vector3 source, float deltaSeconds)
    {
        var screen = camera.ToScreen(source);
        ScreenPosition = screen;
        OnScreen = camera.Shows(screen);
        var target = OnScreen && !reportedOccluded ? 1f : 0f;
        Visibility = MathUtil.StepToward(Visibility, target, deltaSeconds / FadeSeconds);
    }

    protected override void OnWake()
    {
        // A street lamp's flare is first enabled when its lamp comes into view: its place in the grid is
        // made as the city is built (here, or as it is told it stands still), not then.
        if (standsStill) Engine.Rendering.Reserve(this);
    }

    protected override void OnEnabled()
    {
        world = Engine.Rendering;
        world.Add(this);
        reportedOccluded = false;
    }

    /// <summary>Follows the pose of a filed flare: any change of it or above it files the flare again.</summary>
    internal void WatchPose(bool on) => poseWatch.Set(on, Transform, this);

    void IPoseListener.PoseMayHaveChanged() => world?.Replace(this);

    int IMovingMember.MovingSlot { get => MovingSlot; set => MovingSlot = value; }

    protected override void OnDisabled()
    {
        world?.Remove(this);
        world = null;
    }
}
