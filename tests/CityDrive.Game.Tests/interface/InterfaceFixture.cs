using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.@interface;

/// <summary>
/// A fresh engine with an overlay canvas at the reference resolution, panels built the way scenes
/// build them, and a record of the interface sounds asked for.
/// </summary>
internal sealed class InterfaceFixture : IDisposable
{
    public const double Frame60 = 1.0 / 60;

    public readonly List<AudioClip> Sounds = new();
    private readonly Action<AudioClip, float> listener;

    public InterfaceFixture(float timeScale = 1f)
    {
        TestEngine.Reset(1920, 1080);
        Engine.Time.Scale = timeScale;
        Canvas = new SceneObject("canvas").Attach<UiCanvas>();
        listener = (clip, _) => Sounds.Add(clip);
        CityDrive.Game.foundation.GlobalAudioSystem.GuiSoundRequested += listener;
    }

    public UiCanvas Canvas { get; }

    public AudioClip ShowClip { get; } = new();

    public AudioClip HideClip { get; } = new();

    public UiRect Element(string name, Transform? parent = null, Vector2 size = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? Canvas.Transform, keepWorldPose: false);
        var r = o.Attach<UiRect>();
        r.SizeOffset = size == default ? new Vector2(400f, 200f) : size;
        return r;
    }

    /// <summary>A panel of type <typeparamref name="T"/> on an inactive object, set up by <paramref name="setup"/> before it first wakes.</summary>
    public T Panel<T>(Action<T>? setup = null, bool active = true, string name = "panel") where T : GUIGroup, new()
    {
        var rect = Element(name);
        rect.SceneObject.SetLive(false);
        rect.SceneObject.Attach<UiGroup>();
        var panel = rect.SceneObject.Attach<T>();
        panel.showClip = ShowClip;
        panel.hideClip = HideClip;
        setup?.Invoke(panel);
        if (active) rect.SceneObject.SetLive(true);
        return panel;
    }

    /// <summary>Wakes the panel inactive: it exists with its pose recorded, hidden, as a scene's closed dialog.</summary>
    public T HiddenPanel<T>(Action<T>? setup = null) where T : GUIGroup, new()
    {
        var panel = Panel(setup);
        panel.SceneObject.SetLive(false);
        return panel;
    }

    public int ShowSounds => Sounds.Count(s => s == ShowClip);

    public int HideSounds => Sounds.Count(s => s == HideClip);

    public static void Frames(int n, double dt = Frame60) => Engine.Loop.RunFrames(n, dt);

    public void Dispose() => CityDrive.Game.foundation.GlobalAudioSystem.GuiSoundRequested -= listener;
}
