using System.Numerics;
using CityDrive.Desktop;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Smoke;

/// <summary>When the far shadow cascade is drawn: its schedule alone, then as the shadow map fits it round a camera.</summary>
public class FarCascadeScheduleTests
{
    // One letter a frame: '.' nothing asks, 'f' the far cascade must redraw its static square, 'n' the
    // near one redraws its own, 'b' both. The answer: 'X' where the far cascade is drawn.
    public static TheoryData<string, string, string> Frames => new()
    {
        { "every third frame when nothing forces it", ".........", "..X..X..X" },
        { "at once when forced, counting again from there", ".f.....", ".X..X.." },
        { "forced on consecutive frames, each frame", "fff....", "XXX..X." },
        { "a due frame steps aside for a near redraw", "..n....", "...X..X" },
        { "a near redraw off the due frame changes nothing", "n...n..", "..X..X." },
        { "a near cascade redrawn every frame cannot starve it", "nnnnnnnn", "...X...X" },
        { "forced beside a near redraw, still drawn", ".b.....", ".X..X.." },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void the_far_cascade_is_drawn_on_its_schedule_and_at_once_when_forced(string why, string asks, string drawn)
    {
        var schedule = new FarCascadeSchedule(3);
        var got = new char[asks.Length];
        for (var i = 0; i < asks.Length; i++)
            got[i] = schedule.Refresh(forced: asks[i] is 'f' or 'b', nearRedraws: asks[i] is 'n' or 'b') ? 'X' : '.';
        Assert.True(drawn == new string(got), $"{why}: drawn {new string(got)}, wanted {drawn}");
    }

    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));

    private static Camera MakeCamera()
    {
        Engine.Reset();
        var camera = new SceneObject("Camera").Attach<Camera>();
        camera.FarPlane = 500f;
        return camera;
    }

    /// <summary>Fits <paramref name="map"/> <paramref name="frames"/> times; 'X' for each frame that drew the far cascade.</summary>
    private static string Run(ShadowMap map, Camera camera, Vector3 sun, int frames, Vector3 step = default)
    {
        var got = new char[frames];
        for (var i = 0; i < frames; i++)
        {
            camera.Transform.Position += step;
            map.Fit(camera, sun, 120f);
            got[i] = map.Refreshes(1) ? 'X' : '.';
            Assert.True(map.Refreshes(0), "the near cascade skipped a frame");
        }
        return new string(got);
    }

    [Fact]
    public void a_kept_far_cascade_keeps_its_matrix_until_drawn_and_is_drawn_at_once_when_it_recentres_or_the_sun_turns()
    {
        try
        {
            var camera = MakeCamera();
            var map = ShadowMap.Deciding(1024);
            Assert.Equal("X", Run(map, camera, Sun, 1));

            // Driving on within the static square: drawn every third frame, the lookups meanwhile kept on
            // the depth as drawn while the near cascade follows the camera.
            var drawnWith = map.LightMatrix(1);
            var near = map.LightMatrix(0);
            Assert.Equal("..X..X", Run(map, camera, Sun, 6, new Vector3(0f, 0f, 0.5f)));
            Assert.NotEqual(near, map.LightMatrix(0));
            Assert.NotEqual(drawnWith, map.LightMatrix(1));
            drawnWith = map.LightMatrix(1);
            Assert.Equal(".", Run(map, camera, Sun, 1, new Vector3(0f, 0f, 0.5f)));
            Assert.Equal(drawnWith, map.LightMatrix(1));

            // A jump past the far square's margin recentres it: drawn in that very frame.
            Assert.Equal("X", Run(map, camera, Sun, 1, new Vector3(400f, 0f, 0f)));
            Assert.True(map.NeedsStaticDraw(1));

            // A sun turned by a hair waits its turn; one turned by a degree is drawn in that very frame.
            var hair = Vector3.Normalize(Vector3.Transform(Sun, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.0005f)));
            Assert.Equal(".", Run(map, camera, hair, 1));
            var turned = Vector3.Normalize(Vector3.Transform(Sun, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 180f)));
            Assert.Equal("X..X", Run(map, camera, turned, 4));
        }
        finally
        {
            Engine.Reset();
        }
    }
}
