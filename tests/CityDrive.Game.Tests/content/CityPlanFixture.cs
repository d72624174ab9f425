using CityDrive.Platform.Navigation;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

/// <summary>The game's city, generated once for a test class, with its walkable mesh.</summary>
public sealed class CityPlanFixture
{
    public CityPlanFixture()
    {
        Plan = CityGenerator.Generate(CityGenerator.GameSeed);
        Mesh = CityNavigation.BuildMesh(Plan);
    }

    public CityPlan Plan { get; }

    public NavigationMesh Mesh { get; }
}
