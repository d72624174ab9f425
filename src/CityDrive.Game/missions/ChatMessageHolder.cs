using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>One chat line on screen: the sender's avatar, nickname and the message.</summary>
public class ChatMessageHolder : Behaviour
{
    public UiImage? avatar;
    public UiText? nickname;
    public UiText? message;

    /// <summary>The message the line shows now; an avatar delivered for an earlier one is dropped.</summary>
    [field: NotCloned] public OnlineFreeRideUI.ChatMessage? Shown { get; set; }
}
