using System.Numerics;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

public sealed class CityShopFrontTests : IClassFixture<CityPlanFixture>
{
    private readonly CityPlan plan;

    public CityShopFrontTests(CityPlanFixture fixture) => plan = fixture.Plan;

    [Fact]
    public void Every_awning_shows_a_band_of_cloth_to_a_pedestrian_across_the_pavement_and_clears_heads()
    {
        // A pedestrian's eye 6 m in front of the shop's middle: a shallow awning lies almost in line with
        // it and showed as a sliver of a degree or two.
        var shops = 0;
        foreach (var block in plan.Blocks.Where(b => b.Buildings.Any(s => s.Style == CityBuildingStyle.Shop)))
        {
            var meshes = new CityBuildingMeshes(block);
            meshes.Build();
            var trim = meshes.Trim.ToMesh("trim");
            foreach (var shop in block.Buildings.Where(s => s.Style == CityBuildingStyle.Shop))
            {
                shops++;
                var front = Vector3.Normalize(CityPolyline.To3(shop.Front));
                var along = Vector3.Normalize(CityPolyline.To3(CityPolyline.Right(shop.Front)));
                var face = CityPolyline.To3(shop.Center + shop.Front * (shop.Depth / 2f), CityJunctionShaper.SidewalkHeight);
                var eye = face + front * 6f + Vector3.UnitY * 1.7f;
                float lowest = float.MaxValue, least = float.MaxValue, most = float.MinValue;
                for (var i = 0; i < trim.Indices.Length; i += 3)
                {
                    var a = trim.Positions[trim.Indices[i]];
                    var b = trim.Positions[trim.Indices[i + 1]];
                    var c = trim.Positions[trim.Indices[i + 2]];
                    var mid = (a + b + c) / 3f - face;
                    // The awning's cloth only: in front of this shop's window, under its fascia, clear of the frames.
                    var outward = Vector3.Dot(mid, front);
                    if (outward < 0.2f || outward > 2f || MathF.Abs(Vector3.Dot(mid, along)) > shop.Width / 2f || mid.Y < 1.5f || mid.Y > 3.44f) continue;
                    foreach (var p in new[] { a, b, c }) lowest = MathF.Min(lowest, p.Y - face.Y);
                    var normal = Vector3.Cross(b - a, c - a);
                    if (Vector3.Dot(normal, eye - a) <= 0f) continue;
                    foreach (var p in new[] { a, b, c })
                    {
                        // In the street's cross-section: how high the cloth rises in the eye, wherever along the shop it is.
                        var up = MathF.Atan2(p.Y - eye.Y, Vector3.Dot(eye - p, front)) * 180f / MathF.PI;
                        least = MathF.Min(least, up);
                        most = MathF.Max(most, up);
                    }
                }
                Assert.True(most - least >= 6f, $"shop at {shop.Center}: its awning spans {most - least:0.0}° from the pavement");
                Assert.InRange(lowest, 2.1f, 3f);
            }
        }
        Assert.True(shops > 10, $"{shops} shops");
    }
}
