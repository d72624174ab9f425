using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

/// <summary>
/// The materials and small meshes of one design: the paint in the masked car-paint shader (tinted, so
/// the tuning code can repaint it), a livery paint, glass, trims, the cabin's upholstery, tyres, rims
/// and calipers. Every chassis renderer takes the same slot list (see <see cref="CarBodyBuilder"/>).
/// </summary>
public sealed class CarKit
{
    private static readonly Material SharedGlass = new(Shader.Find(Shader.TransparentName), "Car glass")
    {
        // A light tint, as real car glass has: the street stays readable through the windscreen and the
        // cabin shows from outside; the reflection still thickens it at a glancing angle.
        Color = new Color(0.2f, 0.24f, 0.26f, 0.2f), Smoothness = 0.97f, DoubleSided = true,
    };

    private static readonly Material SharedTrim = new("Car trim", new Color(0.07f, 0.07f, 0.08f)) { Smoothness = 0.35f };
    private static readonly Material SharedChrome = new("Car chrome", new Color(0.86f, 0.87f, 0.89f)) { Smoothness = 0.95f, Metallic = 0.9f };
    private static readonly Material SharedDark = new("Car underside", new Color(0.025f, 0.025f, 0.03f)) { Smoothness = 0.1f, DoubleSided = true };
    private static readonly Material SharedTyre = new("Tyre", new Color(0.055f, 0.055f, 0.06f)) { Smoothness = 0.18f };
    private static readonly Material SharedDisc = new("Brake disc", new Color(0.42f, 0.42f, 0.44f)) { Smoothness = 0.6f, Metallic = 0.7f };
    private static readonly Material SharedPlate = new("Number plate", new Color(0.94f, 0.94f, 0.92f)) { Smoothness = 0.4f };
    private static readonly Material SharedGauge = new("Gauge face", new Color(0.03f, 0.03f, 0.035f)) { Emission = new Color(0.02f, 0.04f, 0.06f) };
    private static readonly Material SharedNeedle = new("Gauge needle", new Color(1f, 0.35f, 0.1f)) { Emission = new Color(0.9f, 0.25f, 0.05f) };

    public CarKit(CarDesign design)
    {
        Paint = new Material(Shader.Find(Shader.MaskedName), design.id + " paint") { Color = Color.White, Smoothness = 0.9f, Metallic = 0.35f, DoubleSided = true };
        MaterialPainter.ApplyTint(Paint, design.paint, instantiateNew: false);
        if (design.doorPaint is { } livery)
        {
            Livery = new Material(Shader.Find(Shader.MaskedName), design.id + " livery") { Color = Color.White, Smoothness = 0.9f, Metallic = 0.2f, DoubleSided = true };
            MaterialPainter.ApplyTint(Livery, livery, instantiateNew: false);
        }
        else
        {
            Livery = Paint;
        }
        Upholstery = new Material(design.id + " upholstery", design.upholstery) { Smoothness = 0.12f, DoubleSided = true };
        Rim = new Material(design.id + " rims", design.rimColor) { Smoothness = 0.85f, Metallic = 0.8f };
        Caliper = new Material(design.id + " calipers", design.caliperColor) { Smoothness = 0.5f };
        ChassisSlots = [Paint, SharedGlass, SharedTrim, SharedChrome, Livery, SharedDark, Upholstery];
    }

    public Material Paint { get; }

    public Material Livery { get; }

    public Material Upholstery { get; }

    public Material Rim { get; }

    public Material Caliper { get; }

    public static Material Glass => SharedGlass;

    public static Material Trim => SharedTrim;

    public static Material Chrome => SharedChrome;

    public static Material Dark => SharedDark;

    public static Material Tyre => SharedTyre;

    public static Material Disc => SharedDisc;

    public static Material Plate => SharedPlate;

    public static Material Gauge => SharedGauge;

    public static Material Needle => SharedNeedle;

    /// <summary>The materials of a chassis mesh's slots, in slot order.</summary>
    public Material[] ChassisSlots { get; }

    /// <summary>A lamp glass of its own: unlit colour <paramref name="color"/>, lit by emission.</summary>
    public static Material LampGlass(string name, Color color) => new(name, color) { Smoothness = 0.95f };
}
