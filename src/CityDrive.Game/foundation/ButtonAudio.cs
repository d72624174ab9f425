using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.foundation;

/// <summary>Gives the button on the same object its click: the configured button sound, or its own clip.</summary>
public sealed class ButtonAudio : Behaviour
{
    public bool useDefault = true;
    public AudioClip? clip;

    [NotCloned] private Action? clicked;

    protected override void OnFirstFrame()
    {
        var button = Get<UiButton>();
        if (button == null) return;
        clicked = OnClick;
        button.onClick.Subscribe(clicked);
    }

    protected override void OnDestroyed()
    {
        if (clicked != null) Get<UiButton>()?.onClick.Unsubscribe(clicked);
    }

    private void OnClick() => GlobalAudioSystem.PlayGuiSound(useDefault ? GlobalAudioSystem.Config?.buttonClip : clip, 1f);
}
