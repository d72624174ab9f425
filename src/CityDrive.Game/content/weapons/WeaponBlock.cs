using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.weapons;

/// <summary>
/// The weapon block of the walking display: the round fire button low on the right with the held
/// weapon's fire icon and the key it answers to, the ammo count beside it, the crosshair at the centre
/// of the screen, and the weapon menu, a fan of round entries above the button (the empty hand first,
/// then the catalogue), hidden until a hold opens it. F presses the fire button; 0-9 pick in the menu.
/// </summary>
public static class WeaponBlock
{
    public const string FireButtonName = "WeaponFireButton";
    public const string MenuName = "Weapon Menu";

    /// <summary>Menu entries: the empty hand and room for five weapons; entries past the catalogue are hidden.</summary>
    public const int MenuButtons = 6;

    public const float FireButtonSize = 150f;
    public const float MenuButtonSize = 100f;
    public const float MenuRadius = 300f;

    /// <summary>The fire button's centre from the lower-right corner of the screen.</summary>
    public static readonly Vector2 FireButtonAt = new(-112f, 168f);

    /// <summary>The fan's span, degrees anticlockwise from the screen's right: from straight up round to the left.</summary>
    public const float FanFrom = 92f;
    public const float FanTo = 198f;

    public static WeaponUI Build(Transform root)
    {
        WeaponIcons.Register();
        var fist = WeaponIcons.Get(WeaponIcons.Fist);

        var crosshair = UiKit.Image(root, "Weapon Crosshair", null, Color.White);
        crosshair.Rect.Centered(56f, 56f);

        // The menu is the button's sibling, not its child, so a release over an entry is no click on the button.
        var menu = UiKit.Element(MenuName, root);
        Corner(menu, FireButtonAt, new Vector2(2f * MenuRadius + MenuButtonSize));
        var panel = menu.SceneObject.Attach<GUIGroup>();
        panel.useScale = true;
        panel.minScale = 0.7f;
        panel.fadeDuration = 0.12f;
        for (var i = 0; i < MenuButtons; i++)
        {
            var a = MathUtil.LerpUnbounded(FanFrom, FanTo, i / (float)(MenuButtons - 1)) * MathUtil.DegToRad;
            MenuButton(menu.Transform, i, new Vector2(MathF.Cos(a), MathF.Sin(a)) * MenuRadius, i == 0 ? fist : null);
        }

        var back = UiKit.Image(root, FireButtonName, UiSprites.Circle, new Color(0.06f, 0.08f, 0.12f, 0.62f), hit: true);
        Corner(back.Rect, FireButtonAt, new Vector2(FireButtonSize));
        UiKit.Image(back.Transform, "Rim", UiSprites.Ring, new Color(1f, 1f, 1f, 0.28f)).Rect.Fill();
        var icon = UiKit.Image(back.Transform, "Icon", fist, Color.White);
        icon.Rect.Centered(FireButtonSize * 0.58f, FireButtonSize * 0.58f, 0f, 4f);
        var key = UiKit.Image(back.Transform, "Key", UiSprites.RoundedSmall, new Color(0.10f, 0.13f, 0.19f, 0.85f));
        key.Rect.Centered(36f, 36f, 0f, -FireButtonSize * 0.5f - 6f);
        UiKit.Label(key.Transform, "Label", "F", UiStyle.SmallSize, UiStyle.Text, UiAlign.Center, bold: true).Rect.Fill();

        var ammo = UiKit.Label(root, "Ammo", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Right, bold: true);
        ammo.EdgeColor = new Color(0f, 0f, 0f, 0.6f);
        ammo.Rect.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        ammo.Rect.Pivot = new Vector2(1f, 0.5f);
        ammo.Rect.SizeOffset = new Vector2(180f, 44f);
        ammo.Rect.AnchorOffset = FireButtonAt + new Vector2(-FireButtonSize * 0.5f - 14f, -FireButtonSize * 0.25f);

        // Asleep until its fields are set: the block wakes and binds its key the way a scene's objects do.
        back.SceneObject.SetLive(false);
        var ui = back.SceneObject.Attach<WeaponUI>();
        ui.fireImage = icon;
        ui.defaultFireIcon = fist;
        ui.ammoText = ammo;
        ui.idleColor = Color.White;
        ui.pressedColor = new Color(1f, 1f, 1f, 0.5f);
        ui.weapons = panel;
        ui.crosshair = crosshair;
        ui.crosshairColor = new Color(1f, 1f, 1f, 0.9f);
        var keys = back.SceneObject.Attach<WeaponKeys>();
        keys.ui = ui;
        keys.fireButtonName = FireButtonName;
        back.SceneObject.SetLive(true);
        return ui;
    }

    // One round entry: a dark disc (the button's image, which it lights and greys), the weapon's picture
    // and the digit that picks it.
    private static void MenuButton(Transform menu, int index, Vector2 at, UiSprite? icon)
    {
        var disc = UiKit.Image(menu, ButtonName(index), UiSprites.Circle, Color.White, hit: true);
        disc.Rect.Centered(MenuButtonSize, MenuButtonSize, at.X, at.Y);
        UiKit.Image(disc.Transform, "Icon", icon, UiStyle.TextOnAccent).Rect.Centered(MenuButtonSize * 0.66f, MenuButtonSize * 0.66f);
        var key = UiKit.Image(disc.Transform, "Key", UiSprites.RoundedSmall, new Color(0.10f, 0.13f, 0.19f, 0.85f));
        key.Rect.Centered(28f, 28f, MenuButtonSize * 0.36f, -MenuButtonSize * 0.36f);
        UiKit.Label(key.Transform, "Label", index.ToString(System.Globalization.CultureInfo.InvariantCulture), UiStyle.SmallSize - 4, UiStyle.Text, UiAlign.Center, bold: true).Rect.Fill();
        disc.SceneObject.Attach<WeaponButton>();
    }

    /// <summary>The object name of menu entry <paramref name="index"/> (0: the empty hand).</summary>
    public static string ButtonName(int index) => "WeaponButton" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Corner(UiRect rect, Vector2 at, Vector2 size)
    {
        rect.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        rect.Pivot = new Vector2(0.5f);
        rect.SizeOffset = size;
        rect.AnchorOffset = at;
    }
}
