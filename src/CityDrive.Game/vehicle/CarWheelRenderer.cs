namespace CityDrive.Game.vehicle;

/// <summary>The slot that carries the wheel paint.</summary>
public class CarWheelRenderer : RendererHolder
{
}
