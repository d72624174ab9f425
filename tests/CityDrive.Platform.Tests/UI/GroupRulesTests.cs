/*
 * Checks what a UiGroup does to the elements below it: how they are drawn, whether their controls
 * work and whether the pointer can hit them. The tests build a small hierarchy through UiFixture,
 * change a group, and read the outcome from the shared Engine.Interface or from the control
 * itself. Drawing and hit results are read after UiFixture.Frame(), while a control's interactable
 * state is expected to follow the group without a frame in between.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Tests.UI;

public class GroupRulesTests
{
    /// <summary>
    /// Middle of a 1920×1080 screen in pixels. Images and taps share it, so a tap lands on the
    /// image under test.
    /// </summary>
    private static readonly Vector2 Centre = new(960f, 540f);

    [Fact]
    public void AlphaMultipliesDownTheHierarchyUnlessAGroupIgnoresItsParents()
    {
        var canvas = UiFixture.Start();
        var outer = UiFixture.Element(canvas.Transform, "outer");
        outer.SceneObject.Attach<UiGroup>().Alpha = 0.5f;
        var inner = UiFixture.Element(outer.Transform, "inner");
        var innerGroup = inner.SceneObject.Attach<UiGroup>();
        innerGroup.Alpha = 0.5f;
        var image = UiFixture.Element(inner.Transform, "image").SceneObject.Attach<UiImage>();
        image.Color = new Color(1f, 1f, 1f, 0.8f);

        UiFixture.Frame();
        // The groups give 0.5 × 0.5 = 0.25. The image's own 0.8 is not part of the effective
        // alpha; it comes in when drawing, 0.25 × 0.8 = 0.2.
        Assert.Equal(0.25f, UiGroup.EffectiveAlpha(image.SceneObject), 4);
        Assert.Equal(0.2f, DrawnAlpha(), 2);

        innerGroup.IsolatedGroup = true;
        UiFixture.Frame();
        // The isolated inner group drops the outer factor, which leaves 0.5 here and 0.5 × 0.8 =
        // 0.4 in the vertices.
        Assert.Equal(0.5f, UiGroup.EffectiveAlpha(image.SceneObject), 4);
        Assert.Equal(0.4f, DrawnAlpha(), 2);

        // A disabled group has no effect.
        innerGroup.Enabled = false;
        outer.SceneObject.Get<UiGroup>()!.Enabled = false;
        UiFixture.Frame();
        Assert.Equal(0.8f, DrawnAlpha(), 2);
    }

    /// <summary>
    /// Reads alpha from the top byte of the packed vertex colour. It insists on four vertices, a
    /// single quad, so a test that uses it must draw exactly one image.
    /// </summary>
    private static float DrawnAlpha()
    {
        var v = Engine.Interface.ScreenDrawList.Vertices;
        Assert.Equal(4, v.Length);
        return (v[0].Color >> 24) / 255f;
    }

    [Fact]
    public void AGroupThatIsNotInteractableDisablesTheControlsBelowIt()
    {
        var canvas = UiFixture.Start();
        var group = canvas.SceneObject.Attach<UiGroup>();
        var image = UiFixture.ImageAt(canvas.Transform, "button", Centre, new Vector2(200f, 100f));
        var button = image.SceneObject.Attach<UiButton>();
        var clicks = 0;
        button.onClick.Subscribe(() => clicks++);

        group.Interactable = false;
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectableState.Disabled, button.State);
        UiFixture.Frame();
        UiFixture.Tap(Centre);
        // Click() does not go through the pointer, so this covers a second way in that the group
        // has to refuse as well.
        button.Click();
        Assert.Equal(0, clicks);

        // A group below that ignores its parents lets the control work again.
        var own = image.SceneObject.Attach<UiGroup>();
        // The canvas group stays non-interactable; the isolated group cuts the button off from it.
        own.IsolatedGroup = true;
        Assert.True(button.IsInteractable());
        UiFixture.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerPassesThroughGroupsThatDoNotBlockAndGraphicsThatAreNoTarget()
    {
        var canvas = UiFixture.Start();
        var back = UiFixture.ImageAt(canvas.Transform, "back", Centre, new Vector2(400f, 400f));
        var front = UiFixture.ImageAt(canvas.Transform, "front", Centre, new Vector2(200f, 200f));
        UiFixture.Frame();
        Assert.Same(front, Engine.Interface.TopmostAt(Centre)?.Graphic);

        var group = front.SceneObject.Attach<UiGroup>();
        group.BlocksPointer = false;
        UiFixture.Frame();
        Assert.Same(back, Engine.Interface.TopmostAt(Centre)?.Graphic);

        // Transparent but blocking still catches the pointer: opacity is not what decides.
        group.BlocksPointer = true;
        group.Alpha = 0f;
        UiFixture.Frame();
        Assert.Same(front, Engine.Interface.TopmostAt(Centre)?.Graphic);

        front.HitTarget = false;
        UiFixture.Frame();
        Assert.Same(back, Engine.Interface.TopmostAt(Centre)?.Graphic);

        // A disabled graphic is neither drawn nor hit; an inactive object neither.
        back.Enabled = false;
        UiFixture.Frame();
        Assert.Null(Engine.Interface.TopmostAt(Centre));
    }
}
