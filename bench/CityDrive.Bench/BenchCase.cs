namespace CityDrive.Bench;

/// <summary>One named measurement: a set-up, then a body timed over a number of iterations.</summary>
internal sealed record BenchCase(string Name, string Unit, Func<Action> Setup, int Iterations, int Warmup);
