/*
 * Films a fixed, tilted car with the countdown camera and checks the path, order, fade and restart
 * of its shots. The constructor places the car, Film builds a camera that records each fade value
 * in a list, and Run advances the engine in frames of 1 % of a shot, so a frame count reads as a
 * percentage. Expected positions are given in the car's own axes and turned into world space by
 * CarSpace. The camera must be built through Film before frames run, since fades are matched to
 * frames by their index.
 */
using System.Numerics;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using static CityDrive.Game.missions.CountDownCamera;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// The countdown camera filming a car that heads along +x (yaw 90), tipped a little in pitch and roll so
/// the shots must keep to the ground plane. Frames last 1 % of the default 2 s shot.
/// </summary>
public sealed class CountDownCameraTests
{
    private const double Frame = 0.02;
    private static readonly Vector3 Ahead = Vector3.UnitX;
    /// <summary>
    /// With +x ahead and +y up, the car's right is -z.
    /// </summary>
    private static readonly Vector3 RightHand = -Vector3.UnitZ;
    /// <summary>
    /// The point the shots are measured from: the car's position raised by 0.7 along world up, not
    /// along the car's tilted axis.
    /// </summary>
    private static readonly Vector3 Centre = new(10f, 0.7f, 20f);

    private readonly Transform car;
    private readonly List<float> fades = new();

    public CountDownCameraTests()
    {
        TestEngine.Reset();
        car = new SceneObject("Car").Transform;
        car.Position = new Vector3(10f, 0f, 20f);
        car.Angles = new Vector3(10f, 90f, 5f);
    }

    /// <summary>
    /// The object stays off until the order, target and listener are set, so the first shot starts
    /// with them in place. Without arguments the camera keeps its own default order.
    /// </summary>
    private T Film<T>(params Mode[] shots) where T : CountDownCamera, new()
    {
        var obj = new SceneObject("Countdown camera");
        obj.SetLive(false);
        var camera = obj.Attach<T>();
        if (shots.Length > 0) camera.order = shots;
        camera.Target = car;
        camera.onFade.Subscribe(fades.Add);
        obj.SetLive(true);
        return camera;
    }

    private static void Run(int frames) => Engine.Loop.RunFrames(frames, Frame);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void The_default_shot_orbits_the_car_from_yaw_180_turning_20_degrees_and_starts_over()
    {
        var camera = Film<CountDownCamera>();
        var at = camera.Transform;

        Run(1);
        Assert.Equal(6f, Vector3.Distance(Centre, at.Position), 3);
        Assert.Equal(Centre.Y + 3f, at.Position.Y, 2); // pitch 30 at 6 units
        // The orbit is measured from Centre, but the camera looks at the car's position, 0.7
        // lower.
        AssertNear(Vector3.Normalize(car.Position - at.Position), at.Forward, 0.001f);

        Run(99);
        // After 100 frames the shot is complete and the yaw has gone from 180 to 200. The camera
        // sits 6 units back along that look direction.
        var dir = Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(30f, 200f, 0f));
        AssertNear(Centre - dir * 6f, at.Position, 0.1f);

        Run(2);
        Assert.Equal(0, camera.current);
        // 20 degrees in 100 frames is 0.2 a frame, so the upper bound allows one step of the new
        // shot but not two.
        Assert.InRange(camera.currentAngle, 180f, 180.3f);
    }

    /// <summary>
    /// Each shot travels 3 units, from 1.5 on one side to 1.5 on the other, while its distance and
    /// look direction stay fixed.
    /// </summary>
    public static TheoryData<Mode, Vector3, Vector3, Vector3> Shots => new()
    {
        // Shot, then start and end offsets from the centre and the look direction, in (ahead, right, up) of the car.
        { Mode.TOP, new(1.5f, 0f, 1.5f), new(-1.5f, 0f, 1.5f), new(0f, 0f, -1f) },
        { Mode.RIGHT, new(1.5f, 6f, 0f), new(-1.5f, 6f, 0f), new(0f, -1f, 0f) },
        { Mode.LEFT, new(1.5f, -6f, 0f), new(-1.5f, -6f, 0f), new(0f, 1f, 0f) },
        { Mode.BACK, new(-6f, 1.5f, 0f), new(-6f, -1.5f, 0f), new(1f, 0f, 0f) },
        { Mode.FORWARD, new(6f, 1.5f, 0f), new(6f, -1.5f, 0f), new(-1f, 0f, 0f) },
    };

    private static Vector3 CarSpace(Vector3 v) => Ahead * v.X + RightHand * v.Y + Vector3.UnitY * v.Z;

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_tracking_shot_travels_past_the_car_in_its_ground_plane(Mode shot, Vector3 start, Vector3 end, Vector3 look)
    {
        var camera = Film<CountDownCamera>(shot);
        var at = camera.Transform;

        Run(1);
        // The first frame is already 1 % along: the top shot starts at 1.5 ahead and is at 1.47
        // here, which is x = 11.47 in the world.
        AssertNear(Centre + CarSpace(Vector3.Lerp(start, end, 0.01f)), at.Position);
        AssertNear(CarSpace(look), at.Forward, 0.001f);
        Run(49);
        AssertNear(Centre + CarSpace(Vector3.Lerp(start, end, 0.5f)), at.Position);
        Run(50);
        AssertNear(Centre + CarSpace(end), at.Position);
    }

    [Fact]
    public void A_sequence_runs_its_shots_in_turn_and_repeats()
    {
        var camera = Film<CountDownCamera>(Mode.TOP, Mode.BACK);
        var shots = new List<int>();

        // 250 frames are two and a half shots, so the run ends halfway through the repeated first
        // one. Only changes of the index are noted, not each frame's value.
        for (int i = 0; i < 250; i++)
        {
            Run(1);
            if (shots.Count == 0 || shots[^1] != camera.current) shots.Add(camera.current);
        }

        Assert.Equal([0, 1, 0], shots);
        // Over the car again, on its centre line.
        Assert.Equal(Centre.Y + 1.5f, camera.Transform.Position.Y, 3);
        Assert.Equal(Centre.Z, camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_fade_is_full_at_a_shot_edge_clear_in_its_middle_and_half_at_10_and_90_percent()
    {
        Film<CountDownCamera>(Mode.BACK);

        Run(102);

        // fades[k] is raised on frame k + 1, at (k + 1) % of the shot.
        Assert.InRange(fades[0], 0.94f, 0.96f);
        Assert.Equal(0.5f, fades[9], 2);
        for (int k = 19; k <= 78; k++) Assert.Equal(0f, fades[k]);
        Assert.Equal(0.5f, fades[89], 2);
        // Summed frame times may reach the shot's edge a frame early or late, so the peak is
        // looked for in three neighbouring frames.
        Assert.Equal(1f, fades.Skip(98).Take(3).Max());
        Assert.InRange(fades[^1], 0.9f, 1f); // the next shot starts faded
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enabling_starts_the_first_shot_afresh_and_disabling_leaves_the_fade_at_0(bool mainMenu)
    {
        CountDownCamera camera = mainMenu ? Film<MainMenuCamera>(Mode.ROTATE, Mode.LEFT) : Film<CountDownCamera>(Mode.ROTATE, Mode.LEFT);
        // 130 frames lie 30 % into the second shot, so the index, timer and angle all have
        // something to go back to.
        Run(130);
        Assert.Equal(1, camera.current);

        camera.Enabled = false;
        Assert.Equal(0f, fades[^1]);

        camera.Enabled = true;
        Assert.Equal((0, 0f, 180f), (camera.current, camera.timer, camera.currentAngle));
    }

    [Fact]
    public void Without_a_target_the_shots_advance_but_the_camera_stays()
    {
        var camera = Film<CountDownCamera>(Mode.TOP, Mode.BACK);
        camera.Target = null;
        var at = new Vector3(1f, 2f, 3f);
        camera.Transform.Position = at;

        Run(110);

        Assert.Equal(1, camera.current);
        Assert.Equal(at, camera.Transform.Position);
        // The fade is raised once per frame even when there is nothing to film.
        Assert.Equal(110, fades.Count);
    }
}
