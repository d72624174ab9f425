/*
 * Holds one shared copy of each mesh and material from which garages and showrooms are put
 * together. The meshes are built on first use, while the materials are created together when the
 * class is initialised, through Solid for plain surfaces and Glow for luminous ones. Since the
 * instances are shared, changing one at run time changes every part that uses it.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.ownership;

/// <summary>The shared meshes and materials of the garages and showrooms.</summary>
public static class OwnershipArt
{
    /// <summary>
    /// One unit along each edge, so the scale given to a part is also its size.
    /// </summary>
    private static readonly Lazy<Mesh> cube = new(() => MeshBuilder.Box(Vector3.One));
    /// <summary>
    /// A radius of 0.5 makes it one unit across, so x and z scale as diameters.
    /// </summary>
    private static readonly Lazy<Mesh> disc = new(() => MeshBuilder.Cylinder(0.5f, 1f, 40));

    public static Mesh Cube => cube.Value;

    /// <summary>A unit disc one high, for the turntables.</summary>
    public static Mesh Disc => disc.Value;

    /// <summary>
    /// Shader.Find runs during class initialisation, so the standard shader has to be available
    /// before anything here is touched, even Cube.
    /// </summary>
    public static readonly Material GarageWall = Solid("Garage wall", new Color(0.78f, 0.76f, 0.72f), 0.15f);
    public static readonly Material Concrete = Solid("Garage floor", new Color(0.46f, 0.47f, 0.48f), 0.35f);
    public static readonly Material Roof = Solid("Garage roof", new Color(0.30f, 0.31f, 0.33f), 0.2f);
    public static readonly Material Trim = Solid("Garage trim", new Color(0.20f, 0.22f, 0.25f), 0.4f);
    public static readonly Material RollerDoor = Solid("Roller door", new Color(0.62f, 0.66f, 0.70f), 0.55f);
    public static readonly Material Paint = Solid("Bay paint", new Color(0.95f, 0.82f, 0.2f), 0.2f);
    public static readonly Material Sign = Glow("Garage sign", new Color(0.24f, 0.86f, 0.52f));
    public static readonly Material Strip = Glow("Strip light", new Color(1f, 0.97f, 0.9f));
    public static readonly Material HallFloor = Solid("Hall floor", new Color(0.88f, 0.88f, 0.90f), 0.9f);
    public static readonly Material Turntable = Solid("Turntable", new Color(0.16f, 0.17f, 0.20f), 0.85f);
    public static readonly Material TurntableRim = Glow("Turntable rim", new Color(0.75f, 0.55f, 1f));
    public static readonly Material Counter = Solid("Counter", new Color(0.95f, 0.95f, 0.96f), 0.7f);

    private static Material Solid(string name, Color color, float smoothness) =>
        new(Shader.Find(Shader.StandardName), name) { Color = color, Smoothness = smoothness };

    private static Material Glow(string name, Color color)
    {
        var m = new Material(Shader.Find(Shader.StandardName), name) { Color = color, Smoothness = 0.3f };
        // Emitting the base colour itself keeps the surface bright in its own hue where no lamp
        // reaches it.
        m.Emission = color;
        return m;
    }
}
