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
    /// The body's middle version (every small piece with one bevel step, <see cref="CarBodyBuilder.Middle"/>):
    /// a car is about 150 pixels long here, and what the step leaves out a third of a pixel.
    /// </summary>
    public const float BodyMiddle = 20f;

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

    /// <summary>How much smaller the far version is drawn, so that the near one covers it while both are drawn.</summary>
    public const float FarShrink = 0.995f;
}
