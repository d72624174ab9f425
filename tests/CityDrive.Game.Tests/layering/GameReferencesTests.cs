namespace CityDrive.Game.Tests.layering;

/// <summary>The game is written against the platform alone: never the drawing library or the physics library.</summary>
public sealed class GameReferencesTests
{
    [Theory]
    [InlineData("Raylib-cs")]
    [InlineData("Jitter2")]
    [InlineData("CityDrive.Desktop")]
    public void the_game_assembly_does_not_reference(string library)
    {
        var game = typeof(Game.foundation.GameController).Assembly;
        Assert.DoesNotContain(game.GetReferencedAssemblies(), a => a.Name == library);
    }

    [Fact]
    public void the_platform_assembly_does_not_reference_the_drawing_library()
    {
        var platform = typeof(Platform.Core.SceneObject).Assembly;
        Assert.DoesNotContain(platform.GetReferencedAssemblies(), a => a.Name is "Raylib-cs" or "CityDrive.Desktop");
    }
}
