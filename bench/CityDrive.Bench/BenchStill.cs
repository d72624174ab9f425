using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>Marks a bench renderer as standing still, as the city's are.</summary>
internal static class BenchStill
{
    internal static void Mark(Renderer r) => r.StandsStill = true;
}
