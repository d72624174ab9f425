/*
 * Sends physics bodies through a box zone and checks when its opener opens and closes two gates.
 * The opener counts colliders whose layer is in its mask: the gates open when the first comes in
 * and close when the last has left. Movement comes only from the velocities set here, so positions
 * follow from the number of steps.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.vehicle;

public class InteractiveTransformOpenerTests
{
    private const int Walkers = 8;

    private static InteractiveTransform Gate(string name)
    {
        var gate = new SceneObject(name).Attach<InteractiveTransform>();
        gate.time = 0.1f;
        gate.rotateOnInteract = true;
        gate.targetLocalRotation = new Vector3(0f, 90f, 0f);
        return gate;
    }

    private static PhysicsBody Visitor(string name, int layer, Vector3 position)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.Attach<ColliderSphere>().Radius = 0.3f;
        return obj.Attach<PhysicsBody>();
    }

    /// <summary>
    /// One step is 0.02 s, so a gate's 0.1 s move takes about five steps.
    /// </summary>
    private static void Run(int steps) => Engine.Loop.RunFrames(steps, 0.02);

    [Fact]
    public void The_zone_stays_open_while_any_matching_collider_is_inside_and_opens_only_the_closed_gates()
    {
        TestEngine.Reset();
        // Without gravity the bodies stay at their height and a resting visitor does not fall out
        // of the zone.
        Engine.Physics.Gravity = Vector3.Zero;
        var left = Gate("left");
        var right = Gate("right");
        right.Interact(); // already open when the first visitor comes
        Run(20);
        var rightStarts = 0;
        // Counts starts only, and is subscribed after the gate was opened by hand, so that opening
        // is left out.
        right.onInteractionStateChanged += e => rightStarts += e ? 1 : 0;

        var zone = new SceneObject("zone");
        zone.Attach<ColliderBox>().Size = new Vector3(4f, 4f, 4f);
        var opener = zone.Attach<InteractiveTransformOpener>();
        opener.transforms = new[] { left, right };
        opener.mask = LayerMask.Of(Walkers);

        // The box reaches 2 units from its centre each way, so z = -1.5 lies inside it.
        var stayer = Visitor("stayer", Walkers, new Vector3(0f, 0f, -1.5f));
        Run(5);
        Assert.Equal(1, opener.CollidersInside);
        Assert.True(left.IsOpened);
        Assert.True(right.IsOpened);
        Assert.Equal(0, rightStarts);

        var stranger = Visitor("stranger", 3, new Vector3(-5f, 0f, 0f));
        stranger.Velocity = new Vector3(10f, 0f, 0f);
        var passer = Visitor("passer", Walkers, new Vector3(-5f, 0f, 1.5f));
        passer.Velocity = new Vector3(10f, 0f, 0f);
        // 25 steps are 0.5 s, which at speed 10 takes both moving bodies from x = -5 to the middle
        // of the zone. The stranger's layer is not in the mask, so the count is 2 and not 3.
        Run(25);
        Assert.Equal(2, opener.CollidersInside);
        Run(40); // the passer has gone through and out; the stayer keeps the gates open
        Assert.True(passer.Transform.Position.X > 3f);
        Assert.Equal(1, opener.CollidersInside);
        Assert.True(left.IsOpened);
        Assert.True(right.IsOpened);
        Assert.Equal(0, rightStarts);

        stayer.Velocity = new Vector3(0f, 0f, -10f);
        Run(30);
        Assert.Equal(0, opener.CollidersInside);
        Assert.False(left.IsOpened);
        Assert.False(right.IsOpened);
        // The one start is the closing. The gate opened by hand is closed along with the other
        // when the zone empties.
        Assert.Equal(1, rightStarts);
    }
}
