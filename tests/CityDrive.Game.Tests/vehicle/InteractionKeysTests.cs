/*
 * Checks two separate things: which on-screen thumb the interaction keys act on, and how
 * CollisionEffects chooses and pools its effects. For the keys, the constructor sets up a camera,
 * the overlay and InteractionKeys; Shown places a thumb in view, frames let the keys pick their
 * focus, and Tap or a longer hold then acts on it. The radio test skips the keyboard and calls the
 * static TapRadioThumb. The impact tests build their own effects object and ask it directly,
 * without running frames.
 */
using System.Numerics;
using CityDrive.Game.content.ui;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>The desktop's keys on the thumbs on foot (E and I) and the radio key's tap, and the impact rule's bands.</summary>
public sealed class InteractionKeysTests
{
    private readonly InteractionOverlay overlay;
    private readonly InteractionKeys keys;

    public InteractionKeysTests()
    {
        TestEngine.Reset(1280, 720);
        // These events are static, so handlers left by an earlier test would still fire.
        GlobalEvents.RemoveAllHandlers();
        new SceneObject("Eye").Attach<Camera>();
        overlay = InteractionOverlay.Build();
        keys = new SceneObject("Keys").Attach<InteractionKeys>();
        keys.focusRing = overlay.Focus;
    }

    private static void Run(int frames = 1) => Engine.Loop.RunFrames(frames, 1.0 / 60);

    /// <summary>
    /// One frame with the key down and one with it up, so that a second Tap counts as a new press.
    /// </summary>
    private static void Tap(Key key)
    {
        Engine.Keyboard.Press(key);
        Run();
        Engine.Keyboard.Release(key);
        Run();
    }

    private static T Shown<T>(Vector3 at, Action<T>? setUp = null) where T : InteractiveThumb, new()
    {
        var o = new SceneObject(typeof(T).Name);
        // The thumb is set up while its object is off, so it wakes with its place and template;
        // Show is called only once it is live.
        o.SetLive(false);
        o.Transform.Position = at;
        var thumb = o.Attach<T>();
        setUp?.Invoke(thumb);
        o.SetLive(true);
        thumb.Show();
        return thumb;
    }

    [Fact]
    public void e_taps_the_shown_element_nearest_the_screen_centre_within_a_fifth_of_its_height_and_rings_it()
    {
        // Seen from the camera at the origin, central is 0.3 / 5 = 0.06 off the axis and aside 1 /
        // 5 = 0.2, so central takes the focus.
        var central = Shown<InteractiveButtonThumb>(new Vector3(0.3f, 0f, 5f));
        var aside = Shown<InteractiveButtonThumb>(new Vector3(-1f, 0f, 5f));
        int centralTaps = 0, asideTaps = 0;
        central.onClick.Subscribe(() => centralTaps++);
        aside.onClick.Subscribe(() => asideTaps++);
        Run(2); // placed in the late step, in focus from the next frame
        Assert.Same(central, keys.Focused);
        Assert.True(overlay.Focus.SceneObject.LiveSelf);
        Assert.Equal(1f, central.button!.image!.Color.a, 3); // in focus at full opacity
        Tap(Key.E);
        Assert.Equal((1, 0), (centralTaps, asideTaps));

        // Out of reach of the centre nothing is in focus and E does nothing.
        central.Transform.Position = new Vector3(4f, 0f, 5f);
        aside.Transform.Position = new Vector3(-4f, 0f, 5f);
        Run(2);
        Assert.Null(keys.Focused);
        Assert.False(overlay.Focus.SceneObject.LiveSelf);
        Assert.Equal(overlay.Canvas.interactiveUIAlpha, central.button.image.Color.a, 3);
        Tap(Key.E);
        Assert.Equal((1, 0), (centralTaps, asideTaps));
    }

    [Fact]
    public void of_elements_looked_at_alike_the_nearest_is_in_focus_but_a_clearly_more_central_one_wins()
    {
        // A pump's pistol far down the look, the fuel cap close at hand and a hair off it.
        var far = Shown<InteractiveButtonThumb>(new Vector3(0f, 0f, 8f));
        // Near is 0.05 / 2 = 0.025 off the axis, little enough to count as level with far, so its
        // 2 m against 8 m decides. Later 0.6 / 3 = 0.2 is too far off, and the more central one
        // wins despite its distance.
        var near = Shown<InteractiveButtonThumb>(new Vector3(0.05f, 0f, 2f));
        Run(2);
        Assert.Same(near, keys.Focused);

        // Well off the look (still within reach of the centre), the near one gives way.
        near.Transform.Position = new Vector3(0.6f, 0f, 3f);
        Run(2);
        Assert.Same(far, keys.Focused);
    }

    [Fact]
    public void holding_e_holds_a_hold_circle_until_it_fires_and_i_switches_the_interaction_display()
    {
        var lift = new SceneObject("Barrier").Attach<InteractiveTransform>();
        var circle = Shown<CircleThumb>(new Vector3(0f, 0f, 5f), t =>
        {
            t.elementTemplate = ThumbTemplates.Circle;
            t.attachedObject = lift;
        });
        var fired = 0;
        circle.onClick.Subscribe(() => fired++);
        Run();
        // Half a second is too short and fires nothing. The two-second hold below fires, and only
        // once in the whole hold.
        Engine.Keyboard.Press(Key.E);
        FrameRunner.RunSeconds(0.5);
        Engine.Keyboard.Release(Key.E);
        FrameRunner.RunSeconds(0.2);
        Assert.Equal(0, fired);
        Engine.Keyboard.Press(Key.E);
        FrameRunner.RunSeconds(2);
        Engine.Keyboard.Release(Key.E);
        Run();
        Assert.Equal(1, fired);

        var seen = new List<bool>();
        GlobalEvents.onInteractiveUIVisible += seen.Add;
        Tap(Key.I);
        Tap(Key.I);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void the_radio_key_taps_the_radio_thumb_only_while_it_is_shown()
    {
        var car = new SceneObject("Car");
        var radio = new SceneObject("Radio");
        radio.Transform.SetParent(car.Transform, false);
        var player = radio.Attach<MusicPlayer>();
        var thumbObject = new SceneObject("Radio Thumb");
        thumbObject.SetLive(false);
        thumbObject.Transform.SetParent(car.Transform, false);
        thumbObject.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var thumb = thumbObject.Attach<InteractiveMusicThumb>();
        thumb.attachedObject = player;
        thumb.elementTemplate = ThumbTemplates.Toggle;
        thumbObject.SetLive(true);
        var interactions = 0;
        player.onInteract.Subscribe(() => interactions++);

        // The thumb's object is live but Show has not been called, so there is nothing to tap and
        // the call returns false.
        Assert.False(InteractionKeys.TapRadioThumb(car));
        thumb.Show();
        Assert.True(InteractionKeys.TapRadioThumb(car));
        Assert.Equal(1, interactions);
        Assert.True(thumb.thumbObject!.GetBelow<UiToggle>()!.IsOn);
    }

    [Theory]
    // impulse N·s -> the car clip list used: 0 light, 1 middle, 2 hard
    [InlineData(0f, 0)]
    [InlineData(1000f, 0)]
    [InlineData(1000.5f, 1)]
    [InlineData(10000f, 1)]
    [InlineData(10001f, 2)]
    public void a_car_impact_takes_its_clips_by_impulse_band(float impulse, int band)
    {
        var effects = new SceneObject("Effects").Attach<CollisionEffects>();
        var lists = new[] { effects.carEffect.audio, effects.carEffect.middleImpulseAudio, effects.carEffect.highImpulseAudio };
        // The three lists are all empty here, so Same is needed to tell them apart. The limits
        // belong to the lower band: 1000 is still light and 10000 still middle.
        Assert.Same(lists[band], effects.CarClips(impulse));
        // An empty list gives null rather than an error; with one clip added, the pick can only be
        // that one.
        Assert.Null(CollisionEffects.Pick(lists[band]));
        var clip = new AudioClip();
        lists[band].Add(clip);
        Assert.Same(clip, CollisionEffects.Pick(effects.CarClips(impulse)));
    }

    [Fact]
    public void switched_on_the_effects_fill_each_effects_pool_whole_and_impacts_then_reuse_its_copies()
    {
        static SceneObject Burst(string name)
        {
            var t = SceneObject.CreateTemplate(name);
            var e = t.Attach<ParticleEmitter>();
            e.Looping = false;
            e.StopAction = ParticleStopAction.Disable;
            e.BurstCount = 4;
            e.MaxParticles = 4;
            return t;
        }
        var sparks = Burst("sparks");
        var dust = Burst("dust");
        var o = new SceneObject("Effects");
        // The pools fill when the object goes live, so templates and configs have to be in place
        // by then.
        o.SetLive(false);
        var effects = o.Attach<CollisionEffects>();
        effects.carEffect.particle = sparks;
        effects.defaultEffect.particle = dust;
        // A template named by two configs is one pool.
        effects.effects.Add(new CollisionEffects.EffectConfig { collisionMask = 1 << 8, particle = dust });
        o.SetLive(true);

        foreach (var t in new[] { sparks, dust })
        {
            Assert.Equal(CollisionEffects.MostEffects, PrefabPool.InstanceCount(t));
            Assert.True(PrefabPool.HasFree(t));
        }
        Assert.DoesNotContain(SceneObject.FindAll<ParticleEmitter>(), e => e.SceneObject.LiveSelf);
        // No frame runs between these calls, so no burst can finish. The three beyond the limit
        // must take over copies already playing, or the count would grow.
        for (var i = 0; i < CollisionEffects.MostEffects + 3; i++) CollisionEffects.PlayParticle(sparks, Vector3.Zero, Vector3.UnitY);
        Assert.Equal(CollisionEffects.MostEffects, PrefabPool.InstanceCount(sparks));
        // Off and on again (a scene's effects object after a mission), nothing more is made.
        o.SetLive(false);
        o.SetLive(true);
        Assert.Equal(CollisionEffects.MostEffects, PrefabPool.InstanceCount(dust));
    }

    [Fact]
    public void a_layer_takes_the_first_config_that_masks_it_and_any_other_the_default()
    {
        var effects = new SceneObject("Effects").Attach<CollisionEffects>();
        var world = new CollisionEffects.EffectConfig { collisionMask = 1 << 8 };
        var both = new CollisionEffects.EffectConfig { collisionMask = (1 << 8) | (1 << 9) };
        effects.effects.Add(world);
        effects.effects.Add(both);
        // Layer 8 is in both masks and takes world, which was added first; layer 9 is only in the
        // second mask, and layer 3 in neither.
        Assert.Same(world, effects.SelectConfig(8));
        Assert.Same(both, effects.SelectConfig(9));
        Assert.Same(effects.defaultEffect, effects.SelectConfig(3));
    }
}
