namespace CityDrive.Game.vehicle;

/// <summary>The slot that carries the glass tint.</summary>
public class CarToneRenderer : RendererHolder
{
}
