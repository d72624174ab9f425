using System.Runtime.CompilerServices;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// Keeps a far version's renderer in the tint of its near version, when enabled and again on its first
/// frame (after whatever gave the near one its material on enabling, such as a block's wall tint): while
/// the near one draws with <see cref="nearSource"/> the far one keeps the material it was built with, and
/// when the near one took another the far one takes a copy of its own with that material's colour (the
/// same copy for every far renderer of the same pair).
/// </summary>
public sealed class CityFarMaterial : Behaviour
{
    public MeshRenderer? near;
    public Material? nearSource;

    [NotCloned] private Material? built;

    private static readonly ConditionalWeakTable<Material, ConditionalWeakTable<Material, Material>> Copies = new();

    protected override void OnEnabled() => Follow();

    protected override void OnFirstFrame() => Follow();

    private void Follow()
    {
        if (near?.CommonMaterial is not { } m || Get<MeshRenderer>() is not { } r) return;
        built ??= r.CommonMaterial;
        if (built == null) return;
        var want = m == nearSource ? built : built == nearSource ? m : Copies.GetOrCreateValue(built).GetValue(m, tint => new Material(built) { Name = built.Name + " " + tint.Name, Color = tint.Color });
        if (r.CommonMaterial != want) r.CommonMaterial = want;
    }
}
