/*
 * Checks that MeshRenderer's material slots read the same through the list, the indexed getter and
 * the first-slot properties. The theories build renderers from scripted steps or from one and two
 * slots, then compare with lists made from the shared static materials A, B and C. Reading an own
 * material swaps a copy into the slot, so the order of own and common reads matters here. The
 * constructor resets the engine for each case, but the static materials outlive it and must stay
 * unaltered.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>
/// A renderer's slot list read back through every way in, whatever number of slots it keeps, and kept
/// apart from every other renderer drawing the same materials.
/// </summary>
public class MaterialSlotTests
{
    /// <summary>
    /// xUnit creates a new instance per test case, so the reset runs before each row of a theory
    /// too.
    /// </summary>
    public MaterialSlotTests() => Engine.Reset();

    private static readonly Material A = new("a");
    private static readonly Material B = new("b");
    private static readonly Material C = new("c");

    private static readonly Dictionary<string, Material?> ByName = new() { ["a"] = A, ["b"] = B, ["c"] = C, ["-"] = null };

    // Each step: "list x y" assigns the common list, "set i x" puts x in slot i ("-" is no material).
    public static TheoryData<string, string> Steps => new()
    {
        { "", "" },
        { "set 0 a", "a" },
        { "set 0 -", "-" },
        { "set 2 b", "- - b" },
        { "set 0 a|set 1 b", "a b" },
        { "set 0 a|set 0 b", "b" },
        { "set 0 -|set 0 a", "a" },
        { "list a b|list c", "c" },
        { "list a b|list c|set 0 -", "-" },
        { "list a|set 1 b|set 0 c", "c b" },
        { "list -", "-" },
        { "list a|list", "" },
        { "list a b c|set 1 -", "a - c" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Every_way_of_reading_the_slots_agrees_with_the_steps_that_filled_them(string steps, string expected)
    {
        var r = new SceneObject("r").Attach<MeshRenderer>();
        // The empty script runs no step, so that row reads a renderer just as Attach leaves it.
        foreach (var step in steps.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // "list" with nothing after it assigns an empty array and gives zero slots, while
            // "list -" assigns one null and gives one slot.
            if (words[0] == "list") r.CommonMaterials = words.Skip(1).Select(w => ByName[w]).ToArray();
            else r.SetCommonMaterial(int.Parse(words[1]), ByName[words[2]]);
        }
        // For "set 2 b" this is { null, null, B }: writing past the end grows the list and fills
        // the gap with null.
        var want = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => ByName[w]).ToArray();

        Assert.Equal(want.Length, r.MaterialCount);
        Assert.Equal(want, r.CommonMaterials);
        // Starts at -1 and ends at the count, one step outside on both sides, where the getter
        // must return null and not throw.
        for (var i = -1; i <= want.Length; i++)
            Assert.Same(i >= 0 && i < want.Length ? want[i] : null, r.GetCommonMaterial(i));
        Assert.Same(want.Length > 0 ? want[0] : null, r.CommonMaterial);
        Assert.Same(r.CommonMaterial, r.Material);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_list_handed_in_or_out_is_never_the_renderers_own(int slots)
    {
        var r = new SceneObject("r").Attach<MeshRenderer>();
        var given = new Material?[] { A, B }.Take(slots).ToArray();
        r.CommonMaterials = given;
        given[0] = C;
        Assert.Same(A, r.CommonMaterial);
        r.CommonMaterials[0] = C;
        // Reading OwnMaterials has put a copy of A in the slot, so the next check can ask for "not
        // C" but no longer for "same as A".
        r.OwnMaterials[0] = C;
        Assert.NotSame(C, r.CommonMaterial);
        Assert.Equal(slots, r.MaterialCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_prop_changing_its_material_leaves_the_others_of_its_kind_as_they_were(int slots)
    {
        var kind = new Material?[] { A, B }.Take(slots).ToArray();
        var template = SceneObject.CreateTemplate("bench");
        template.Attach<MeshRenderer>().CommonMaterials = kind;
        var props = Enumerable.Range(0, 3).Select(_ => SceneObject.Clone(template, Vector3.Zero, Quaternion.Identity).Get<MeshRenderer>()!).ToArray();
        var built = new SceneObject("built").Attach<MeshRenderer>();
        built.CommonMaterials = kind;

        // Replaces the last slot: { C } with one slot, { A, C } with two.
        props[0].SetCommonMaterial(slots - 1, C);
        props[1].OwnMaterial!.Color = Color.Red;
        // Skips one index, so with two slots C lands in slot 3, slot 2 is null and the count
        // becomes 4.
        props[1].SetCommonMaterial(slots + 1, C);
        built.CommonMaterial = C;

        foreach (var untouched in new[] { template.Get<MeshRenderer>()!, props[2] })
            Assert.Equal(kind, untouched.CommonMaterials);
        Assert.Equal(kind.Take(slots - 1).Append(C), props[0].CommonMaterials);
        Assert.NotSame(A, props[1].CommonMaterial);
        Assert.Equal(slots + 2, props[1].MaterialCount);
        // The red went to the copy made by OwnMaterial; on A itself it would also leak into other
        // tests through the static field.
        Assert.NotEqual(Color.Red, A.Color);
        Assert.Equal(kind.Skip(1).Prepend(C), built.CommonMaterials);
    }

    [Fact]
    public void Own_copies_of_a_single_slot_are_made_once_and_replace_only_that_renderers_slot()
    {
        var first = new SceneObject("first").Attach<MeshRenderer>();
        var second = new SceneObject("second").Attach<MeshRenderer>();
        first.CommonMaterial = A;
        second.CommonMaterial = A;

        // This first read makes the copy; the reads below must return that instance and not copy
        // again.
        var own = first.OwnMaterial;
        Assert.NotSame(A, own);
        Assert.Equal("a (own)", own!.Name);
        Assert.Same(own, first.GetOwnMaterial(0));
        Assert.Same(own, first.OwnMaterials.Single());
        Assert.Same(A, second.CommonMaterial);
    }
}
