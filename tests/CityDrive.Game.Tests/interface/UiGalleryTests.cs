/*
 * Loads the interface gallery scene and checks that its controls exist and react to touches and
 * keys. Load resets the engine, registers and loads the scene, runs two frames and returns the
 * gallery's controller; Tap then finds an element by name and plays a touch on it. Both work on
 * the static Engine, so Load must come first in a test. The second test is one chain: each step
 * starts from the state the step before it left.
 */
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.@interface;

public class UiGalleryTests
{
    private static UiGalleryController Load()
    {
        TestEngine.Reset(1280, 720);
        BackButton.backButtons.Clear();
        Engine.Scenes.AddTestScene(UiTestScene.Definition());
        Engine.Scenes.Load(UiTestScene.SceneName);
        Engine.Loop.RunFrames(2);
        return SceneObject.FindFirst<UiGalleryController>()!;
    }

    /// <summary>
    /// Press and release fall in separate frames, so the interface sees the touch go down in one
    /// update and up in the next. The name must belong to an element with a point on the screen, or
    /// the tap fails at once.
    /// </summary>
    private static void Tap(string name)
    {
        Assert.True(Engine.Interface.TryGetScreenPoint(name, out var at), name + " is not on the screen");
        Engine.Input.Touches.Press(0, at);
        Engine.Loop.RunFrame(1.0 / 60);
        Engine.Input.Touches.Release(0, at);
        Engine.Loop.RunFrame(1.0 / 60);
    }

    [Fact]
    public void The_gallery_holds_every_kind_of_control_and_panel()
    {
        Load();
        Assert.NotEmpty(SceneObject.FindAll<UiButton>());
        Assert.NotNull(SceneObject.FindFirst<UiToggleGroup>());
        Assert.NotNull(SceneObject.FindFirst<UiSlider>());
        Assert.NotNull(SceneObject.FindFirst<UiDropDown>());
        Assert.NotNull(SceneObject.FindFirst<UiTextField>());
        Assert.NotNull(SceneObject.FindFirst<UiColorPicker>());
        Assert.NotNull(SceneObject.FindFirst<UIPopup>());
        // Closed panels are inactive, hence includeInactive. A TimedPopup is a GUIGroup too, so it
        // is filtered out to leave the two plain panels.
        Assert.Equal(2, SceneObject.FindAll<GUIGroup>(includeInactive: true).Count(g => g is not TimedPopup));
        Assert.Contains(SceneObject.FindAll<UiImage>(), i => i.Kind == ImageKind.Filled);
        var list = SceneObject.FindByName("Car List")!.Get<UiScrollView>()!;
        Assert.Equal(100, list.Content!.Transform.ChildCount);
    }

    [Fact]
    public void Its_controls_work_from_pointer_and_keys()
    {
        var gallery = Load();
        Tap("Primary Button");
        Assert.Equal("button clicked 1", gallery.status!.Text);

        // B is bound to the orange button by name.
        Engine.Keyboard.Press(Key.B);
        Engine.Loop.RunFrame(1.0 / 60);
        Engine.Keyboard.Release(Key.B);
        Engine.Loop.RunFrames(2);
        // The counter reads 2 because the tap above already counted once on the same button.
        Assert.Equal("button clicked 2", gallery.status.Text);

        Tap("Pop Panel Button");
        Engine.Loop.RunFrames(30);
        Assert.True(gallery.popPanel!.IsShown);
        // Escape presses the open panel's close button.
        Engine.Keyboard.Press(Key.Escape);
        Engine.Loop.RunFrame(1.0 / 60);
        Engine.Keyboard.Release(Key.Escape);
        Engine.Loop.RunFrames(30);
        Assert.False(gallery.popPanel.SceneObject.LiveSelf);

        Tap("Popup Button");
        Assert.True(SceneObject.FindByName("Popup Card") != null);
        Tap("Floating Button");
        Assert.NotNull(SceneObject.FindFirst<FloatingMessage>());
    }
}
