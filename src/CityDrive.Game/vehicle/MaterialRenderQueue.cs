using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.vehicle;

/// <summary>
/// Puts its renderer's shared material in <see cref="renderQueue"/> when enabled (every renderer sharing
/// the material follows). An object without a renderer is left alone.
/// </summary>
public sealed class MaterialRenderQueue : Behaviour
{
    public int renderQueue = 3000;

    protected override void OnEnabled()
    {
        if (Get<Renderer>()?.CommonMaterial is { } material) material.RenderQueue = renderQueue;
    }
}
