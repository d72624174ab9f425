namespace CityDrive.Bench;

/// <summary>Cases for the save store (filled in once the store lands).</summary>
internal static class StoreCases
{
    internal static IEnumerable<BenchCase> All()
    {
        yield break;
    }
}
