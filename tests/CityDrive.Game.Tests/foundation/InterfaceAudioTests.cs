/*
 * Checks which clip a button or toggle requests when it is used. The tests collect the clips from
 * the static event GlobalAudioSystem.GuiSoundRequested, in order, so the handler added in the
 * constructor has to be removed in Dispose.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.foundation;

/// <summary>The clicks of buttons and toggles.</summary>
public sealed class InterfaceAudioTests : AudioTestScene
{
    private readonly List<AudioClip> played = new();

    public InterfaceAudioTests() => GlobalAudioSystem.GuiSoundRequested += Heard;

    public override void Dispose()
    {
        GlobalAudioSystem.GuiSoundRequested -= Heard;
        base.Dispose();
    }

    private void Heard(AudioClip clip, float volume) => played.Add(clip);

    [Fact]
    public void AButtonClicksWithTheConfiguredSoundOrItsOwn()
    {
        var obj = new SceneObject("button");
        var button = obj.Attach<UiButton>();
        var audio = obj.Attach<ButtonAudio>();
        Run();
        button.Click();
        // The setting is changed after the first click and must count for the second, so the
        // component has to read useDefault at each click.
        audio.useDefault = false;
        audio.clip = Constant(0.1f, 0.1f);
        button.Click();

        Assert.Equal([GlobalAudioSystem.Config!.buttonClip!, audio.clip], played);
    }

    [Fact]
    public void AToggleWithItsOwnClipsPlaysTheCheckedOneOnAndTheUncheckedOneOff()
    {
        var obj = new SceneObject("toggle");
        var toggle = obj.Attach<UiToggle>();
        var audio = obj.Attach<ToggleAudio>();
        audio.useDefault = false;
        audio.clipChecked = Constant(0.1f, 0.1f);
        audio.clipUnchecked = Constant(0.2f, 0.1f);
        Run();
        // Three changes give three clips: on plays clipChecked, off plays clipUnchecked, and on
        // again with useDefault set plays the configured toggleClip.
        toggle.IsOn = true;
        toggle.IsOn = false;
        audio.useDefault = true;
        toggle.IsOn = true;

        Assert.Equal([audio.clipChecked, audio.clipUnchecked, GlobalAudioSystem.Config!.toggleClip!], played);
    }
}
