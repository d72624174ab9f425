using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Draws a sprite as a flat picture in its object's x-y plane (seen from −z), the pivot at the object's
/// position: a blob shadow laid on the ground, a marker. Without a material of its own it uses an unlit,
/// see-through one that it makes; <see cref="Color"/> tints the picture.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    // One quad per sprite for every renderer showing it: uploaded once, and drawn together.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, Mesh> Quads = new();

    [NotCloned] private Mesh? quad;
    [NotCloned] private Material? made;
    [NotCloned] private Sprite? builtFor;
    private Sprite? sprite;
    private Color color = Color.White;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            Refresh();
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Refresh();
        }
    }

    public override Mesh? DrawnMesh
    {
        get
        {
            if (sprite == null) return null;
            if (builtFor != sprite) Refresh();
            return quad;
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        Refresh();
    }

    private void Refresh()
    {
        if (sprite == null) return;
        if (CommonMaterial == null || CommonMaterial == made)
        {
            made ??= new Material(Shader.Find(Shader.UnlitName), "Sprite") { RenderQueue = Shader.TransparentQueue, DoubleSided = true };
            made.BaseTexture = sprite.Texture;
            made.Color = color;
            CommonMaterial = made;
        }
        if (builtFor == sprite && quad != null) return;
        builtFor = sprite;
        if (Quads.TryGetValue(sprite, out var shared))
        {
            quad = shared;
            return;
        }
        var size = sprite.Size;
        var min = -sprite.Pivot * size;
        var max = min + size;
        var uv0 = sprite.UvOffset;
        var uv1 = uv0 + sprite.UvScale;
        var n = -Vector3.UnitZ;
        // Seen from −z with x right and y up, the corners run clockwise as bottom-left, top-left, top-right, bottom-right.
        var positions = new[] { new Vector3(min.X, min.Y, 0f), new Vector3(min.X, max.Y, 0f), new Vector3(max.X, max.Y, 0f), new Vector3(max.X, min.Y, 0f) };
        var uvs = new[] { uv0, new Vector2(uv0.X, uv1.Y), uv1, new Vector2(uv1.X, uv0.Y) };
        quad = new Mesh("Sprite quad");
        quad.SetGeometry(positions, new[] { n, n, n, n }, new[] { 0, 1, 2, 0, 2, 3 }, uvs: uvs);
        Quads.AddOrUpdate(sprite, quad);
    }
}
