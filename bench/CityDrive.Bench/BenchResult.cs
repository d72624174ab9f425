namespace CityDrive.Bench;

/// <summary>What one case measured, per iteration.</summary>
internal sealed record BenchResult(string Name, string Unit, double MicrosecondsPerIteration, double BytesPerIteration, int Gen0Collections, int Iterations);
