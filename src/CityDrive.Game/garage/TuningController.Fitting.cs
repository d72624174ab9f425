/*
 * Puts tuning choices onto the car: paint, glass, rims, ride height, camber, plates, doors and
 * body kit. A setter cleans its value, writes it to currentState and then fits or paints the
 * parts; where its option list is empty, the recorded choice stays as it was. Colours depend on
 * what is fitted, so SetChasisMaterial and SetWheel finish by painting again with the recorded
 * colour where the option allows it. Rims and kits come from PrefabPool, and the last kit is
 * remembered so that the next SetImprovements can hand it back.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

public partial class TuningController
{
    // The kit fitted last and the template it came from, so it goes back to the pool it was taken from.
    [NotCloned] private SceneObject? fittedKit;
    [NotCloned] private SceneObject? fittedKitTemplate;
    /// <summary>
    /// Refilled by SetWheelColor from what hangs below the car at that moment, since SetWheel
    /// changes the rims.
    /// </summary>
    [NotCloned] private readonly List<CarWheelRenderer> wheelRenderers = new();

    public override void SetChasisColor(Color color)
    {
        // Recorded before the check below, so a colour chosen under a material that takes none is
        // kept and shows once a colourable material is fitted.
        currentState.chasisColor = TuningState.Channels(color);
        if (HasMaterials && !At(Config.chasisMaterialConfigs, currentState.chasisMaterial)!.colorable) return;
        Paint(chasisRenderers, currentState.chasisColor);
    }

    public override void SetChasisMaterial(int material)
    {
        var list = Config.chasisMaterialConfigs;
        if (list.Count == 0) return;
        // An option without a material is still recorded, but the renderers keep what they carry.
        currentState.chasisMaterial = Clamp(material, list.Count);
        var m = list[currentState.chasisMaterial];
        if (m.material == null) return;
        var tinted = m.colorable && Config.chasisColor;
        // One material is made per call and shared by the renderers. The untinted case makes a new
        // one as well, so the car does not carry the config's own material.
        var made = tinted ? MaterialPainter.ApplyTint(m.material, currentState.chasisColor, true) : new Material(m.material);
        for (var i = 0; i < chasisRenderers.Count; i++)
        {
            var holder = chasisRenderers[i];
            var r = holder != null && !holder.IsDestroyed ? holder.Renderer : null;
            if (r != null) MaterialPainter.ApplyMaterial(made, holder!.materialIndex, r, true);
        }
        // Has to follow the loop: SetChasisColor tints the material the renderers carry by then.
        if (tinted) SetChasisColor(currentState.chasisColor);
    }

    public override void SetWheelColor(Color wheelColor)
    {
        currentState.wheelColor = TuningState.Channels(wheelColor);
        wheelRenderers.Clear();
        SceneObject.GetAllBelow(wheelRenderers);
        Paint(wheelRenderers, currentState.wheelColor);
    }

    public override void SetGlassColor(Color color)
    {
        currentState.glassColor = TuningState.Channels(color);
        Paint(toneRenderers, currentState.glassColor);
    }

    public override void SetWheel(int wheel)
    {
        var list = Config.wheelConfigs;
        if (list.Count == 0) return;
        currentState.wheel = Clamp(wheel, list.Count);
        var w = list[currentState.wheel];
        if (w.prefab == null) return;
        // The three factors multiply: a rim at 1.1 on a car at 0.9 with a controller factor of 1
        // ends at 0.99 on each axis.
        var scale = Vector3.One * (w.scale * Config.wheelsScale * wheelsScale);
        for (var i = 0; i < wheelColliders.Count; i++)
        {
            var model = wheelColliders[i] is { IsDestroyed: false } vw ? vw.wheelModel : null;
            if (model == null) continue;
            var children = model.Children;
            // Every rim hung there rests; the tyre's own far version stays.
            for (var k = 0; k < children.Count; k++)
                if (children[k].SceneObject.Name != CarChasisRenderer.FarVersionName) children[k].SceneObject.SetLive(false);
            // Comes after the loop above, which would otherwise switch the new rim off together
            // with the old ones.
            var rim = PrefabPool.Instantiate(w.prefab, model.Position, model.Rotation, model);
            var t = rim.Transform;
            // Offsets are local to the wheel model and replace the pose passed to Instantiate.
            t.LocalPosition = w.positionOffset;
            var right = !IsLeftWheel(wheelColliders[i], model);
            t.LocalRotation = Rotation.FromEuler(right && w.rightRotationOffset is { } r ? r : w.rotationOffset);
            t.LocalScale = scale;
        }
        // The new rims do not have the recorded colour yet; a rim that is not colourable keeps its
        // own look, and the recorded colour waits for the next one that is.
        if (w.colorable) SetWheelColor(currentState.wheelColor);
    }

    // The side by the wheel model's place on the car, which a garage model without a body also has.
    private bool IsLeftWheel(VehicleWheel wheel, Transform model) =>
        wheel.GetAbove<Platform.Physics.PhysicsBody>() != null ? wheel.IsLeft : Transform.PointToLocal(model.Position).X < 0f;

    /// <summary>
    /// Takes a fraction of the range, not a height; Suspension turns it into travel. The camber
    /// setters work the same way with degrees.
    /// </summary>
    public override void SetFrontClirrens(float clirrens)
    {
        currentState.frontClirrens = Fraction(clirrens);
        Suspension(0, currentState.frontClirrens);
    }

    public override void SetRearClirrens(float clirrens)
    {
        currentState.rearClirrens = Fraction(clirrens);
        Suspension(2, currentState.rearClirrens);
    }

    public override void SetFrontCamber(float camber)
    {
        currentState.frontCamber = Fraction(camber);
        Camber(0, currentState.frontCamber);
    }

    public override void SetRearCamber(float camber)
    {
        currentState.rearCamber = Fraction(camber);
        Camber(2, currentState.rearCamber);
    }

    public override void SetCarNumber(string? number)
    {
        currentState.carNumber = TuningState.Plate(number);
        // A null plate stays null in the record and is shown as empty text.
        var text = currentState.carNumber ?? "";
        if (carNumber is { IsDestroyed: false }) carNumber.UpdateNumber(text);
        for (var i = 0; i < carNumbers.Count; i++)
            if (carNumbers[i] is { IsDestroyed: false } plate) plate.UpdateNumber(text);
    }

    public override void SetDoors(int doors)
    {
        var list = Config.doorConfigs;
        if (list.Count == 0) return;
        currentState.door = Clamp(doors, list.Count);
        var o = list[currentState.door];
        for (var i = 0; i < carParts.Count; i++)
        {
            var part = carParts[i];
            if (part == null || part.IsDestroyed) continue;
            var interactive = part.Get<InteractiveCarPart>();
            if (interactive == null) continue;
            // The targets below add the option's offsets to the part's present pose, so the reset
            // comes before that pose is read; on a door left open the offset would count twice.
            interactive.Reset();
            var t = part.Transform;
            // Only the two front doors take the option; other interactive parts are just reset.
            switch (part.type)
            {
                case CarPartType.DOOR_FL:
                    interactive.moveOnInteract = o.move;
                    interactive.rotateOnInteract = o.rotate;
                    interactive.targetLocalPosition = t.LocalPosition + o.position;
                    interactive.targetLocalRotation = t.LocalAngles + o.rotation;
                    break;
                case CarPartType.DOOR_FR:
                    interactive.moveOnInteract = o.move;
                    interactive.rotateOnInteract = o.rotate;
                    // The right door mirrors the left: position (0.2, 0, 0.1) becomes (-0.2, 0,
                    // 0.1), and in the next line rotation (10, 60, 5) becomes (10, -60, -5).
                    interactive.targetLocalPosition = t.LocalPosition + new Vector3(-o.position.X, o.position.Y, o.position.Z);
                    interactive.targetLocalRotation = t.LocalAngles + new Vector3(o.rotation.X, -o.rotation.Y, -o.rotation.Z);
                    break;
            }
        }
    }

    public override void SetImprovements(int improvement)
    {
        var container = improvementsContainer;
        // Without a container nothing is recorded either, so the record keeps the earlier kit.
        if (container == null || container.IsDestroyed)
        {
            Log.Error("No ImprovementsContainer! {0}", SceneObject.Name);
            return;
        }
        var list = Config.improvementConfigs;
        // Must run before the new index is recorded, because RemoveKit may look up the old kit's
        // template by it. It also runs ahead of the empty-list return, so a car without kit
        // options still has its container cleared.
        RemoveKit(container, list);
        if (list.Count == 0) return;
        currentState.improvement = Clamp(improvement, list.Count);
        var k = list[currentState.improvement];
        // An option without a prefab is recorded and leaves the container empty.
        if (k.prefab == null) return;
        var kit = PrefabPool.Instantiate(k.prefab, container.Transform.Position, container.Transform.Rotation, container.Transform);
        var t = kit.Transform;
        t.LocalPosition = k.positionOffset;
        t.LocalAngles = k.rotationOffset;
        t.LocalScale = Vector3.One * k.scale;
        fittedKit = kit;
        fittedKitTemplate = k.prefab;
    }

    // Whatever hangs in the container leaves it before the next kit is fitted: the kit we fitted goes back
    // through its own template; anything else through the template of the kit the record names, which
    // the pool destroys when it did not make it.
    private void RemoveKit(CarImprovementsContainer container, List<PrefabConfig> list)
    {
        var children = container.Transform.Children;
        // Takes the first child until none is left, so each pass must shorten the list; a child
        // that stayed in it would keep the loop running forever.
        while (children.Count > 0)
        {
            var child = children[0].SceneObject;
            var template = child == fittedKit ? fittedKitTemplate : At(list, currentState.improvement)?.prefab;
            if (template != null) PrefabPool.Destroy(template, child);
            else child.Destroy();
            // A kit handed back leaves the container at once; one being destroyed must leave it too.
            if (children.Count > 0 && children[0].SceneObject == child) child.Transform.SetParent(null);
        }
        fittedKit = null;
        fittedKitTemplate = null;
    }

    /// <summary>
    /// Math.Clamp lets NaN through, so Finite has to come first.
    /// </summary>
    private static float Fraction(float f) => Math.Clamp(TuningState.Finite(f), 0f, 1f);

    /// <summary>
    /// The pair starts at index 0 for the front and 2 for the rear, so wheelColliders must list the
    /// front wheels first; a shorter list just ends the loop early. In a range of 0.1 to 0.5 the
    /// fraction 0.25 gives a travel of 0.2.
    /// </summary>
    private void Suspension(int first, float fraction)
    {
        var range = Config.clirrensConfig;
        var d = MathUtil.LerpUnbounded(range.min, range.max, fraction);
        for (var i = first; i < first + 2 && i < wheelColliders.Count; i++)
            if (wheelColliders[i] is { IsDestroyed: false } w) w.SuspensionTravel = d;
    }

    private void Camber(int first, float fraction)
    {
        var range = Config.camberConfig;
        var a = MathUtil.LerpUnbounded(range.min, range.max, fraction);
        for (var i = first; i < first + 2 && i < wheelColliders.Count; i++)
            if (wheelColliders[i] is { IsDestroyed: false } w) w.camber = a;
    }

    // One tinted material per call, made from the first holder's current material and shared by them all.
    private static void Paint<T>(List<T> holders, Color c) where T : RendererHolder
    {
        // Stays null until a holder offers a source material; one without is skipped and the next
        // is tried. Later holders get this same material whatever they carried, so a list should
        // hold parts meant to look alike.
        Material? tinted = null;
        for (var i = 0; i < holders.Count; i++)
        {
            var holder = holders[i];
            var r = holder != null && !holder.IsDestroyed ? holder.Renderer : null;
            // A slot index outside the renderer's materials skips that holder alone, and the rest
            // are still painted.
            if (r == null || holder!.materialIndex < 0 || holder.materialIndex >= r.MaterialCount) continue;
            if (tinted == null)
            {
                var source = r.GetCommonMaterial(holder.materialIndex);
                if (source == null) continue;
                tinted = MaterialPainter.ApplyTint(source, c, true);
            }
            MaterialPainter.ApplyMaterial(tinted, holder.materialIndex, r, true);
        }
    }
}
