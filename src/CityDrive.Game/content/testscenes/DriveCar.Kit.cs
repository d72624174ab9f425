/*
 * Builds the visible model of the test car from a few shared meshes and materials. DriveCar.Build
 * makes one Kit for a car with visuals, calls Wheel for each of the four wheels and then Body
 * once. Both assemble scene objects through Part, which places and scales a mesh under a parent;
 * Side adds the turn that extruded outlines need, and Lamp adds a light component with a lens of
 * its own. Sizes are in metres, with the origin on the ground, +z forward and −x the driver's
 * side.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

public static partial class DriveCar
{
    /// <summary>The drawn parts: meshes and materials made once per car.</summary>
    private sealed class Kit
    {
        /// <summary>
        /// Unit-sized, like the cylinder below, so the size given to Part is the finished size in
        /// metres.
        /// </summary>
        private readonly Mesh roundCube = MeshBuilder.BevelledBox(Vector3.One, 0.08f, default, 1);
        private readonly Mesh wheel = MeshBuilder.Cylinder(0.5f, 1f, 20);
        private readonly Material tyre = Paint("Tyre", new Color(0.06f, 0.06f, 0.07f), 0.15f);
        private readonly Material rim = Paint("Rim", new Color(0.78f, 0.79f, 0.81f), 0.8f);
        private readonly Material caliper = Paint("Caliper", new Color(0.72f, 0.1f, 0.07f), 0.5f);
        private readonly Material plastic = Paint("Trim", new Color(0.08f, 0.08f, 0.09f), 0.35f);
        private readonly Material chrome = Paint("Chrome", new Color(0.85f, 0.86f, 0.88f), 0.95f);
        private readonly Material glass = new(Shader.Find(Shader.TransparentName), "Car glass") { Color = new Color(0.05f, 0.07f, 0.09f, 0.6f), Smoothness = 0.96f };

        private static Material Paint(string name, Color color, float smoothness) => new(name, color) { Smoothness = smoothness };

        internal void Wheel(SceneObject hub, SceneObject support, bool left)
        {
            var side = left ? -1f : 1f;
            // The cylinder stands along y, so the size reads diameter, width, diameter: 0.62,
            // 0.22, 0.62. The quarter turn about z then lays it along the axle.
            Part(hub, "Tyre", wheel, tyre, Vector3.Zero, new Vector3(TyreRadius * 2f, 0.22f, TyreRadius * 2f)).Transform.LocalAngles = new Vector3(0f, 0f, 90f);
            // Narrower than the tyre but pushed outwards: its outer face is at 0.015 + 0.1 = 0.115
            // m against the tyre's 0.11 m, so the rim shows on the outside and sits recessed on
            // the inside.
            Part(hub, "Rim", wheel, rim, new Vector3(side * 0.015f, 0f, 0f), new Vector3(0.4f, 0.2f, 0.4f)).Transform.LocalAngles = new Vector3(0f, 0f, 90f);
            // Spokes, so the wheel is seen to turn.
            for (var k = 0; k < 3; k++)
            {
                // Each box runs right through the hub, so three of them at 0, 60 and 120 degrees
                // make six arms.
                var spoke = Part(hub, "Spoke", roundCube, chrome, new Vector3(side * 0.09f, 0f, 0f), new Vector3(0.04f, 0.36f, 0.06f));
                spoke.Transform.LocalAngles = new Vector3(k * 60f, 0f, 0f);
            }
            // Goes on the support, not the hub, so that it doesn't spin with the wheel. The
            // negated side puts it towards the middle of the car.
            Part(support, "Caliper", roundCube, caliper, new Vector3(-side * 0.04f, 0.1f, -0.13f), new Vector3(0.07f, 0.12f, 0.17f));
        }

        internal void Body(SceneObject car, Color paint)
        {
            var model = new SceneObject("Body");
            model.Transform.SetParent(car.Transform, false);
            // Made for this car from its own paint colour and shared by the lower body, roof and
            // mirrors, so a later change to it shows on all of them.
            var body = Paint("Car paint", paint, 0.88f);
            body.Metallic = 0.35f;
            // The side view of the body below the windows and of the glass house, extruded across the car.
            Span<Vector2> lower =
            [
                new(0.3f, -2.12f), new(0.6f, -2.16f), new(0.84f, -2.08f), new(0.97f, -1.82f), new(1.0f, -1.1f),
                new(0.99f, 0.95f), new(0.9f, 1.78f), new(0.78f, 2.12f), new(0.5f, 2.17f), new(0.3f, 2.13f),
            ];
            // Starts at 0.96 m, a little below the top of the lower body, so the two overlap and
            // leave no gap. It is also narrower, 0.78 against 0.9 m, which forms the shoulder
            // under the windows.
            Span<Vector2> house =
            [
                new(0.96f, -1.22f), new(1.36f, -0.8f), new(1.42f, -0.52f), new(1.42f, 0.32f), new(1.36f, 0.52f), new(0.96f, 1.08f),
            ];
            Side(model, "Lower body", MeshBuilder.Extrude(lower, -0.9f, 0.9f), body);
            Side(model, "Glass house", MeshBuilder.Extrude(house, -0.78f, 0.78f), glass);
            // Its underside, at 1.41 m, sits just inside the top of the glass house at 1.42 m, so
            // no slit shows between them.
            Side(model, "Roof", MeshBuilder.Extrude([new(1.41f, -0.57f), new(1.46f, -0.47f), new(1.46f, 0.3f), new(1.41f, 0.4f)], -0.72f, 0.72f), body);
            Side(model, "Sill", MeshBuilder.Extrude([new(0.24f, -0.95f), new(0.36f, -0.95f), new(0.36f, 0.95f), new(0.24f, 0.95f)], -0.92f, 0.92f), plastic);
            Part(model, "Front bumper", roundCube, plastic, new Vector3(0f, 0.42f, 2.16f), new Vector3(1.82f, 0.22f, 0.16f));
            Part(model, "Rear bumper", roundCube, plastic, new Vector3(0f, 0.42f, -2.14f), new Vector3(1.82f, 0.22f, 0.16f));
            Part(model, "Grille", roundCube, chrome, new Vector3(0f, 0.62f, 2.17f), new Vector3(0.7f, 0.12f, 0.05f));
            // Inside: the dashboard and the steering wheel in front of the driver.
            Part(model, "Dashboard", roundCube, plastic, new Vector3(0f, 1.0f, 0.72f), new Vector3(1.56f, 0.16f, 0.42f));
            // A thin sheet resting on top of the lower body at 1.0 m, which covers the car paint
            // that would otherwise be seen through the windows. The headliner does the same under
            // the roof.
            Part(model, "Interior", roundCube, Paint("Upholstery", new Color(0.16f, 0.15f, 0.15f), 0.1f), new Vector3(0f, 1.015f, -0.12f), new Vector3(1.5f, 0.03f, 2.1f));
            Part(model, "Headliner", roundCube, Paint("Headliner", new Color(0.62f, 0.6f, 0.56f), 0.1f), new Vector3(0f, 1.4f, -0.12f), new Vector3(1.44f, 0.02f, 1.62f));
            var steering = new SceneObject("Steering wheel");
            steering.Transform.SetParent(model.Transform, false);
            // Shares its x of −0.36 with the first-person marker set in DriveCar.Build, 0.6 m
            // ahead of it and 0.24 m lower; move the two together.
            steering.Transform.LocalPosition = new Vector3(-0.36f, 1.06f, 0.4f);
            steering.Transform.LocalAngles = new Vector3(-25f, 0f, 0f);
            for (var k = 0; k < 14; k++)
            {
                var a = k * MathF.PI * 2f / 14f;
                // The ring is 14 straight pieces. At a radius of 0.18 m the spacing is about 0.081
                // m, so pieces 0.085 m long just overlap; a larger radius needs longer or more
                // pieces.
                var piece = Part(steering, "Rim", roundCube, plastic, new Vector3(MathF.Cos(a) * 0.18f, MathF.Sin(a) * 0.18f, 0f), new Vector3(0.085f, 0.03f, 0.03f));
                // Turns the long side along the ring: the piece at angle 0 sits at the far right
                // and has to stand upright, hence the added 90 degrees.
                piece.Transform.LocalAngles = new Vector3(0f, 0f, a * MathUtil.RadToDeg + 90f);
            }
            Part(steering, "Hub", roundCube, plastic, Vector3.Zero, new Vector3(0.09f, 0.07f, 0.05f));
            Part(steering, "Spoke", roundCube, plastic, new Vector3(0f, -0.09f, 0f), new Vector3(0.03f, 0.18f, 0.025f));
            var white = new Color(1f, 0.96f, 0.86f);
            var red = new Color(1f, 0.07f, 0.04f);
            var amber = new Color(1f, 0.55f, 0.05f);
            foreach (var side in new[] { -1f, 1f })
            {
                Part(model, "Mirror", roundCube, body, new Vector3(side * 0.97f, 1.04f, 0.86f), new Vector3(0.16f, 0.12f, 0.22f));
                // Lamps must stand out from the body outline to be seen: at this height the nose
                // is at about z = 2.13, while the lens reaches 2.18.
                var head = Lamp(model, "Head lamp", new Vector3(side * 0.6f, 0.7f, 2.15f), new Vector3(0.38f, 0.12f, 0.06f), new Color(0.85f, 0.85f, 0.8f), white * 1.5f, ZRT_LightType.HeadLight);
                var beam = new SceneObject("Beam");
                beam.Transform.SetParent(head.Transform, false);
                // Tips the beam down, so from 0.7 m up its centre meets a flat road about 5 m
                // ahead.
                beam.Transform.LocalAngles = new Vector3(8f, 0f, 0f);
                var spot = beam.Attach<Light>();
                spot.Kind = LightKind.Spot;
                spot.Color = white;
                spot.Range = 24f;
                spot.SpotAngle = 55f;
                // Starts dark; the spot and its ceiling of 1.6 are handed to the VehicleLight
                // below. Only the head lamps get a real light source, the others are just a lens.
                spot.Intensity = 0f;
                spot.Shadows = LightShadows.None;
                head.lamp = spot;
                head.maxLightIntensity = 1.6f;
                Lamp(model, "Running lamp", new Vector3(side * 0.6f, 0.6f, 2.16f), new Vector3(0.3f, 0.035f, 0.05f), new Color(0.7f, 0.7f, 0.68f), white, ZRT_LightType.RunningLight);
                Lamp(model, "Brake lamp", new Vector3(side * 0.64f, 0.8f, -2.13f), new Vector3(0.34f, 0.12f, 0.05f), new Color(0.4f, 0.04f, 0.03f), red * 1.8f, ZRT_LightType.BrakeLight);
                Lamp(model, "Reverse lamp", new Vector3(side * 0.38f, 0.8f, -2.14f), new Vector3(0.12f, 0.1f, 0.05f), new Color(0.72f, 0.72f, 0.72f), white, ZRT_LightType.ReverseLight);
                // Front and rear indicators on both sides have the same name and type, so here
                // only their position tells left from right.
                Lamp(model, "Indicator", new Vector3(side * 0.86f, 0.7f, 2.1f), new Vector3(0.1f, 0.1f, 0.06f), new Color(0.5f, 0.28f, 0.04f), amber * 1.6f, ZRT_LightType.Indicator);
                Lamp(model, "Indicator", new Vector3(side * 0.88f, 0.8f, -2.1f), new Vector3(0.1f, 0.1f, 0.05f), new Color(0.5f, 0.28f, 0.04f), amber * 1.6f, ZRT_LightType.Indicator);
            }
        }

        private VehicleLight Lamp(SceneObject parent, string name, Vector3 at, Vector3 size, Color glassColor, Color lit, ZRT_LightType type)
        {
            // The holder stays unscaled and the size goes to the glass inside it. A child such as
            // the head lamp's beam would otherwise inherit the lens's uneven scale.
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, false);
            o.Transform.LocalPosition = at;
            // A new material for each lamp, given to both the drawn glass and the light component.
            // With a shared one, lighting one lamp would change the others.
            var lens = new Material(name, glassColor) { Smoothness = 0.9f };
            Part(o, "Glass", roundCube, lens, Vector3.Zero, size);
            var light = o.Attach<VehicleLight>();
            light.lightType = type;
            light.glass = lens;
            light.litColor = lit;
            return light;
        }

        /// <summary>
        /// The quarter turn about z brings an outline's first coordinate upright as height and lays
        /// the extrusion across the car; the second coordinate stays along its length.
        /// </summary>
        private static void Side(SceneObject parent, string name, Mesh mesh, Material material) =>
            Part(parent, name, mesh, material, Vector3.Zero, Vector3.One).Transform.LocalAngles = new Vector3(0f, 0f, 90f);

        /// <summary>
        /// Position and size are relative to the parent, so a parent that is itself a Part would
        /// stretch the new object. Callers set any rotation on the returned object.
        /// </summary>
        private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 center, Vector3 size)
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(parent.Transform, false);
            obj.Transform.LocalPosition = center;
            obj.Transform.LocalScale = size;
            var renderer = obj.Attach<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.CommonMaterial = material;
            return obj;
        }
    }
}
