using System.Numerics;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>
/// A mesh collider's corners joined by place before the physics library sees them, as the library joins
/// them itself: each place once, in the order the triangles first use it, every index still naming its place.
/// </summary>
public class CornerWeldTests
{
    // Two faces of a box, each with its own four corners (as a drawn mesh has them), sharing an edge.
    private static readonly Vector3[] Fold =
    [
        new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1),
        new(1, 0, 0), new(1, 1, 0), new(1, 1, 1), new(1, 0, 1),
    ];

    public static TheoryData<string, Vector3[], int[], int[]> Meshes => new()
    {
        { "faces with their own corners", Fold, [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], [0, 1, 2, 3, 5, 6] },
        { "corners no triangle uses, used out of order", [new(9, 9, 9), .. Fold, new(5, 5, 5)], [8, 7, 6, 8, 6, 5, 1, 2, 3, 1, 3, 4], [8, 7, 6, 5, 1, 4] },
        // Alike as numbers, as the library finds them: zero and negative zero are one place.
        { "zero of either sign", [new(-0f, 0, 0), new(1, 0, 0), new(0, -0f, 0), new(1, 0, -0f)], [0, 1, 2, 3, 0, 1], [0, 1] },
        { "a corner that is no number is a place of its own", [new(float.NaN, 0, 0), new(1, 0, 0), new(float.NaN, 0, 0)], [0, 1, 2, 2, 1, 0], [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Each_place_is_kept_once_in_first_use_order_and_every_index_still_names_its_place(string name, Vector3[] vertices, int[] indices, int[] firstUses)
    {
        var joined = indices.ToArray();
        var used = new Vector3[vertices.Length];
        var count = CornerWeld.Weld(vertices, joined, used);
        Assert.True(firstUses.Length == count, $"{name}: {count} places");
        for (var p = 0; p < count; p++) Assert.Equal(vertices[firstUses[p]], used[p]);
        for (var i = 0; i < indices.Length; i++)
        {
            Assert.InRange(joined[i], 0, count - 1);
            Assert.Equal(vertices[indices[i]], used[joined[i]]);
        }
    }
}
