namespace CityDrive.Bench.Tests;

public class AheadCompiledTests
{
    [Fact]
    public void assemblies_compiled_ahead_are_told_from_plain_ones()
    {
        // The runtime's own library ships compiled ahead; the tests themselves are built plain.
        Assert.True(AheadCompiled.HoldsAheadCode(typeof(object).Assembly.Location));
        Assert.False(AheadCompiled.HoldsAheadCode(typeof(AheadCompiledTests).Assembly.Location));
        Assert.False(AheadCompiled.HoldsAheadCode(Path.Combine(AppContext.BaseDirectory, "no such assembly.dll")));
    }
}
