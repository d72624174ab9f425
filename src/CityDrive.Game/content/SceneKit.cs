using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content;

/// <summary>
/// What the hand-built scenes share: boxes of a mesh placed under a parent, and the sky, ambient
/// light, sun and main camera of an outdoor scene. Each call makes its objects and components at once
/// and in a fixed order, so a scene decides by where it calls them what is made first.
/// </summary>
public static class SceneKit
{
    /// <summary>The name the city and the test scenes give their directional light.</summary>
    public const string SunName = "Sun";

    /// <summary>The name of the scene's own view camera, which the game scenes look up to retire.</summary>
    public const string MainCameraName = "Main Camera";

    /// <summary>
    /// A piece of <paramref name="mesh"/> scaled by <paramref name="size"/> at <paramref name="center"/> in the
    /// parent's space, on the parent's layer. Without a mesh the piece is still made but not drawn, so what
    /// collides stays when the visuals are left out; with a <paramref name="collider"/> surface it gets a box
    /// collider of its own size.
    /// </summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh? mesh, Material material, Vector3 center, Vector3 size,
        Quaternion? rotation = null, SurfaceMaterial? collider = null)
    {
        var obj = new SceneObject(name) { Layer = parent.Layer };
        obj.Transform.SetParent(parent.Transform, false);
        if (rotation is { } turn) obj.Transform.SetLocalPose(center, turn);
        else obj.Transform.LocalPosition = center;
        obj.Transform.LocalScale = size;
        if (mesh != null)
        {
            var renderer = obj.Attach<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.CommonMaterial = material;
        }
        if (collider != null) obj.Attach<ColliderBox>().Material = collider;
        return obj;
    }

    /// <summary>Makes <paramref name="sky"/> (a fresh sky material when none is given) the sky, and returns it for a daylight to tint.</summary>
    public static Material Sky(Material? sky = null)
    {
        sky ??= new Material(Shader.Find(Shader.SkyName), "Sky");
        Engine.Rendering.Lighting.SkyMaterial = sky;
        return sky;
    }

    /// <summary>The light from the sky above and the ambient light, for a scene that sets its own rather than leaving them to a daylight.</summary>
    public static void Ambient(Color sky, Color ambient, float intensity)
    {
        var lighting = Engine.Rendering.Lighting;
        lighting.SkyColor = sky;
        lighting.AmbientColor = ambient;
        lighting.AmbientIntensity = intensity;
    }

    /// <summary>Turns the distance fog on, thickening by <paramref name="density"/>.</summary>
    public static void Fog(Color color, float density)
    {
        var lighting = Engine.Rendering.Lighting;
        lighting.FogEnabled = true;
        lighting.FogColor = color;
        lighting.FogDensity = density;
    }

    /// <summary>
    /// The directional sun. What is not given keeps the light's own value, for a daylight that turns and
    /// tints the sun itself; <paramref name="flare"/> adds a lens flare beside the light.
    /// </summary>
    public static Light Sun(Vector3? angles = null, Color? color = null, float? intensity = null, bool flare = false,
        SceneObject? parent = null, LightShadows shadows = LightShadows.Soft)
    {
        var sun = Child(parent, SunName);
        if (angles is { } a) sun.Transform.Angles = a;
        var light = sun.Attach<Light>();
        light.Kind = LightKind.Directional;
        if (color is { } c) light.Color = c;
        if (intensity is { } i) light.Intensity = i;
        light.Shadows = shadows;
        if (flare) sun.Attach<LensFlare>();
        return light;
    }

    /// <summary>The scene's view camera, placed at <paramref name="position"/> looking at <paramref name="lookAt"/> when they are given.</summary>
    public static Camera MainCamera(float fieldOfView, float nearPlane, float farPlane, Color clearColor,
        Vector3? position = null, Vector3? lookAt = null, SceneObject? parent = null)
    {
        var o = Child(parent, MainCameraName);
        var camera = o.Attach<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.NearPlane = nearPlane;
        camera.FarPlane = farPlane;
        camera.ClearColor = clearColor;
        if (position is { } p) o.Transform.Position = p;
        if (lookAt is { } target) o.Transform.LookAt(target);
        return camera;
    }

    private static SceneObject Child(SceneObject? parent, string name)
    {
        var o = new SceneObject(name);
        if (parent == null) return o;
        o.Layer = parent.Layer;
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
