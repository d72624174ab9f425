/*
 * Checks InteractiveMap with its markers, its zoom readout and its hold on time and sound, by
 * building small scenes and stepping the engine's loop by hand. The constructor makes a canvas in
 * a freshly reset engine; Map builds a calibrated map on it, and Marker, World and Pointer supply
 * what that map is fed. Pause state and event handlers are shared by the whole engine, so they are
 * cleared around a test. Checks on animation or marker places need Frames to run first, while
 * projection and dragging are read straight after the call.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.@interface;

/// <summary>The city map: its projection, zoom, pan, the paused full map, and the markers it places.</summary>
public sealed class CityMapTests : SaveStoreTest
{
    private readonly UiCanvas canvas;

    public CityMapTests()
    {
        // The engine is reset before the canvas is made, so that the canvas belongs to the engine
        // state the test runs in.
        TestEngine.Reset(1920, 1080);
        GamePause.ResetForTests();
        canvas = new SceneObject("canvas").Attach<UiCanvas>();
    }

    public override void Dispose()
    {
        // The pause state and handlers are cleared while the base class's set-up still stands; the
        // base cleans up last.
        GamePause.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        base.Dispose();
    }

    private static UiRect Rect(string name, Transform parent, Vector2 local = default, float size = 10f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var r = o.Attach<UiRect>();
        // Both anchors sit at the parent's middle, so SizeOffset is the plain size and
        // AnchorOffset the place relative to that middle.
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        r.SizeOffset = new Vector2(size, size);
        r.AnchorOffset = local;
        return r;
    }

    private static Transform World(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>A map calibrated on the world square ±100 and the picture square ±50 (2 m a map unit).</summary>
    private InteractiveMap Map(InteractiveMap.MapType type = InteractiveMap.MapType.STATIC, float topRightHeight = 0f, Vector2? topRight2d = null)
    {
        var root = Rect("map", canvas.Transform, default, 200f);
        // The map's object stays off until its fields are filled, so that InteractiveMap first
        // wakes with its rectangles, template and both calibration points in place.
        root.SceneObject.SetLive(false);
        var mask = Rect("mask", root.Transform, default, 200f);
        var picture = Rect("picture", mask.Transform, default, 100f);
        var container = Rect("markers", picture.Transform, default, 100f);
        var arrow = Rect("arrow", mask.Transform);
        var map = root.SceneObject.Attach<InteractiveMap>();
        map.type = type;
        map.maskRect = mask;
        map.minimapRect = picture;
        map.positionRect = arrow;
        map.container = container;
        var template = SceneObject.CreateTemplate("marker");
        template.Attach<UiRect>().SizeOffset = new Vector2(6f, 8f);
        map.objectTemplate = template;
        // Each calibration point pairs a world place with a place on the picture. With 200 m
        // across 100 map units, world x = 50 falls on map x = 25. Passing topRightHeight or
        // topRight2d bends this pairing for the tests of odd calibrations.
        map.bottomLeft = new InteractiveMap.GPSPoint { pos3dTransform = World("bl", new Vector3(-100f, 0f, -100f)), pos2dTransform = Rect("bl2", picture.Transform, new Vector2(-50f, -50f)) };
        map.topRight = new InteractiveMap.GPSPoint { pos3dTransform = World("tr", new Vector3(100f, topRightHeight, 100f)), pos2dTransform = Rect("tr2", picture.Transform, topRight2d ?? new Vector2(50f, 50f)) };
        root.SceneObject.SetLive(true);
        return map;
    }

    /// <summary>
    /// Steps the loop by n frames of 1/60 s each, so 40 frames are two thirds of a second.
    /// </summary>
    private static void Frames(int n = 1) => Engine.Loop.RunFrames(n, 1.0 / 60);

    [Theory]
    [InlineData(-100f, -100f, -50f, -50f)]
    [InlineData(100f, 100f, 50f, 50f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(50f, -100f, 25f, -50f)]
    public void a_world_point_at_height_zero_lands_on_the_picture_by_the_calibration(float x, float z, float mapX, float mapY)
    {
        var map = Map();
        // The point is at height 7, yet the expected place is the flat one: the point's own height
        // must not shift it while both calibration points lie at height 0.
        var p = map.CalculateScreenPosition(new Vector3(x, 7f, z));
        Assert.Equal(mapX, p.X, 3);
        Assert.Equal(mapY, p.Y, 3);
    }

    [Fact]
    public void a_raised_calibration_point_moves_every_map_x_left_by_the_slanted_distance()
    {
        var map = Map(topRightHeight: 30f);
        var dx = 100f - 40f;
        var p = map.CalculateScreenPosition(new Vector3(40f, 0f, 0f));
        // The distance to the right edge is taken along the slope: the root of 60² + 30² is about
        // 67.08 m, or 33.54 map units, which gives x of about 16.46. On flat ground the same point
        // would be at 20.
        Assert.Equal(50f - MathF.Sqrt(dx * dx + 30f * 30f) / 200f * 100f, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
    }

    [Fact]
    public void a_calibration_without_extent_logs_once_and_leaves_the_map_in_place_without_nan()
    {
        // Both picture points now have y = -50, so the picture's calibrated height is 0 and a
        // division by it would give infinity or NaN.
        var map = Map(topRight2d: new Vector2(50f, -50f));
        map.target = World("player", new Vector3(10f, 0f, 10f));
        var before = map.minimapRect!.LocalPosition;
        Frames(3);
        // Switching the map off and on gives it a second chance to report the bad calibration; the
        // error must still be logged a single time.
        map.SceneObject.SetLive(false);
        map.SceneObject.SetLive(true);
        Frames(2);
        Assert.False(map.IsCalibrated);
        Assert.Single(Logged.Errors);
        Assert.Equal(before, map.minimapRect.LocalPosition);
        var p = map.CalculateScreenPosition(new Vector3(10f, 0f, 10f));
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y));
        Assert.False(float.IsNaN(map.positionRect!.LocalPosition.X));
    }

    [Fact]
    public void zoom_buttons_animate_on_real_time_with_the_game_stopped_and_stay_within_the_powers()
    {
        var map = Map();
        // This limit is a power of two, not a factor: 2 allows a zoom of up to 2² = 4.
        map.maxZoomFactor = 2;
        Engine.Time.Scale = 0f;
        map.ZoomIn();
        Frames(3);
        // Three frames in, the zoom must be strictly between 1 and 2, which proves that it moves
        // gradually even with the time scale at 0.
        Assert.InRange(map.ZoomFactor, 1.01f, 1.99f);
        Frames(40);
        Assert.Equal(2f, map.ZoomFactor);
        // A second press within the animation starts from where the first got to and ends on its own target.
        map.ZoomIn();
        Frames(4);
        map.ZoomIn();
        Frames(40);
        Assert.Equal(2, map.zoomPow);
        Assert.Equal(4f, map.ZoomFactor);
        Assert.Equal(1f / 4f, map.legendZoom);
        // Four presses are more than the two steps there are to undo, so this also checks that the
        // power stops at 0 and the zoom at 1.
        for (var i = 0; i < 4; i++) map.ZoomOut();
        Frames(40);
        Assert.Equal(0, map.zoomPow);
        Assert.Equal(1f, map.ZoomFactor);
    }

    [Fact]
    public void a_long_drag_stops_on_the_circle_of_the_largest_offset()
    {
        var map = Map();
        map.maxOffset = 200f;
        // The drag is 5000 long in the ratio 3:4. Cut to a length of 200 it becomes (120, 160), so
        // x / 200 is 0.6. Clamping each axis on its own would lose the direction.
        var pointer = Pointer(new Vector2(3000f, 4000f));
        map.OnDrag(pointer);
        Assert.Equal(200f, map.offset.Length(), 3);
        Assert.Equal(0.6f, map.offset.X / 200f, 3);
    }

    private static PointerData Pointer(Vector2 delta)
    {
        // PointerData is made through a non-public constructor, so reflection is needed here, and
        // Delta is set the same way.
        var p = (PointerData)Activator.CreateInstance(typeof(PointerData), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null, [0], null)!;
        typeof(PointerData).GetProperty(nameof(PointerData.Delta))!.SetValue(p, delta);
        return p;
    }

    [Fact]
    public void the_paused_map_gives_time_and_sound_back_for_its_own_pause_but_never_under_the_pause_menu()
    {
        var map = Map();
        map.SceneObject.Attach<GUIGroup>();
        map.ShowPaused();
        Assert.Equal(0f, Engine.Time.Scale);
        Assert.Equal(0f, Engine.Audio.ListenerVolume);
        Frames(2);
        map.SceneObject.SetLive(false);
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.Equal(1f, Engine.Audio.ListenerVolume);
        Assert.False(map.shownPaused);

        var pause = new SceneObject("pause").Attach<GamePause>();
        // A volume different from both 0 and 1 shows whose setting is in force: 0 would be the
        // map's, 1 the restored one, 0.2 the pause menu's.
        pause.audioVolumeAtPause = 0.2f;
        map.SceneObject.SetLive(true);
        map.ShowPaused();
        // The menu pauses while the map is already holding time and sound. Closing the map
        // afterwards must clear its own flag but leave the menu's values alone.
        pause.SetPause(true);
        map.SceneObject.SetLive(false);
        Assert.Equal(0f, Engine.Time.Scale);
        Assert.Equal(0.2f, Engine.Audio.ListenerVolume);
        Assert.False(map.shownPaused);
    }

    private static MapProjectable Marker(InteractiveMap map, Vector3 at, bool holdInMap = false)
    {
        var o = new SceneObject("thing");
        o.Transform.Position = at;
        // The marker registers with its map when its object goes live, so the object is off while
        // mainMap and holdInMap are set.
        o.SetLive(false);
        var marker = o.Attach<PlaceMapProjectable>();
        marker.mainMap = map;
        marker.holdInMap = holdInMap;
        o.SetLive(true);
        return marker;
    }

    [Fact]
    public void a_held_marker_sits_on_the_moving_maps_edge_on_top_and_at_its_place_on_a_static_map()
    {
        var moving = Map(InteractiveMap.MapType.DYNAMIC);
        // The mask is cut to 60 units, 30 each way from its middle. The far marker at z = 90 m
        // projects to 45 units, outside the mask, so it has to be held at the edge.
        moving.maskRect!.SizeOffset = new Vector2(60f, 60f);
        moving.target = World("player", Vector3.Zero);
        var far = Marker(moving, new Vector3(0f, 0f, 90f), holdInMap: true);
        // A second, later marker gives the held one something to be on top of; alone it would be
        // the last child anyway.
        Marker(moving, new Vector3(1f, 0f, 1f));
        Frames(2);
        var rect = moving.mapProjectables[far];
        var diag = rect.Size.Length();
        // The held marker stops one marker diagonal short of mapSize, so that its corners stay
        // inside whichever way it is turned.
        Assert.Equal(moving.mapSize - diag, rect.LocalPosition.Y - moving.mapLocalCenter.Y, 2);
        Assert.Equal(rect.Transform.Parent!.ChildCount - 1, rect.Transform.SiblingIndex);

        var still = Map();
        still.target = World("player 2", Vector3.Zero);
        var there = Marker(still, new Vector3(0f, 0f, 90f), holdInMap: true);
        Frames(2);
        // At 2 m a unit, 90 m is 45 units, still within the picture's 50, so the static map shows
        // the marker at its real place in spite of holdInMap.
        Assert.Equal(45f, still.mapProjectables[there].LocalPosition.Y, 2);
    }

    [Fact]
    public void markers_come_and_go_with_their_objects_and_a_refresh_of_an_unprojected_one_makes_none()
    {
        var map = Map();
        var marker = Marker(map, Vector3.Zero);
        Assert.Single(map.mapProjectables);
        marker.SceneObject.SetLive(false);
        Assert.Empty(map.mapProjectables);
        // Refresh on a marker whose object is off must not bring its projection back; going live
        // again does that.
        marker.Refresh();
        Assert.Empty(map.mapProjectables);
        marker.SceneObject.SetLive(true);
        Assert.Single(map.mapProjectables);
        // The marker belongs to another map, so this map has nothing to remove and must answer
        // false.
        Assert.False(map.StopTransformProjection(Marker(Map(), Vector3.Zero)));
    }

    [Fact]
    public void the_zoom_text_shows_the_maps_zoom_in_its_format()
    {
        var map = Map();
        // The label is a child of the map, which is the only link to it that the test gives
        // MapText.
        var label = Rect("zoom", map.Transform).SceneObject;
        var text = label.Attach<UiText>();
        label.SetLive(false);
        var readout = label.Attach<MapText>();
        readout.format = "{0}";
        label.SetLive(true);
        map.ZoomFactor = 4f;
        Frames();
        Assert.Equal("4", text.Text);
    }
}
