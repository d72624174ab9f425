namespace CityDrive.Game.vehicle;

/// <summary>The slot that carries the body paint and body material.</summary>
public class CarChasisRenderer : RendererHolder
{
}
