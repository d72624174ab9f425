/*
 * Exercises the static prefab pool through a running engine: Instantiate hands out an instance
 * whose own live flag is off or clones the template, and Destroy parks one, switched off, under
 * the "PrefabPool" object. The constructor resets engine and pool, then makes a template whose
 * probe records position and parent at the moment of enabling. AssertPlaced reads that probe, so
 * an instance posed only after it was switched on fails even if its final pose is right. Scene
 * loads and frame runs then show which instances and list entries outlive their scene. The pool's
 * state is static, so it is reset on both sides of a test.
 */
using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.world;

public sealed class PrefabPoolTests : IDisposable
{
    /// <summary>
    /// Both values differ from the default pose and from their own negation or inverse, so a pose
    /// left over from an earlier use cannot pass for the requested one.
    /// </summary>
    private static readonly Vector3 Somewhere = new(3, 1, -7);
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);

    private readonly SceneObject template;

    public PrefabPoolTests()
    {
        TestEngine.Reset();
        PrefabPool.ResetForTests();
        template = SceneObject.CreateTemplate("pedestrian");
        template.Attach<PoseOnEnable>();
        // The scenes build nothing, so an object found after a load either survived it or was made
        // by the pool or the test.
        Engine.Scenes.AddTestScene(new SceneDefinition("city", _ => { }));
        Engine.Scenes.AddTestScene(new SceneDefinition("menu", _ => { }));
    }

    public void Dispose() => PrefabPool.ResetForTests();

    /// <summary>Notes where its object stood whenever it was enabled; keeps a value across uses.</summary>
    private sealed class PoseOnEnable : Behaviour
    {
        /// <summary>
        /// Goes up by one at each enabling and the pool does not reset it: a fresh clone reads 1
        /// and an instance on its second use reads 2.
        /// </summary>
        public int Uses;
        [NotCloned] public Vector3 EnabledAt;
        [NotCloned] public Transform? ParentWhenEnabled;

        protected override void OnEnabled()
        {
            Uses++;
            EnabledAt = Transform.Position;
            ParentWhenEnabled = Transform.Parent;
        }
    }

    /// <summary>
    /// The null is only silenced: call this after something has made the pool object. Tests that
    /// expect none call FindByName themselves.
    /// </summary>
    private static SceneObject PoolObject() => SceneObject.FindByName("PrefabPool")!;

    /// <summary>
    /// Checks the pose twice, as it is now and as the probe saw it on enabling. The object must
    /// carry PoseOnEnable, and a null root means no parent at all.
    /// </summary>
    private static void AssertPlaced(SceneObject obj, Transform? root, Vector3 position, Quaternion rotation)
    {
        Assert.True(obj.LiveSelf);
        Assert.False(obj.IsDestroyed);
        Assert.Same(root, obj.Transform.Parent);
        Assert.True(Vector3.Distance(position, obj.Transform.Position) < 1e-4f);
        Assert.True(Rotation.Angle(rotation, obj.Transform.Rotation) < 0.01f);
        var probe = obj.Get<PoseOnEnable>()!;
        Assert.True(Vector3.Distance(position, probe.EnabledAt) < 1e-4f, "posed before it was enabled");
        Assert.Same(root, probe.ParentWhenEnabled);
    }

    [Fact]
    public void TheFirstRequestMakesThePoolObjectWhichSurvivesTheNextLoad()
    {
        Assert.Null(SceneObject.FindByName("PrefabPool"));
        var obj = PrefabPool.Instantiate(template);
        var pool = PoolObject();
        Assert.NotNull(pool.Get<PrefabPool>());
        AssertPlaced(obj, null, Vector3.Zero, Quaternion.Identity);
        // The instance belongs to the active scene and not to the pool's, which is why the load
        // below destroys it and spares the pool.
        Assert.Same(Engine.Scenes.ActiveScene, obj.Scene);

        Engine.Scenes.Load("city");
        Assert.Same(pool, PoolObject());
        Assert.False(pool.IsDestroyed);
        Assert.True(obj.IsDestroyed);
        Assert.Single(SceneObject.FindAll<PrefabPool>());
    }

    [Fact]
    public void AnInstanceHandedBackIsTheOneReusedActiveReparentedAndPosed()
    {
        var parent = new SceneObject("parent");
        // The offset parent shows that the requested position is in world space: taken as local,
        // (3, 1, -7) would end up at (13, 1, -7).
        parent.Transform.Position = new Vector3(10, 0, 0);
        var first = PrefabPool.Instantiate(template, Somewhere, Turned, parent.Transform);
        var second = PrefabPool.Instantiate(template, Vector3.One, Quaternion.Identity, null);
        Assert.NotSame(first, second);
        AssertPlaced(first, parent.Transform, Somewhere, Turned);
        AssertPlaced(second, null, Vector3.One, Quaternion.Identity);

        PrefabPool.Destroy(template, first);
        Assert.False(first.LiveSelf);
        Assert.Same(PoolObject().Transform, first.Transform.Parent);

        var otherRoot = new SceneObject("other root");
        var reused = PrefabPool.Instantiate(template, -Somewhere, Quaternion.Inverse(Turned), otherRoot.Transform);
        Assert.Same(first, reused);
        AssertPlaced(reused, otherRoot.Transform, -Somewhere, Quaternion.Inverse(Turned));
        // Three requests leave two entries, because the reuse added none.
        Assert.Equal(2, PrefabPool.EntryCount(template));
    }

    [Fact]
    public void ABoundedRequestWithNoneFreeTakesBackTheOldestInUseOnceTheBoundIsMade()
    {
        // ToList runs the three requests once, here; a lazy sequence would ask the pool again at
        // each enumeration.
        var made = Enumerable.Range(0, 3).Select(i => PrefabPool.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity, null, 3)).ToList();
        Assert.Equal(3, made.Distinct().Count());
        // A free one is always taken first, bound or not.
        made[1].SetLive(false);
        // The free made[1] is taken although made[0] is older, and taking it makes it the most
        // recently used: the order is now 0, 2, 1.
        Assert.Same(made[1], PrefabPool.Instantiate(template, Somewhere, Turned, null, 3));
        // None free: the oldest comes back, started again where asked; then the next oldest.
        var again = PrefabPool.Instantiate(template, Somewhere, Turned, null, 3);
        Assert.Same(made[0], again);
        Assert.True(again.LiveSelf);
        // Two enablings, one at the first request and one now, prove that the taken-back instance
        // was switched off and on again and not merely moved.
        Assert.Equal(2, again.Get<PoseOnEnable>()!.Uses);
        Assert.Equal(Somewhere, again.Get<PoseOnEnable>()!.EnabledAt);
        // Age runs from the last hand-out, not from creation; by creation made[1] would come
        // before made[2].
        Assert.Same(made[2], PrefabPool.Instantiate(template, Somewhere, Turned, null, 3));
        Assert.Equal(3, PrefabPool.InstanceCount(template));
        // Without a bound the pool grows.
        PrefabPool.Instantiate(template, Somewhere, Turned, null);
        Assert.Equal(4, PrefabPool.InstanceCount(template));
    }

    [Fact]
    public void OnlyTheInstancesOwnFlagMakesItFree()
    {
        var holder = new SceneObject("holder");
        var offUnderActive = PrefabPool.Instantiate(template, Vector3.Zero, Quaternion.Identity, holder.Transform);
        var inactiveHolder = new SceneObject("inactive holder");
        // This one keeps its own flag on while its parent is switched off, so it is inactive in
        // the scene and yet still in use.
        var onUnderInactive = PrefabPool.Instantiate(template, Vector3.Zero, Quaternion.Identity, inactiveHolder.Transform);
        inactiveHolder.SetLive(false);
        offUnderActive.SetLive(false);

        Assert.Same(offUnderActive, PrefabPool.Instantiate(template));
        var fresh = PrefabPool.Instantiate(template);
        // Taking an instance for free because its parent is off would pull it away from an owner
        // that may switch the parent on again.
        Assert.NotSame(onUnderInactive, fresh);
        Assert.Same(inactiveHolder.Transform, onUnderInactive.Transform.Parent);
        // The two first instances and the fresh one; the request that got offUnderActive added
        // nothing.
        Assert.Equal(3, PrefabPool.EntryCount(template));
    }

    [Fact]
    public void HandingBackUnderTheWrongTemplateOrSomethingThePoolNeverMadeDestroysIt()
    {
        var other = SceneObject.CreateTemplate("traffic car");
        var obj = PrefabPool.Instantiate(template);
        var stranger = new SceneObject("stranger");

        // The list looked up is that of the template passed in. It does not hold obj, so obj is
        // destroyed instead of parked where a request for a traffic car could receive a
        // pedestrian.
        PrefabPool.Destroy(other, obj);
        PrefabPool.Destroy(template, stranger);

        Assert.True(obj.IsDestroyed);
        Assert.True(stranger.IsDestroyed);
        Assert.NotSame(obj, PrefabPool.Instantiate(template));
    }

    [Fact]
    public void HandingBackTwiceLeavesItInactiveUnderThePool()
    {
        var obj = PrefabPool.Instantiate(template);
        PrefabPool.Destroy(template, obj);
        PrefabPool.Destroy(template, obj);
        // A frame is run so that a destruction put off by the second hand-back would show in the
        // checks below.
        Engine.Loop.RunFrame(1.0 / 60);

        Assert.False(obj.IsDestroyed);
        Assert.False(obj.LiveSelf);
        Assert.Same(PoolObject().Transform, obj.Transform.Parent);
        Assert.Same(obj, PrefabPool.Instantiate(template));
    }

    [Fact]
    public void AReusedInstanceKeepsItsScaleAndComponentValues()
    {
        var obj = PrefabPool.Instantiate(template);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        PrefabPool.Destroy(template, obj);

        var reused = PrefabPool.Instantiate(template, Somewhere, Turned, null);
        Assert.Same(obj, reused);
        // Reuse sets parent, pose and live flag only. Scale and component fields carry over from
        // the last use, so a caller that changes them has to set them again.
        Assert.Equal(new Vector3(2, 2, 2), reused.Transform.LocalScale);
        Assert.Equal(2, reused.Get<PoseOnEnable>()!.Uses);
    }

    [Fact]
    public void AfterALoadKilledEveryInstanceANewCloneIsMadeAndIsTheOneReusedNext()
    {
        var a = PrefabPool.Instantiate(template);
        var b = PrefabPool.Instantiate(template);
        Engine.Scenes.Load("city");
        Assert.True(a.IsDestroyed && b.IsDestroyed);

        // Both listed instances are dead, so the scan finds nothing to reuse and has to clone.
        var fresh = PrefabPool.Instantiate(template);
        Assert.Equal(1, PrefabPool.EntryCount(template)); // the dead entries went with the scan
        PrefabPool.Destroy(template, fresh);
        Assert.Same(fresh, PrefabPool.Instantiate(template));
    }

    [Fact]
    public void AReusedInstanceWithoutRootLivesInTheSceneItIsUsedInLikeAFreshClone()
    {
        var obj = PrefabPool.Instantiate(template);
        PrefabPool.Destroy(template, obj);
        Engine.Scenes.Load("city");
        Assert.False(obj.IsDestroyed); // parked under the pool object

        var reused = PrefabPool.Instantiate(template, Somewhere, Turned, null);
        Assert.Same(obj, reused);
        AssertPlaced(reused, null, Somewhere, Turned);
        Assert.Same(Engine.Scenes.ActiveScene, reused.Scene);

        // Parked instances survive loads with the pool. One that stayed in that scene when reused
        // without a root would survive this load too, and litter the next scene.
        Engine.Scenes.Load("menu");
        Assert.True(reused.IsDestroyed);
    }

    [Fact]
    public void ASwitchedOffSceneObjectUsedAsTheModelStillGivesAnActiveInstance()
    {
        var model = new SceneObject("sparks");
        model.Attach<PoseOnEnable>();
        // The model's own flag is off, so the pool has to switch the clone on itself, after posing
        // it, and leave the model as it was.
        model.SetLive(false);

        var obj = PrefabPool.Instantiate(model, Somewhere, Turned, null);

        AssertPlaced(obj, null, Somewhere, Turned);
        Assert.False(model.LiveSelf);
    }

    [Fact]
    public void LoadingAnotherSceneDropsDeadEntriesAndTheListsOfDeadSceneTemplatesAtOnce()
    {
        var model = new SceneObject("scene model"); // a scene object used as the template
        var inUse = PrefabPool.Instantiate(model);
        var idle = PrefabPool.Instantiate(model);
        // Parking moves idle out of the scene that is about to go, so the load alone would not
        // destroy it; it goes because its template does.
        PrefabPool.Destroy(model, idle);
        var kept = PrefabPool.Instantiate(template);
        var dead = PrefabPool.Instantiate(template);
        PrefabPool.Destroy(template, kept);

        // The model, the instance in use and `dead` go with the scene; a held dead entry would keep the
        // whole old scene alive, so they are dropped with the load, not at the next ten-second pass.
        Engine.Scenes.Load("city");
        Engine.Loop.RunFrames(1);
        // -1 means that the pool has no list for this template, as opposed to 0 for a list without
        // entries.
        Assert.Equal(-1, PrefabPool.EntryCount(model));
        Assert.True(idle.IsDestroyed); // it could never be asked for again
        Assert.Equal(1, PrefabPool.EntryCount(template));
        Assert.False(kept.IsDestroyed);
        Assert.True(inUse.IsDestroyed && dead.IsDestroyed);
    }

    [Fact]
    public void PassCleanUpSkipsOnePassAndIsCleared()
    {
        var obj = PrefabPool.Instantiate(template);
        // Destroyed directly and not through the pool, so its dead entry stays listed until a
        // clean-up.
        obj.Destroy();
        PrefabPool.PassCleanUp = true;

        // Passes come ten seconds apart, 600 frames at 60 a second. The first falls within these
        // 610, clears the flag and drops nothing; the second falls within the next 600 and drops
        // the entry.
        Engine.Loop.RunFrames(610);
        Assert.False(PrefabPool.PassCleanUp);
        Assert.Equal(1, PrefabPool.EntryCount(template));

        Engine.Loop.RunFrames(600);
        Assert.Equal(0, PrefabPool.EntryCount(template));
    }

    [Fact]
    public void APoolPlacedInAFirstSceneIsKeptAndASecondOneRemovesItself()
    {
        Engine.Scenes.AddTestScene(new SceneDefinition("with pool", _ =>
        {
            // The object made after the pool shows that the scene's build carries on when the pool
            // moves to the persistent scene or, on the second load, removes itself.
            new SceneObject("PrefabPool").Attach<PrefabPool>();
            new SceneObject("after the pool");
        }));

        Engine.Scenes.Load("with pool");
        var placed = PoolObject();
        Assert.NotNull(SceneObject.FindByName("after the pool"));
        Assert.Same(Engine.Scenes.PersistentScene, placed.Scene);
        var obj = PrefabPool.Instantiate(template);
        PrefabPool.Destroy(template, obj);
        Assert.Same(placed.Transform, obj.Transform.Parent);

        Engine.Scenes.Load("with pool");
        // The frame gives the surplus pool time to be gone before the count.
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Single(SceneObject.FindAll<PrefabPool>());
        Assert.Same(placed, PoolObject());
        Assert.NotNull(SceneObject.FindByName("after the pool"));
    }

    [Fact]
    public void ADestroyedPoolObjectIsMadeAgainOnTheNextCall()
    {
        var obj = PrefabPool.Instantiate(template);
        PrefabPool.Destroy(template, obj);
        // The parked instance is a child of the pool object and dies with it, so the next request
        // must make both a new pool object and a new clone.
        PoolObject().Destroy();
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Null(SceneObject.FindByName("PrefabPool"));

        var fresh = PrefabPool.Instantiate(template);
        Assert.NotSame(obj, fresh);
        Assert.NotNull(SceneObject.FindByName("PrefabPool"));
        PrefabPool.Destroy(template, fresh);
        Assert.Same(PoolObject().Transform, fresh.Transform.Parent);
    }
}
