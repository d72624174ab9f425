/*
 * Sets up the loading screen's camera and, when the car has a garage model, a dim studio with fog,
 * one sun and a slow orbit around it. LoadingScene uses the result to decide whether to fill the
 * canvas with a flat picture instead, so a camera must exist on both paths.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.scenes;

/// <summary>The loading scene's backdrop: the current car's garage model on the studio floor, circled by the camera.</summary>
public static class LoadingBackdrop
{
    /// <summary>Builds it; false (and only a plain camera) when there is no car to show.</summary>
    public static bool Build()
    {
        // An unknown current id falls back to the catalogue's first car; an empty catalogue gives
        // null, treated below like a car without a garage model.
        var car = CarSettings.FindCarById(GameState.CurrentCar) ?? (CarSettings.Instance.cars.Count > 0 ? CarSettings.Instance.cars[0] : null);
        var clear = new Color(0.05f, 0.06f, 0.08f);
        var camera = SceneKit.MainCamera(40f, 0.1f, 200f, car?.garageModel != null ? clear : content.ui.UiStyle.Backdrop);
        if (car?.garageModel == null) return false;

        Engine.Rendering.Lighting.SkyMaterial = null;
        SceneKit.Ambient(new Color(0.10f, 0.12f, 0.16f), new Color(0.12f, 0.13f, 0.16f), 1f);
        // Fog in the camera's clear colour lets the wide floor fade into the background instead of
        // showing an edge.
        SceneKit.Fog(clear, 0.05f);
        var studio = new SceneObject("Studio");
        var floor = new Material("Studio floor", new Color(0.05f, 0.055f, 0.065f)) { Smoothness = 0.8f };
        SceneKit.Part(studio, "Floor", MeshBuilder.Cylinder(1f, 1f, 64), floor, new Vector3(0f, -0.05f, 0f), new Vector3(150f, 0.1f, 150f))
            .Get<MeshRenderer>()!.CastShadows = false;
        SceneKit.Sun(new Vector3(52f, 35f, 0f), new Color(1f, 0.97f, 0.92f), 1.25f, parent: studio);
        var model = car.InstantiateGarageModel(Vector3.Zero, Quaternion.Identity, null);
        model.Name = "Car " + car.id;
        var orbit = camera.SceneObject.Attach<OrbitViewCamera>();
        orbit.target = model.Transform;
        orbit.rotationDistance = 7.5f;
        orbit.rotationVerticalAngle = 18f;
        orbit.rotationSpeed = 14f;
        orbit.CurrentAngle = 200f;
        return true;
    }
}
