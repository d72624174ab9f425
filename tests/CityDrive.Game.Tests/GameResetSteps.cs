using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.world;
using LocalizationWizard;

[assembly: AssemblyFixture(typeof(CityDrive.Game.Tests.GameResetSteps))]

namespace CityDrive.Game.Tests;

/// <summary>
/// What a fresh test engine forgets of the game's own statics, added to every <see cref="TestEngine.Reset()"/>
/// before the first test runs. An engine's reset leaves its objects undestroyed, so whatever the game
/// keeps of them class-wide would reach the next test, in whatever order the tests run.
/// </summary>
public sealed class GameResetSteps
{
    public GameResetSteps() => TestEngine.AddResetStep(ForgetEngine);

    private static void ForgetEngine()
    {
        // The pool's instances are kept under templates that outlive the engine: the next scene would be
        // handed a switched-off object of the last one, with all its state (a knocked-down pedestrian).
        PrefabPool.ResetForTests();
        // The scene's controller and mission manager of a gone engine, never woken again nor destroyed.
        GameController.ResetForTests();
        MissionManager.ResetForTests();
        // Their crash effects and analytics managers still listen to every prop's crash: each would play its
        // splinters or send its report in the next test too (a count of the next test's bytes included them).
        DynamicObject.RemoveCrashHandlers();
        // The scene's nickname dialog stays the enabled one: the next online start would open it, and its
        // labels, woken in an engine without their text manager, would each log that none is assigned.
        EnterNicknameDialog.ResetForTests();
        // The text manager code looks up is kept until its object is destroyed, which never comes: lookups
        // would read its file of an earlier data folder, and a language change would still reload it.
        TextLocalization.manager = null;
        LocalizationManager.ResetForTests();
        LocalizationSettings.ResetForTests();
    }
}
