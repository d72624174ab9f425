using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>When enabled, one of <see cref="materials"/> at random takes slot <see cref="material"/> of the renderer's shared materials.</summary>
public sealed class RandomMaterial : Behaviour
{
    public int material;
    public Material[] materials = [];

    protected override void OnEnabled()
    {
        if (materials.Length == 0) return;
        var r = Get<Renderer>();
        var pick = materials[RandomSource.Shared.Next(materials.Length)];
        if (r != null && pick != null) MaterialPainter.ApplyMaterial(pick, material, r, true);
    }
}
