using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>Marks a renderer's material whose glow the day and night controller drives.</summary>
public class EmitRenderer : Behaviour
{
    public int materialIndex;
    public bool useSharedMaterial;

    public Material? material
    {
        get
        {
            var r = Get<MeshRenderer>();
            if (r == null) return null;
            return useSharedMaterial ? r.GetCommonMaterial(materialIndex) : r.GetOwnMaterial(materialIndex);
        }
    }
}
