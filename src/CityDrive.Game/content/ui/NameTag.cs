using System.Numerics;
using CityDrive.Game.online;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// The name tag over another player's car: a world-space panel that turns to the camera, with a round
/// avatar, the nickname and a health bar shown on request; and the silhouette shown while no picture
/// of the player is known. Sized to be read at about 30 m.
/// </summary>
public static class NameTag
{
    /// <summary>Height of the panel's middle above the car's origin, metres (over every catalogue roof).</summary>
    public const float Height = 2.4f;

    /// <summary>Metres per canvas unit: the 300-unit panel is 1.5 m wide, its 56-unit text about 0.28 m tall.</summary>
    public const float Scale = 0.005f;

    public const float Width = 300f;
    public const float PanelHeight = 72f;

    private static readonly object Gate = new();
    private static SceneObject? template;
    private static UiSprite? silhouette;

    public static SceneObject Template { get { lock (Gate) return template ??= Build(); } }

    public static UiSprite Silhouette { get { lock (Gate) return silhouette ??= PaintSilhouette(64); } }

    private static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("NameTag");
        var holder = root.Attach<ProfileHolder>();
        var turn = new SceneObject("Billboard");
        turn.Transform.SetParent(root.Transform, keepWorldPose: false);
        turn.Transform.LocalPosition = new Vector3(0f, Height, 0f);
        holder.billboard = turn.Attach<Billboard>();

        // The billboard's +z looks at the camera; a canvas reads from its −z side, so it is turned round.
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Transform.SetParent(turn.Transform, keepWorldPose: false);
        canvasObject.Transform.LocalRotation = Rotation.FromEuler(0f, 180f, 0f);
        canvasObject.Transform.LocalScale = new Vector3(Scale);
        var canvas = canvasObject.Attach<UiCanvas>();
        canvas.Mode = CanvasMode.World;
        canvas.Rect.SizeOffset = new Vector2(Width, PanelHeight + 28f);

        var panel = UiKit.Image(canvasObject.Transform, "Panel", UiSprites.Rounded, new Color(0.08f, 0.09f, 0.11f, 0.72f));
        panel.Rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        panel.Rect.Pivot = new Vector2(0.5f, 1f);
        panel.Rect.SizeOffset = new Vector2(0f, PanelHeight);
        panel.Rect.AnchorOffset = Vector2.Zero;

        var avatarFrame = UiKit.Element("Avatar", panel.Transform).AtTopLeft(8f, 8f, PanelHeight - 16f, PanelHeight - 16f);
        avatarFrame.SceneObject.Attach<UiCircleMask>();
        var avatar = UiKit.Image(avatarFrame.Transform, "Picture", Silhouette, Color.White);
        avatar.Rect.Fill();
        holder.avatarImage = avatar;

        var nickname = UiKit.Label(panel.Transform, "Nickname", "", 40, Color.White, UiAlign.Left, bold: true);
        nickname.Rect.Fill(PanelHeight + 4f, 4f, 10f, 4f);
        holder.nicknameText = nickname;

        var bar = UiKit.Element("HealthBar", canvasObject.Transform);
        bar.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.SizeOffset = new Vector2(-16f, 18f);
        bar.AnchorOffset = new Vector2(0f, 2f);
        UiKit.Image(bar.Transform, "Back", UiSprites.RoundedSmall, new Color(0f, 0f, 0f, 0.6f)).Rect.Fill();
        var fill = UiKit.Image(bar.Transform, "Fill", UiSprites.RoundedSmall, Color.White);
        fill.Rect.Fill(2f, 2f, 2f, 2f);
        fill.Kind = ImageKind.Filled;
        fill.FillShape = FillShape.Horizontal;
        fill.FillFraction = 1f;
        holder.healthBar = bar.SceneObject;
        holder.healthImage = fill;
        holder.healthColor = new ColorGradient(
            [new ColorStop(new Color(0.85f, 0.15f, 0.12f, 1f), 0f), new ColorStop(new Color(0.95f, 0.8f, 0.15f, 1f), 0.5f), new ColorStop(new Color(0.2f, 0.8f, 0.3f, 1f), 1f)],
            [new AlphaStop(1f, 0f), new AlphaStop(1f, 1f)]);
        bar.SceneObject.SetLive(false);
        return root;
    }

    /// <summary>A grey head and shoulders on a lighter disc.</summary>
    private static UiSprite PaintSilhouette(int size)
    {
        var texture = new ImageTexture(size, size, "avatar-placeholder") { Wrap = TextureWrap.Clamp };
        var ground = new Color(0.78f, 0.8f, 0.83f, 1f);
        var figure = new Color(0.45f, 0.48f, 0.52f, 1f);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Rows from the top: the head sits above the middle, the shoulders at the bottom.
                float dx = x - c, hy = y - size * 0.38f, sy = y - size * 1.02f;
                bool head = dx * dx + hy * hy < size * size * 0.04f;
                bool shoulders = dx * dx / (size * size * 0.16f) + sy * sy / (size * size * 0.2f) < 1f;
                texture.SetPixel(x, y, head || shoulders ? figure : ground);
            }
        }
        texture.Apply();
        return NetworkUtility.CreateSprite(texture);
    }
}
