using System.Numerics;

namespace CityDrive.Game.garage;

/// <summary>One preset of the showroom camera: its distance, start angle, pitch limits and what it allows.</summary>
public sealed class CarServiceCameraSettings
{
    public CategoryType type = CategoryType.Default;
    public bool autoRotate;
    public bool interactable = true;
    public float distance = 1.5f;

    /// <summary>Pitch (x) and yaw (y) in degrees, taken when the preset is applied.</summary>
    public Vector2 startAngle = new(25f, -130f);

    public int xMinLimit = 10;
    public int xMaxLimit = 80;
}
