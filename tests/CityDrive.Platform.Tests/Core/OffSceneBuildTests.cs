/*
 * Checks that objects built inside OffSceneBuild.Run join no scene and wake nothing, even while
 * the main thread switches a live tree on and off. The mark lasts as long as its build: it ends
 * when Run returns or throws, and an inner Run leaves the outer one marked. Two further tests
 * cover a scene definition's starting step and ContentRegistry under many threads. The constructor
 * clears the engine and the registry, both static, so that counts start from nothing.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

/// <summary>Building templates on a worker while the main thread runs a live scene.</summary>
public class OffSceneBuildTests
{
    private readonly List<string> journal = new();

    public OffSceneBuildTests()
    {
        Engine.Reset();
        ContentRegistry.Clear();
    }

    private SceneObject BuildTree(string name)
    {
        var root = new SceneObject(name);
        var child = new SceneObject(name + "-child");
        child.Transform.SetParent(root.Transform);
        Probe.On(child, name, journal);
        // Taken out again, as builders do when they re-parent a part.
        var loose = new SceneObject(name + "-loose");
        loose.Transform.SetParent(child.Transform);
        loose.Transform.SetParent(null);
        return root;
    }

    [Fact]
    public void ObjectsMadeOnAMarkedWorkerJoinNoSceneWhileOneIsLive()
    {
        Engine.Scenes.SetBuildList(new[] { new SceneDefinition("live", s => s.CreateObject("camera")) });
        Engine.Scenes.Load(0);
        var scene = Engine.Scenes.ActiveScene;

        SceneObject? made = null;
        var worker = new Thread(() => made = OffSceneBuild.Run(() => BuildTree("worker")));
        worker.Start();
        // Join also makes the worker's write to made visible here before it is read.
        worker.Join();
        var built = made!;

        Assert.Null(built.Scene);
        Assert.False(built.IsLive);
        // SetParent(null) made this part a root again, a point where it could slip into the live
        // scene.
        Assert.Null(SceneObject.FindByName("worker-loose"));
        Assert.Empty(journal);
        // The camera is the one root.
        Assert.Equal(1, scene.RootCount);
        Assert.False(OffSceneBuild.IsOn);

        // Unmarked, the same build lands in the live scene and wakes: what the mark keeps a worker from doing.
        var onMain = BuildTree("main");
        Assert.Same(scene, onMain.Scene);
        Assert.Contains("main.wake", journal);
    }

    [Fact]
    public void AWorkerSwitchingItsTemplatesOnAndOffLeavesTheMainThreadsSwitchesWhole()
    {
        Engine.Scenes.SetBuildList(new[] { new SceneDefinition("live", s => s.CreateObject("camera")) });
        Engine.Scenes.Load(0);
        var live = BuildTree("main");
        var child = live.Transform.Children[0].SceneObject;
        Exception? fault = null;
        var worker = new Thread(() =>
        {
            // An exception that escaped a plain thread would end the whole test process, so it is
            // kept and asserted after Join.
            try
            {
                OffSceneBuild.Run(() =>
                {
                    // Builders switch parts off and on as they assemble a template.
                    var root = new SceneObject("worker");
                    for (var i = 0; i < 20; i++) new SceneObject("part").Transform.SetParent(root.Transform);
                    for (var i = 0; i < 20000; i++) root.SetLive(i % 2 == 1);
                    return root;
                });
            }
            catch (Exception e)
            {
                fault = e;
            }
        });
        // Building the live tree wrote wake and enable lines, which would upset the counts below.
        journal.Clear();
        worker.Start();
        var switches = 0;
        // Goes on for as long as the worker runs, and for at least 2000 switches if it ends early.
        while (worker.IsAlive || switches < 2000)
        {
            // The tree starts on and even turns switch it off, so each call is a real change and
            // writes one line.
            live.SetLive(switches % 2 == 1);
            Assert.Equal(switches % 2 == 1, child.IsLive);
            switches++;
        }
        worker.Join();

        Assert.Null(fault);
        // Every switch of the live tree ran its child's steps exactly once.
        Assert.Equal((switches + 1) / 2, journal.Count(j => j == "main.disable"));
        // Off comes first, so an odd count has one more disable: 5 switches give 3 disables and 2
        // enables.
        Assert.Equal(switches / 2, journal.Count(j => j == "main.enable"));
    }

    [Fact]
    public void AMarkEndsWithItsBuildEvenWhenTheBuildThrows()
    {
        Assert.Throws<InvalidOperationException>(() => OffSceneBuild.Run<int>(() => throw new InvalidOperationException("broken")));
        Assert.False(OffSceneBuild.IsOn);
        // The inner Run gives 1, and the outer adds 1 only if its own mark is still on afterwards,
        // so 2 proves that the inner build did not end it.
        Assert.Equal(2, OffSceneBuild.Run(() => OffSceneBuild.Run(() => 1) + (OffSceneBuild.IsOn ? 1 : 0)));
    }

    [Fact]
    public void AStartingStepRunsBeforeTheBuilderAtEveryLoad()
    {
        var steps = new List<string>();
        // An iterator's body runs only when it is enumerated, so "build" is noted at a load and
        // not when the definition is made.
        IEnumerable<float> Chunks(Scene s)
        {
            steps.Add("build");
            s.CreateObject("a");
            yield return 0.5f;
            steps.Add("build-rest");
        }
        var plain = new SceneDefinition("menu", Chunks);
        var wrapped = plain.StartingWith(() => steps.Add("first"));
        Assert.Equal("menu", wrapped.Name);
        Engine.Scenes.SetBuildList(new[] { new SceneDefinition("launch", _ => { }), wrapped });

        Engine.Scenes.Load(1);
        Engine.Scenes.LoadAsync(1);
        Engine.Loop.RunFrames(4);

        // The whole sequence must come twice, once for Load and once for LoadAsync, with the
        // starting step ahead of the first chunk each time.
        Assert.Equal(new[] { "first", "build", "build-rest", "first", "build", "build-rest" }, steps);
        Assert.Equal("menu", Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TheRegistryKeepsEveryEntryWrittenAndReadFromManyThreads()
    {
        const int threads = 8, each = 4000;
        var misses = 0;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = 0; i < each; i++)
            {
                // The thread's number is in the path, so no two threads share a key and a miss can
                // only come from the registry losing an entry.
                var path = "t" + t + "/" + i;
                ContentRegistry.Register(path, path);
                if (ContentRegistry.Get<string>(path) != path) Interlocked.Increment(ref misses);
                if (i % 2 == 0) ContentRegistry.Remove(path);
            }
        });

        Assert.Equal(0, misses);
        // Even numbers were removed again, which leaves half of the 32000 entries, 16000.
        Assert.Equal(threads * each / 2, ContentRegistry.Count);
        // Entry 1 is odd and so still there; the lookup back to its path uses the very object that
        // was registered.
        Assert.Equal("t3/1", ContentRegistry.PathFor(ContentRegistry.Get<string>("t3/1")!));
    }
}
