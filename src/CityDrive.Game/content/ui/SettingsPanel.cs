using CityDrive.Game.foundation;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>A settings panel as built: its root (hidden until shown) and the screen component on it.</summary>
public sealed record SettingsPanel(UiRect Root, GameSettings Settings);
