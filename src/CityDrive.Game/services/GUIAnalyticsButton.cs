using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.services;

/// <summary>Sends a designer's analytics event each time its button is pressed, with its one argument when it has one.</summary>
public class GUIAnalyticsButton : Behaviour
{
    public string eventName = "";

    /// <summary>Kept for the designer's notes: the key sent is always "arg", which is what the log's readers expect.</summary>
    public string argName = "";

    public string arg = "";

    [NotCloned] private UiButton? button;

    protected override void OnEnabled()
    {
        button = Get<UiButton>();
        button?.onClick.Subscribe(OnClick);
    }

    protected override void OnDisabled()
    {
        button?.onClick.Unsubscribe(OnClick);
        button = null;
    }

    public void OnClick()
    {
        if (string.IsNullOrEmpty(arg)) Analytics.CustomEvent(eventName);
        else Analytics.CustomEvent(eventName, new AnalyticsParameterBuilder().Add("arg", arg).Build());
    }
}
