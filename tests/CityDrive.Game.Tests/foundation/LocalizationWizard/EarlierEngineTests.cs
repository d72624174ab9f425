using CityDrive.Game.@interface;
using CityDrive.Game.content.scenes;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using LocalizationWizard;

namespace CityDrive.Game.Tests.foundation.LocalizationWizard;

/// <summary>
/// What the game scene of one test leaves to the next: a test engine's reset switches none of its objects
/// off, so whatever the localization and the nickname dialog keep class-wide must be forgotten by the reset.
/// </summary>
public sealed class EarlierEngineTests : LocalizationTest
{
    [Fact]
    public void A_fresh_engine_opens_no_nickname_dialog_and_reads_no_text_manager_of_the_scene_before()
    {
        WriteFile("English", "<text id=\"online_nickname\">Your nickname</text>");
        Preferences.Current.SetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG, "English");
        GUIGroup earlierDialog = null!;
        // Built as a scene load builds it: the closed dialog's labels never woke there.
        Engine.Scenes.AddTestScene(new SceneDefinition("earlier", _ =>
        {
            LaunchSceneCanvas.EnsureLocalization();
            earlierDialog = GameSceneMissions.NicknameDialog();
        }));
        Engine.Scenes.Load("earlier");
        Engine.Loop.RunFrame(FrameRunner.Sixtieth);
        Assert.Equal("Your nickname", TextLocalization.Localize("online_nickname"));
        var reloads = new List<UserLanguage>();
        SceneObject.FindFirst<TextLocalizationManager>()!.onLanguageUpdated.AddListener(reloads.Add);
        Logged.Clear();

        TestEngine.Reset();
        // An online race's start asks the enabled dialog, if any, to open.
        EnterNicknameDialog.Show("Me", (_, _) => { });
        LocalizationSettings.UserLanguage = UserLanguage.German;

        Assert.False(earlierDialog.SceneObject.LiveSelf);
        Assert.Equal("online_nickname", TextLocalization.Localize("online_nickname"));
        Assert.Empty(reloads);
        Assert.Empty(Logged.Errors);
    }
}
