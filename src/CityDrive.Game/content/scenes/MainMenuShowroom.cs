/*
 * Builds the menu's studio from plain cylinders, lights and a camera, and gives the caller the two
 * things other code needs: the transform where the car stands and the orbiting camera. Build goes
 * from surroundings to set, car place, lights and camera, and Spot makes each aimed lamp. The
 * order matters at the end, because the camera is given the target's position at that moment. No
 * state is kept here; MainMenuScene passes both results on to the menu controller and the
 * workshop.
 */
using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The main menu's showroom: a dark studio with a polished floor, a turntable with a glowing rim where
/// the chosen car stands, a key light, a rim light behind the car and soft fill, and the orbiting
/// showroom camera framing the whole car.
/// </summary>
public static class MainMenuShowroom
{
    public const string CarSpawnName = "Car Spawn";
    /// <summary>
    /// Sizes the turntable and also sets the height of the car's place, so a change here moves both
    /// together.
    /// </summary>
    public const float TurntableHeight = 0.14f;
    public const float TurntableRadius = 3.1f;
    public const float CarYaw = 0f;

    /// <summary>Builds the studio; returns the car's place and the camera orbiting it.</summary>
    public static CarServiceCamera Build(out Transform carSpawn)
    {
        // The studio has no sky: the camera's clear colour is the dark behind the car, whatever scene came before.
        Engine.Rendering.Lighting.SkyMaterial = null;
        SceneKit.Ambient(new Color(0.10f, 0.12f, 0.16f), new Color(0.12f, 0.13f, 0.16f), 1f);
        // The fog has the same colour as the camera's clear colour below, so the far floor fades
        // into the background without a visible edge.
        SceneKit.Fog(new Color(0.05f, 0.06f, 0.08f), 0.05f);

        var studio = new SceneObject("Showroom");
        var floor = new Material("Studio floor", new Color(0.05f, 0.055f, 0.065f)) { Smoothness = 0.8f };
        // A thickness of 0.1 centred at -0.05 puts the floor's top at y = 0, where the turntable
        // begins.
        var ground = SceneKit.Part(studio, "Floor", MeshBuilder.Cylinder(1f, 1f, 64), floor, new Vector3(0f, -0.05f, 0f), new Vector3(150f, 0.1f, 150f));
        ground.Get<MeshRenderer>()!.CastShadows = false;
        var table = new Material("Turntable", new Color(0.22f, 0.23f, 0.26f)) { Smoothness = 0.85f };
        SceneKit.Part(studio, "Turntable", MeshBuilder.Cylinder(1f, 1f, 64), table, new Vector3(0f, TurntableHeight * 0.5f, 0f), new Vector3(TurntableRadius, TurntableHeight, TurntableRadius));
        var rim = new Material("Turntable rim", new Color(1f, 0.62f, 0.25f)) { Emission = new Color(1.2f, 0.55f, 0.15f), Smoothness = 0.9f };
        // The band is centred at 0.056 and 0.035 high, so it runs from about 0.04 to 0.07, below
        // the table's top at 0.14. It shows only because it is 0.06 wider than the table.
        SceneKit.Part(studio, "Turntable rim", MeshBuilder.Cylinder(1f, 1f, 64), rim, new Vector3(0f, TurntableHeight * 0.4f, 0f), new Vector3(TurntableRadius + 0.06f, TurntableHeight * 0.25f, TurntableRadius + 0.06f));

        var spawn = new SceneObject(CarSpawnName);
        spawn.Transform.SetParent(studio.Transform, false);
        // At 0.16 the car's place sits 0.02 above the table's top.
        spawn.Transform.LocalPosition = new Vector3(0f, TurntableHeight + 0.02f, 0f);
        spawn.Transform.LocalAngles = new Vector3(0f, CarYaw, 0f);
        carSpawn = spawn.Transform;

        SceneKit.Sun(new Vector3(52f, 35f, 0f), new Color(1f, 0.97f, 0.92f), 1.25f, parent: studio);
        Spot(studio, "Key light", new Vector3(-4.5f, 6.5f, -5.5f), new Color(1f, 0.96f, 0.9f), 3.2f);
        Spot(studio, "Rim light", new Vector3(3.5f, 4.5f, 6.5f), new Color(0.55f, 0.75f, 1f), 3.5f);
        Spot(studio, "Fill light", new Vector3(6.5f, 3f, -3f), new Color(1f, 0.8f, 0.6f), 1.4f);

        var focus = new SceneObject("Camera Target");
        focus.Transform.SetParent(studio.Transform, false);
        focus.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var camera = SceneKit.MainCamera(38f, 0.1f, 200f, new Color(0.05f, 0.06f, 0.08f), new Vector3(-5f, 2.2f, -6f), focus.Transform.Position);
        var orbit = camera.SceneObject.Attach<CarServiceCamera>();
        orbit.target = focus.Transform;
        // Pitch, yaw and distance match the workshop's Chasis and ChasisColor presets, so change
        // them together to keep the views alike. The start pitch of 14 lies within the limits of 4
        // and 45.
        orbit.settings = new CarServiceCameraSettings
        {
            type = CategoryType.Default,
            autoRotate = true,
            interactable = true,
            distance = 8.6f,
            startAngle = new Vector2(14f, -140f),
            xMinLimit = 4,
            xMaxLimit = 45,
        };
        orbit.rotateSpeed = 9f;
        orbit.autoRotateDelay = 4f;
        orbit.autoSpeed = 7f;
        return orbit;
    }

    private static void Spot(SceneObject parent, string name, Vector3 at, Color color, float intensity)
    {
        var lamp = new SceneObject(name);
        lamp.Transform.SetParent(parent.Transform, false);
        lamp.Transform.LocalPosition = at;
        // Aiming comes after placing, since the direction is worked out from where the lamp
        // stands.
        lamp.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        var light = lamp.Attach<Light>();
        light.Kind = LightKind.Spot;
        light.Color = color;
        light.Intensity = intensity;
        // The farthest lamp, the key light, is about 9.2 from the point it aims at, so a range of
        // 18 reaches well past the car.
        light.Range = 18f;
        light.SpotAngle = 48f;
        light.Shadows = LightShadows.None;
    }
}
