using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.ownership;

/// <summary>The map marker templates of the garages and showrooms.</summary>
public static class OwnershipTemplates
{
    public const int Slots = 4;

    private static readonly Lazy<SceneObject> detailed = new(MakeDetailed);
    private static readonly Lazy<SceneObject> delivery = new(MakeDelivery);
    private static readonly Lazy<SceneObject> showroom = new(MakeShowroom);

    /// <summary>A toggle with one car icon (and new mark) per place slot.</summary>
    public static SceneObject DetailedMarker => detailed.Value;

    /// <summary>A toggle with its "n / m" count.</summary>
    public static SceneObject DeliveryMarker => delivery.Value;

    /// <summary>A showroom's marker with its new-car badge.</summary>
    public static SceneObject ShowroomMarker => showroom.Value;

    private static SceneObject Root(string name, float w, float h)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Attach<UiRect>().SizeOffset = new Vector2(w, h);
        return root;
    }

    private static UiToggle Toggle(SceneObject root, float size)
    {
        var normal = UiKit.Image(root.Transform, "Normal", null, Color.White, hit: true);
        normal.Rect.Centered(size, size);
        var check = UiKit.Image(root.Transform, "Check", null, Color.White);
        check.Rect.Centered(size, size);
        var toggle = root.Attach<UiToggle>();
        toggle.TintTarget = normal;
        toggle.Graphic = check;
        toggle.SetOnQuietly(false);
        return toggle;
    }

    private static SceneObject MakeDetailed()
    {
        var root = Root("Garage Marker", 40f, 40f);
        Toggle(root, 36f);
        var row = UiKit.Element("Cars", root.Transform).Centered(4f * 26f, 24f, 0f, -32f);
        for (var k = 0; k < Slots; k++)
        {
            var slot = UiKit.Element("Car " + k, row.Transform).Centered(24f, 24f, -39f + k * 26f, 0f);
            UiKit.Image(slot.Transform, "Back", UiSprites.Circle, new Color(0.05f, 0.07f, 0.1f, 0.8f)).Rect.Fill();
            var icon = UiKit.Image(slot.Transform, "Icon", UiSprites.Circle, Color.White);
            icon.Rect.Fill(2f, 2f, 2f, 2f);
            var mark = UiKit.Element("New", slot.Transform).Centered(9f, 9f, 9f, 9f);
            mark.SceneObject.Attach<UiImage>().Sprite = UiSprites.Circle;
            mark.SceneObject.Get<UiImage>()!.Color = new Color(1f, 0.35f, 0.3f);
            var group = mark.SceneObject.Attach<GUIGroup>();
            var car = slot.SceneObject.Attach<GarageCarImage>();
            car.icon = icon;
            car.newIndicator = group;
        }
        UiKit.Label(root.Transform, "Name", "", UiStyle.SmallSize).Rect.Centered(120f, 24f, 0f, 30f);
        return root;
    }

    private static SceneObject MakeDelivery()
    {
        var root = Root("Garage Choice", 64f, 64f);
        Toggle(root, 56f);
        var text = UiKit.Label(root.Transform, "Count", "0 / 0", UiStyle.SmallSize, UiStyle.Text, UiAlign.Center, bold: true);
        text.Rect.Centered(120f, 28f, 0f, -44f);
        root.Attach<GarageMapToggle>().text = text;
        return root;
    }

    private static SceneObject MakeShowroom()
    {
        var root = Root("Showroom Marker", 36f, 36f);
        var badge = UiKit.Image(root.Transform, "New", UiSprites.Circle, new Color(1f, 0.3f, 0.3f));
        badge.Rect.Centered(20f, 20f, 16f, 16f);
        UiKit.Label(badge.Transform, "Count", "0", UiStyle.SmallSize, Color.White, UiAlign.Center, bold: true).Rect.Fill();
        root.Attach<CarShowRoomMarkerHolder>().newUI = badge.SceneObject;
        return root;
    }
}
