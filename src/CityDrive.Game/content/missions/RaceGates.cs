using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;
using CityDrive.Game.world;

namespace CityDrive.Game.content.missions;

/// <summary>
/// The checkpoint template the races place at the next waypoint: a gate of two posts and a banner across
/// the road, the arrow or finish flag above it, and its marker on the maps.
/// </summary>
public static class RaceGates
{
    public const string GateName = "Gate";

    /// <summary>Posts stand this far either side of the waypoint: a two-lane street between them.</summary>
    public const float HalfSpan = 6f;

    private static readonly Material Post = new("Race Gate Post", new Color(0.12f, 0.13f, 0.15f)) { Smoothness = 0.4f };
    private static readonly Material Banner = new(Shader.Find(Shader.TransparentName), "Race Gate Banner") { Color = new Color(1f, 0.5f, 0.08f, 0.75f), Emission = new Color(0.9f, 0.4f, 0.05f) };
    private static readonly Mesh Box = MeshBuilder.BevelledBox(Vector3.One, 0.03f, default, 1);

    private static SceneObject? template;
    private static int generation = -1;

    public static SceneObject Template
    {
        get
        {
            if (template == null || generation != Engine.Generation)
            {
                template = Build();
                generation = Engine.Generation;
            }
            return template;
        }
    }

    private static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("Race Waypoint");
        root.Layer = CityLayers.Props;
        var marker = root.Attach<PlaceMapProjectable>();
        marker.applyToAllMaps = true;
        marker.holdInMap = true;
        marker.icon = MapIcons.Get(MapIconKind.Arrow, MapMarkers.IconSize);
        marker.color = MapMarkerColors.Solid(MissionMarkers.Target);
        var waypoint = root.Attach<RaceWaypoint>();

        var gate = new SceneObject(GateName) { Layer = CityLayers.Props };
        gate.Transform.SetParent(root.Transform, false);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            SceneKit.Part(gate, side < 0f ? "Post L" : "Post R", Box, Post, new Vector3(side * HalfSpan, 2.5f, 0f), new Vector3(0.3f, 5f, 0.3f)).Layer = CityLayers.Props;
        var banner = SceneKit.Part(gate, "Banner", Box, Banner, new Vector3(0f, 4.6f, 0f), new Vector3(2f * HalfSpan, 0.8f, 0.08f));
        banner.Layer = CityLayers.Props;
        banner.Get<MeshRenderer>()!.CastShadows = false;
        waypoint.triggerModel = gate;

        // The sign over the banner: an arrow for a checkpoint, the flag for the line. The billboard's +z
        // looks at the camera and a canvas reads from its -z side, so the canvas is turned round.
        var turn = new SceneObject("Sign") { Layer = CityLayers.Props };
        turn.Transform.SetParent(root.Transform, false);
        turn.Transform.LocalPosition = new Vector3(0f, 6.2f, 0f);
        turn.Attach<Billboard>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Transform.SetParent(turn.Transform, false);
        canvasObject.Transform.LocalRotation = Rotation.FromEuler(0f, 180f, 0f);
        canvasObject.Transform.LocalScale = new Vector3(0.02f);
        var canvas = canvasObject.Attach<UiCanvas>();
        canvas.Mode = CanvasMode.World;
        canvas.Rect.SizeOffset = new Vector2(96f, 96f);
        var image = UiKit.Image(canvasObject.Transform, "Arrow", MapIcons.Get(MapIconKind.Arrow, 96f), UiStyle.Accent);
        image.Rect.Fill();
        var finish = UiKit.Image(canvasObject.Transform, "Finish", MapIcons.Get(MapIconKind.Mission, 96f), Color.White);
        finish.Rect.Fill();
        finish.SceneObject.SetLive(false);
        waypoint.image = image;
        waypoint.finish = finish;
        return root;
    }
}
