using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The stock test car (<see cref="CarDesigns.StockTestCar"/>) as the test scenes, the tests and the
/// benches place it: made by the catalogue's car builder once per run, like the catalogue cars, and
/// cloned at a pose. Its origin is on the ground under the middle of the car.
/// </summary>
public static class StockCar
{
    private static readonly object Gate = new();
    private static SceneObject? game;
    private static SceneObject? bare;

    /// <summary>The whole car, as a catalogue car is made: body, cabin, lamps, sounds, seats and fittings; <paramref name="paint"/> repaints its body.</summary>
    public static VehicleController Build(Vector3 position, Quaternion rotation, string name, Color? paint = null)
    {
        // The engine and skid sounds come from the library: it must hold them before the car is made.
        SoundLibrary.Register();
        DriveSounds.Register();
        SceneObject template;
        lock (Gate) template = game is { IsDestroyed: false } made ? made : game = new CarModelBuilder(CarDesigns.StockTestCar).BuildGameModel();
        var car = Place(template, position, rotation, name);
        if (paint is { } colour) Repaint(car.SceneObject, colour);
        return car;
    }

    /// <summary>Only the body, the controller and the wheels: the driving without anything drawn, heard or fitted.</summary>
    public static VehicleController BuildBare(Vector3 position, Quaternion rotation, string name)
    {
        SceneObject template;
        lock (Gate) template = bare is { IsDestroyed: false } made ? made : bare = new CarModelBuilder(CarDesigns.StockTestCar).BuildBareModel();
        return Place(template, position, rotation, name);
    }

    private static VehicleController Place(SceneObject template, Vector3 position, Quaternion rotation, string name)
    {
        var car = SceneObject.Clone(template, position, rotation);
        car.Name = name;
        return car.Get<VehicleController>()!;
    }

    /// <summary>
    /// Gives this car a paint of its own in every chassis slot that holds the design's paint, the slots
    /// the tuning code paints, leaving the template and the other copies as they are.
    /// </summary>
    private static void Repaint(SceneObject car, Color colour)
    {
        Material? stock = null;
        Material? own = null;
        foreach (var holder in car.GetAllBelow<CarChasisRenderer>(includeInactive: true))
        {
            var renderer = holder.Renderer;
            if (renderer == null) continue;
            var slots = renderer.CommonMaterials;
            stock ??= slots[holder.materialIndex];
            if (stock == null) continue;
            own ??= MaterialPainter.ApplyTint(stock, colour, instantiateNew: true);
            for (var i = 0; i < slots.Length; i++)
                if (slots[i] == stock) slots[i] = own;
            renderer.CommonMaterials = slots;
        }
    }
}
