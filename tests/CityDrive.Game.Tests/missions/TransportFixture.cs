/*
 * Builds the scenes that delivery and tow tests run in, on top of the base class's controller
 * scene. LoadCars comes first: it spawns the cars, resets the mission manager and adds the message
 * popup. BuildDelivery or BuildTow then adds a mission. Both assemble their object tree, let the
 * caller adjust it through a setup callback and only then make it live. FinishZone, Cones and
 * PopupTitle hold the pieces from the latest call that sets them. The Delivery and Tow subclasses
 * keep the base behaviour and also record which transforms are marked as targets.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// The controller scene with cars that have a trunk lid, four trunk places and a tow hitch, the
/// scene's message popup, and builders for a delivery and a tow whose targets are recorded.
/// </summary>
public abstract class TransportFixture : GameControllerFixture
{
    protected const string OpenTrunk = "open the trunk";
    protected const string TrunkFull = "the trunk is full";

    protected UiText PopupTitle = null!;
    protected MissionTrigger FinishZone = null!;
    protected MissionObject Cones = null!;

    /// <summary>Loads the scene with one trunk car per id, in order; the last one spawned is the current car.</summary>
    protected void LoadCars(params string[] ids)
    {
        // The catalogue is filled before Load so that the cars are there to spawn. Ids "a" and "b"
        // give "Car a" and "Car b" with a spawnCount of 3; with no ids, Max keeps the count at 2.
        UseCatalogue(ids.Select(id => Entry(id, TrunkCar("Car " + id))).ToArray());
        Load(spawnCount: Math.Max(ids.Length, 1) + 1);
        // The reset is a static call, so it clears state shared between tests. Build missions
        // after it, not before.
        MissionManager.ResetForTests();
        var popup = SceneObject.CreateTemplate("Popup");
        var ui = popup.Attach<UIPopup>();
        PopupTitle = popup.Attach<UiText>();
        ui.title = PopupTitle;
        ui.popups =
        [
            new UIPopup.PopupConfig { type = UIPopup.PopupConfig.Type.OPEN_TRUNK, title = OpenTrunk },
            new UIPopup.PopupConfig { type = UIPopup.PopupConfig.Type.TRUNK_FULL, title = TrunkFull },
        ];
        // The popup goes live last, when its title text and both message entries are already
        // assigned.
        popup.MoveToScene();
        popup.SetLive(true);
    }

    protected static SceneObject TrunkCar(string name)
    {
        var car = CarTemplate(name);
        Child(car, "Trunk Lid", new Vector3(0f, 1f, -2f)).Attach<CarPart>().type = CarPartType.TRUNK;
        car.Attach<CarBehaviour>();
        var trunk = Child(car, "Trunk", new Vector3(0f, 0.9f, -1.6f));
        trunk.Attach<TrunkController>();
        // The offsets centre the four places across the trunk: x is -0.6, -0.2, 0.2 and 0.6.
        for (var i = 0; i < 4; i++) Child(trunk, "Slot_" + (i + 1), new Vector3(i * 0.4f - 0.6f, 0f, 0f)).Attach<TrunkItem>();
        var ball = Child(car, "TowBall", new Vector3(0f, 0.45f, -2.2f));
        // The hitch point is a child of the car and so moves with it. Its height of 0.45 matches
        // the height at which BuildTow places the trailer.
        car.Attach<TrailerConnection>().anchor = ball.Transform;
        return car;
    }

    /// <summary>
    /// The index must name a filled slot: an empty one throws here, while a car without a behaviour
    /// comes back as null.
    /// </summary>
    protected CarBehaviour CarAt(int index) => Controller.spawnedCars[index]!.behaviour!;

    /// <summary>
    /// Sets the lid's state directly, with no player action. The car needs a TRUNK part, which
    /// TrunkCar gives it.
    /// </summary>
    protected static void SetLid(CarBehaviour car, bool open) => car.Get(CarPartType.TRUNK)!.IsOpened = open;

    protected static TrunkController TrunkOf(CarBehaviour car) => car.SceneObject.GetBelow<TrunkController>()!;

    /// <summary>
    /// A delivery of <paramref name="boxes"/> boxes 2 m apart, each a model (with its collider) and the
    /// transportable around it; the bay holds the finish zone and the cones.
    /// </summary>
    protected Delivery BuildDelivery(int boxes, Action<Delivery>? setup = null, string id = "parcels")
    {
        var root = SceneObject.CreateTemplate("Mission " + id);
        // Child offsets are local, so this shift moves the whole mission: the bay ends up at (30,
        // 0, 100), the cones at (32, 0, 100) and the first box at (30, 0, 5).
        root.Transform.Position = new Vector3(30f, 0f, 0f);
        var mission = root.Attach<Delivery>();
        mission.missionID = id;
        Child(root, "Start", Vector3.Zero).Attach<MissionTrigger>().type = MissionTrigger.Type.START;
        var bay = Child(root, "Bay", new Vector3(0f, 0f, 100f));
        mission.endTrigger = bay.Transform;
        FinishZone = Child(bay, "Finish", Vector3.Zero).Attach<MissionTrigger>();
        FinishZone.type = MissionTrigger.Type.FINISH;
        Cones = Child(bay, "Cones", new Vector3(2f, 0f, 0f)).Attach<MissionObject>();
        mission.AttachObject(Cones);
        for (var i = 0; i < boxes; i++)
        {
            var box = Child(root, "Box " + (i + 1), new Vector3(i * 2f, 0f, 5f));
            // Each box is turned 0.3 rad further than the one before (0, 0.3, 0.6), so a test can
            // tell whether a box got its own rotation back or another's.
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
            var model = Child(box, "Model", Vector3.Zero);
            model.Attach<ColliderBox>().Size = new Vector3(0.4f);
            box.Attach<TransportableObject>();
        }
        // Setup runs while the mission is not yet live, so changes to its fields are in place
        // before its components start.
        setup?.Invoke(mission);
        root.MoveToScene();
        root.SetLive(true);
        return mission;
    }

    /// <summary>A tow of a small trailer standing at (40, 0, 10) with its hitch button; the bay holds the finish zone.</summary>
    protected Tow BuildTow(Action<Tow>? setup = null, string id = "tow")
    {
        var root = SceneObject.CreateTemplate("Mission " + id);
        var mission = root.Attach<Tow>();
        mission.missionID = id;
        Child(root, "Start", Vector3.Zero).Attach<MissionTrigger>().type = MissionTrigger.Type.START;
        var bay = Child(root, "Bay", new Vector3(0f, 0f, 200f));
        mission.endTrigger = bay.Transform;
        FinishZone = Child(bay, "Finish", Vector3.Zero).Attach<MissionTrigger>();
        FinishZone.type = MissionTrigger.Type.FINISH;
        // The root stays at the origin here, so these are world coordinates as well. The thumb
        // added below is a child and turns with the trailer's 0.5 rad.
        var trailer = Child(root, "Trailer", new Vector3(40f, 0.45f, 10f));
        trailer.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var hull = trailer.Attach<ColliderBox>();
        // With its centre at z -2 and a length of 2.4, the hull spans z -3.2 to -0.8. The thumb's
        // sphere spans -0.75 to -0.25, so it sits clear in front and a ray from ahead can meet it
        // before the hull.
        hull.Size = new Vector3(1.6f, 1f, 2.4f);
        hull.Center = new Vector3(0f, 0.3f, -2f);
        var body = trailer.Attach<PhysicsBody>();
        body.Mass = 500f;
        // Without gravity the trailer keeps its height of 0.45 while nothing holds it up.
        body.HasGravity = false;
        trailer.Attach<ConfigurableBodyJoint>();
        mission.trailer = trailer.Attach<Trailer>();
        var thumb = Child(trailer, "Thumb", new Vector3(0f, 0f, -0.5f));
        thumb.Attach<ColliderSphere>().Radius = 0.25f;
        thumb.Attach<TrailerInteractiveThumb>();
        setup?.Invoke(mission);
        root.MoveToScene();
        root.SetLive(true);
        return mission;
    }

    protected static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        // Passing false keeps local values instead of preserving the world pose; the offset set
        // next is therefore relative to the parent, wherever that stands.
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>The transforms the mission marks now, as its last target calls left them.</summary>
    public interface IMarks
    {
        /// <summary>
        /// Holds one entry per AddTarget call since the last ApplyTarget, in call order; null
        /// targets and repeats are kept.
        /// </summary>
        List<Transform?> Marked { get; }
    }

    public sealed class Delivery : ObjectTransportationMission, IMarks
    {
        public List<Transform?> Marked { get; } = new();

        public override void AddTarget(Transform? target, string? text, bool localized, bool withPreview, UiSprite? icon, bool dynamic)
        {
            Marked.Add(target);
            base.AddTarget(target, text, localized, withPreview, icon, dynamic);
        }

        public override void ApplyTarget(Transform? target, string? text, bool localized, bool withPreview, UiSprite? icon, bool dynamic)
        {
            // The list is cleared before the base call, so that targets the base adds through
            // AddTarget while applying are kept. Clearing afterwards would wipe them.
            Marked.Clear();
            base.ApplyTarget(target, text, localized, withPreview, icon, dynamic);
        }
    }

    public sealed class Tow : TrailerTransportation, IMarks
    {
        public List<Transform?> Marked { get; } = new();

        public override void AddTarget(Transform? target, string? text, bool localized, bool withPreview, UiSprite? icon, bool dynamic)
        {
            Marked.Add(target);
            base.AddTarget(target, text, localized, withPreview, icon, dynamic);
        }

        public override void ApplyTarget(Transform? target, string? text, bool localized, bool withPreview, UiSprite? icon, bool dynamic)
        {
            // The same order as in Delivery: clear first, then let the base run, so that only
            // marks from this call onwards remain.
            Marked.Clear();
            base.ApplyTarget(target, text, localized, withPreview, icon, dynamic);
        }
    }
}
