using System.Numerics;

namespace CityDrive.Game.content.cars;

/// <summary>
/// Where a car's pieces hand over to their lighter versions, in metres from the camera, chosen by how
/// big they look in a 720-line picture (62° high: a metre at 100 m is about 6 pixels). Past each
/// distance the full piece is left out and its far version drawn instead; the two overlap for the
/// depth of the piece's box, and the far one sits a hair inside the near one, so nothing flickers
/// while both are drawn.
/// </summary>
public static class CarDetailDistances
{
    /// <summary>A car's body: about 40 pixels long here, where one bevel step and half the sections read the same.</summary>
    public const float Body = 60f;

    /// <summary>
    /// The body's middle version (<see cref="CarBodyBuilder.Middle"/>, the sections and bevel steps left
    /// out that stray under half a centimetre): a car is about 300 pixels long here, and what is left out
    /// a third of a pixel.
    /// </summary>
    public const float BodyMiddle = 10f;

    /// <summary>
    /// A tyre, rim or brake in sixteen sides with plain spokes, bolts and caliper: a wheel is about 33 pixels
    /// across here, and its sixteen sides stray under a third of a pixel from round.
    /// </summary>
    public const float WheelParts = 12f;

    /// <summary>A wheel: about 10 pixels across here, where twelve sides and a plain rim read as the turned wheel.</summary>
    public const float Wheels = 40f;

    /// <summary>The lamp glasses: a few pixels wide here, plain boxes from here on.</summary>
    public const float Lamps = 40f;

    /// <summary>
    /// The cabin, steering wheel and needles: full detail only for a camera nearly inside the car (the
    /// driver's eye, a close look through the door); from the chase camera they are seen through the
    /// glass a few metres off, with one bevel step.
    /// </summary>
    public const float Cabin = 2.5f;

    /// <summary>
    /// How much nearer a far version handed over at its middle starts than its near one ends: more than
    /// their middles lie apart (the far one drawn a hair smaller round the car's origin).
    /// </summary>
    public const float MiddleOverlap = 0.02f;

    /// <summary>
    /// Where a rounded piece of <paramref name="size"/> (a unit box bevelled by <paramref name="bevel"/> of
    /// each side, scaled) reads the same with one bevel step as with two: one step moves the rounding's
    /// middle in by about a fifth of its radius, and seen edge-on the rounding is as deep as the bevel of
    /// the piece's middle side (the longest side's runs along it and hardly shows), so where that is a third
    /// of a pixel.
    /// </summary>
    public static float RoundedPiece(Vector3 size, float bevel)
    {
        float a = MathF.Abs(size.X), b = MathF.Abs(size.Y), c = MathF.Abs(size.Z);
        var middle = MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));
        return bevel * middle * 0.22f * 3f * 600f;
    }

    /// <summary>How much smaller the far version is drawn, so that the near one covers it while both are drawn.</summary>
    public const float FarShrink = 0.995f;
}
