using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// Bodies made ready for the props below it (it sits on their folder; the bodies wait in a child of it): a prop that a car comes near borrows one instead of making
/// its own, and gives it back when it is at rest again. A city has thousands of props and a body for
/// each would cost memory most of them never use; a new body the moment a car first reaches a prop
/// would cost garbage while driving. Running short makes one more, kept from then on.
/// </summary>
public sealed class PropBodyPool : Behaviour
{
    /// <summary>Bodies made when the pool wakes: more than a pile-up keeps at once.</summary>
    public int size = 48;

    [NotCloned] private readonly Stack<PropBody> free = new();
    [NotCloned] private int made;
    [NotCloned] private Transform? shelf;

    /// <summary>How many bodies the pool has made, lent or not.</summary>
    public int Made => made;

    /// <summary>How many are ready to lend.</summary>
    public int Free => free.Count;

    [NotCloned] private int expected;

    protected override void OnWake()
    {
        for (var i = free.Count; i < size; i++) free.Push(Make());
        // Lent out mid-drive, all at once at worst, on top of the city's people and cars.
        expected = size;
        Engine.Physics.ExpectBodies(expected);
    }

    protected override void OnDestroyed()
    {
        if (expected > 0) Engine.Physics.ExpectBodies(-expected);
        expected = 0;
    }

    /// <summary>A ready body; a new one when every body is lent.</summary>
    public PropBody Take() => free.Count > 0 ? free.Pop() : Make();

    public void Give(PropBody body)
    {
        if (body.IsDestroyed) return;
        free.Push(body);
    }

    private PropBody Make()
    {
        if (shelf == null || shelf.SceneObject.IsDestroyed)
        {
            var s = new SceneObject("Prop Bodies") { Layer = SceneObject.Layer };
            s.Transform.SetParent(Transform, keepWorldPose: false);
            shelf = s.Transform;
        }
        var o = new SceneObject("Prop Body") { Layer = SceneObject.Layer };
        o.Transform.SetParent(shelf, keepWorldPose: false);
        made++;
        return o.Attach<PropBody>();
    }
}
