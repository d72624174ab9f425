using CityDrive.Platform.Core;

namespace CityDrive.Game.garage;

/// <summary>
/// A link of the tuning chain: the workshop screen passes a choice to the workshop controller, which
/// passes it to the shown car's tuning. Each setter passes on to the next link while it exists; a link
/// overrides a setter to do its own part around the pass.
/// </summary>
public abstract class TuningBehaviour : Behaviour
{
    [NotCloned] private TuningBehaviour? passBehaviour;

    /// <summary>The next link of the chain; none on creation.</summary>
    public TuningBehaviour? PassBehaviour
    {
        get => passBehaviour;
        set => passBehaviour = value;
    }

    // A link destroyed with its car (a menu model replaced) ends the chain rather than taking calls.
    private TuningBehaviour? Next => passBehaviour is { IsDestroyed: false } next ? next : null;

    public virtual void SetChasisMaterial(int material) => Next?.SetChasisMaterial(material);

    public virtual void SetChasisColor(Color color) => Next?.SetChasisColor(color);

    public virtual void SetWheel(int wheel) => Next?.SetWheel(wheel);

    public virtual void SetWheelColor(Color wheelColor) => Next?.SetWheelColor(wheelColor);

    public virtual void SetGlassColor(Color color) => Next?.SetGlassColor(color);

    public virtual void SetFrontClirrens(float clirrens) => Next?.SetFrontClirrens(clirrens);

    public virtual void SetRearClirrens(float clirrens) => Next?.SetRearClirrens(clirrens);

    public virtual void SetFrontCamber(float camber) => Next?.SetFrontCamber(camber);

    public virtual void SetRearCamber(float camber) => Next?.SetRearCamber(camber);

    public virtual void SetCarNumber(string? number) => Next?.SetCarNumber(number);

    public virtual void SetDoors(int doors) => Next?.SetDoors(doors);

    public virtual void SetImprovements(int improvement) => Next?.SetImprovements(improvement);

    public virtual void SetPistonsTear(int pistons) => Next?.SetPistonsTear(pistons);

    public virtual void SetCylindersTear(int cylineders) => Next?.SetCylindersTear(cylineders);

    public virtual void SetClutchTear(int clutch) => Next?.SetClutchTear(clutch);

    public virtual void SetGearBoxTear(int gearBox) => Next?.SetGearBoxTear(gearBox);

    public virtual void SetExhaustTear(int exhaust) => Next?.SetExhaustTear(exhaust);

    public virtual void SetFuelSystemTear(int fuelSystem) => Next?.SetFuelSystemTear(fuelSystem);

    public virtual void SetAirSystemTear(int airSystem) => Next?.SetAirSystemTear(airSystem);

    public virtual void SetTurboTear(int turbo) => Next?.SetTurboTear(turbo);

    public virtual void SetBrakesTear(int brakes) => Next?.SetBrakesTear(brakes);

    public virtual void SetWeightReduction(int weightReduction) => Next?.SetWeightReduction(weightReduction);
}
