/*
 * Scrolls a material's texture offset back and forth with game time. OnEnabled caches the
 * renderer, and each late step looks the material up through it, writes the offset and reapplies
 * the render queue. Without a renderer or a material the step does nothing.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>Slides the water's texture to and fro, on the shared material, in every late step.</summary>
public sealed class WaterScript : Behaviour
{
    public int materialIndex;
    public string texture = Material.BaseTextureName;
    public float speed = 3f;
    public int renderQueue = 3000;

    [NotCloned] public Renderer? selfRenderer;
    [NotCloned] public MeshRenderer? meshFilter;
    [NotCloned] public float moveWater;
    [NotCloned] public Vector2 offset;

    public Material? waterMat => selfRenderer?.GetCommonMaterial(materialIndex);

    protected override void OnEnabled()
    {
        selfRenderer = Get<Renderer>();
        meshFilter = Get<MeshRenderer>();
    }

    protected override void OnLateStep()
    {
        var m = waterMat;
        if (m == null) return;
        moveWater = MathUtil.Bounce(Engine.Time.Time * speed, 15f);
        // Both axes get the same value, so the texture slides along its diagonal.
        offset = new Vector2(moveWater, moveWater);
        m.SetTileOffset(texture, offset);
        m.RenderQueue = renderQueue;
    }
}
