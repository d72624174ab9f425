using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>A building: a box on the ground with its front to the street, floors and a look.</summary>
public sealed class CityBuilding
{
    public CityBuilding(Vector2 center, Vector2 front, float width, float depth, float height, CityBuildingStyle style, int variant)
    {
        Center = center;
        Front = front;
        Width = width;
        Depth = depth;
        Height = height;
        Style = style;
        Variant = variant;
    }

    public Vector2 Center { get; }

    /// <summary>Unit direction on the ground the front faces (towards the street).</summary>
    public Vector2 Front { get; }

    /// <summary>Along the street (m).</summary>
    public float Width { get; }

    /// <summary>Away from the street (m).</summary>
    public float Depth { get; }

    public float Height { get; }

    public CityBuildingStyle Style { get; }

    /// <summary>Picks colours and details within the style.</summary>
    public int Variant { get; }

    /// <summary>The four corners on the ground, counter-clockwise.</summary>
    public void Corners(Span<Vector2> into)
    {
        var side = CityPolyline.Right(Front); // along the street, to the right seen from the street
        var hw = side * (Width / 2f);
        var hd = Front * (Depth / 2f);
        into[0] = Center + hd - hw;
        into[1] = Center - hd - hw;
        into[2] = Center - hd + hw;
        into[3] = Center + hd + hw;
    }
}
