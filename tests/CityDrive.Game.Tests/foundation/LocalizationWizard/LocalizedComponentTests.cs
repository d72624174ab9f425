/*
 * Checks how a sound component gets its clip from an audio manager and when it hears about
 * language changes. Table entries hold registry paths, which the manager resolves to registered
 * clips. The first test follows a clip through waking and a language change; the second covers a
 * missing manager and the subscription.
 */
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using LocalizationWizard;

namespace CityDrive.Game.Tests.foundation.LocalizationWizard;

public sealed class LocalizedComponentTests : LocalizationTest
{
    [Fact]
    public void ALocalizedSoundTakesTheClipOfItsLanguageAndPlaysWhenItsSourceWould()
    {
        var hello = AudioClip.Create("hello", 1, new float[100]);
        var hallo = AudioClip.Create("hallo", 1, new float[100]);
        ContentRegistry.Register("Audio/Voice/HelloEnglish", hello);
        ContentRegistry.Register("Audio/Voice/HelloGerman", hallo);
        WriteFile("English", "<text id=\"hello\">Audio/Voice/HelloEnglish</text>", "Voices");
        WriteFile("German", "<text id=\"hello\">Audio/Voice/HelloGerman</text>", "Voices");
        Preferences.Current.SetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG, "English");
        var manager = Manager<AudioLocalizationManager>();
        // The name changes after the manager is attached, so LoadData has to be called for
        // Voices.xml to be read.
        manager.fileName = "Voices";
        manager.LoadData();

        var speaker = new SceneObject("speaker");
        // Kept out of play while it is set up, so that PlayOnWake and the ID are in place when the
        // object wakes.
        speaker.SetLive(false);
        var source = speaker.Attach<SoundSource>();
        source.PlayOnWake = true;
        var entity = speaker.Attach<AudioLocalizableEntity>();
        entity.ID = "hello";
        speaker.SetLive(true);
        Assert.Same(hello, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Same(manager, entity.manager);

        // Setting the language is enough: the manager's update reaches the entity without a call
        // to it.
        LocalizationSettings.UserLanguage = UserLanguage.German;
        Assert.Same(hallo, source.Clip);

        // An id with no entry leaves the clip as it is.
        entity.Apply("nothing");
        Assert.Same(hallo, source.Clip);
        Assert.Equal("Audio/Voice/HelloGerman", manager.GetValue("hello")!.path);
    }

    [Fact]
    public void WithoutACompatibleManagerAComponentSaysSoAndADisabledOneMissesUpdates()
    {
        WriteFile("English", "<text id=\"hello\">Audio/Voice/Missing</text>");
        Preferences.Current.SetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG, "English");
        // A text manager exists but is of the wrong kind, so the audio entity stays without one
        // and logs the error.
        Manager<TextLocalizationManager>();
        var speaker = new SceneObject("speaker");
        speaker.Attach<SoundSource>();
        var entity = speaker.Attach<AudioLocalizableEntity>();
        Assert.Null(entity.manager);
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text == "LocalizableEntity - speaker : LocalizationManager is not assigned!");

        var audio = Manager<AudioLocalizationManager>("audio");
        Assert.True(entity.FindCompatibleManager());
        Assert.Same(audio, entity.manager);
        // Counted while the entity has a manager but no subscription. From n listeners, disabling
        // and enabling gives n + 1, and disabling again gives n.
        var listeners = audio.onLanguageUpdated.ListenerCount;
        entity.Enabled = false;
        entity.Enabled = true;
        Assert.Equal(listeners + 1, audio.onLanguageUpdated.ListenerCount);
        entity.Enabled = false;
        Assert.Equal(listeners, audio.onLanguageUpdated.ListenerCount);
    }
}
