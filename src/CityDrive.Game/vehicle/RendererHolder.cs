using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.vehicle;

/// <summary>Marks a material slot of the renderer on this object for the paint and tuning code.</summary>
public class RendererHolder : Component
{
    public int materialIndex;

    public MeshRenderer? Renderer => Get<MeshRenderer>();
}
