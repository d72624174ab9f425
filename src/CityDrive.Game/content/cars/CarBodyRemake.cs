using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

/// <summary>
/// Cuts a design's body again for its meshes that let go of their arrays once uploaded, when something
/// needs them back: a window opened after another in one process (the tests open many), or a late
/// reader. One cut serves every mesh asked for while it lives; it is held only weakly, so it goes once
/// they have what they need.
/// </summary>
internal sealed class CarBodyRemake
{
    private readonly CarDesign design;
    private readonly object gate = new();
    private WeakReference<CarBodyBuilder>? last;

    public CarBodyRemake(CarDesign design) => this.design = design;

    /// <summary>Seals <paramref name="mesh"/>, to be made again as <paramref name="pick"/> takes it from a new cut.</summary>
    public void Seal(Mesh mesh, Func<CarBodyBuilder, Mesh> pick) => mesh.Seal(() => pick(Body()));

    private CarBodyBuilder Body()
    {
        lock (gate)
        {
            if (last != null && last.TryGetTarget(out var body)) return body;
            body = new CarBodyBuilder(new CarShape(design));
            last = new WeakReference<CarBodyBuilder>(body);
            return body;
        }
    }
}
