using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

/// <summary>
/// An object's components found the same way whatever number of them it keeps and whether or not its
/// list has been read, as they are attached and removed.
/// </summary>
public class ComponentListTests
{
    private readonly List<string> journal = new();

    public ComponentListTests() => Engine.Reset();

    public static TheoryData<int, bool> Shapes => new()
    {
        { 1, false },
        { 1, true },
        { 2, false },
        { 2, true },
        { 3, false },
        { 3, true },
        { 4, false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Lookups_agree_whatever_number_of_components_and_whether_the_list_was_read(int count, bool listRead)
    {
        var o = new SceneObject("o");
        var probes = Enumerable.Range(0, count).Select(i => Probe.On(o, "p" + i, journal)).ToList();
        if (listRead) Assert.Equal<Component>(probes, o.Components);
        var child = new SceneObject("child");
        child.Transform.SetParent(o.Transform);
        var mark = child.Attach<Marker>();

        Assert.Same(probes[0], o.Get<Probe>());
        Assert.Same(probes[0], o.Get<Behaviour>());
        Assert.Null(o.Get<Marker>());
        Assert.Same(mark, o.GetBelow<Marker>());
        Assert.Equal(probes, o.GetAll<Probe>());
        Assert.Equal(probes.Cast<Behaviour>().Append(mark), o.GetAllBelow<Behaviour>());
        Assert.Same(probes[0], mark.GetAbove<Probe>());
        Assert.Equal<Component>(probes, o.Components);

        // Destroyed at once as far as lookups go, gone from the list after the frame.
        probes[0].Destroy();
        Assert.Same(count > 1 ? probes[1] : null, o.Get<Probe>());
        Engine.Loop.RunFrames(1);
        Assert.Equal<Component>(probes.Skip(1), o.Components);

        var added = Probe.On(o, "late", journal);
        Assert.Equal<Component>(probes.Skip(1).Append(added), o.Components);
        Assert.Same(count > 1 ? probes[1] : added, o.Get<Probe>());
    }

    private sealed class Marker : Behaviour
    {
    }
}
