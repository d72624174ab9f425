namespace CityDrive.Game.vehicle;

/// <summary>The slot that carries the body paint and body material.</summary>
public class CarChasisRenderer : RendererHolder
{
    /// <summary>The child that draws the body's lighter version from afar; it wears the same paint.</summary>
    public const string FarVersionName = "Far";
}
