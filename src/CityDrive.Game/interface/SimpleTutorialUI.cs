using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>
/// A hint shown once per player: it shows itself only while its flag is unset, can slow the game to a
/// near stop while it is up, and tells through two static events when a hint was viewed and closed.
/// </summary>
public partial class SimpleTutorialUI : Behaviour
{
    private static readonly HubHandlers<SimpleTutorialDelegate> viewed = new();
    private static readonly HubHandlers<SimpleTutorialDelegate> closed = new();

    public string id = "";
    public AudioClip? showClip;
    public bool pause;
    public SceneEvent onViewed = new();

    public static event SimpleTutorialDelegate onTutorialViewed
    {
        add => viewed.Add(value);
        remove => viewed.Remove(value);
    }

    public static event SimpleTutorialDelegate onTutorialClosed
    {
        add => closed.Add(value);
        remove => closed.Remove(value);
    }

    public bool IsViewed
    {
        get => GameData.GetInt(id, 0) == 1;
        set => GameData.SetInt(id, value ? 1 : 0);
    }

    public void Show()
    {
        if (IsViewed) return;
        ForceShow();
        MarkViewed();
    }

    public void ForceShow()
    {
        var group = Get<GUIGroup>();
        if (group != null) group.Show();
        else SceneObject.SetLive(true);
        GlobalAudioSystem.PlayGuiSound(showClip, 1f);
        onViewed.Invoke();
    }

    public void MarkViewed()
    {
        IsViewed = true;
        Raise(viewed, this);
    }

    public void Hide()
    {
        RestoreTime();
        SceneObject.SetLive(false);
    }

    protected override void OnFrame()
    {
        // Under the pause menu the game stands still already, at the pause's own volume.
        if (!pause || GamePause.Paused) return;
        var time = Engine.Time;
        time.Scale = MathUtil.StepToward(time.Scale, 0f, 3f * time.Delta);
        Engine.Audio.ListenerVolume = time.Scale;
    }

    protected override void OnDisabled()
    {
        // Switched off with its parent, the hint must not leave the game slowed and silent.
        RestoreTime();
        Raise(closed, this);
    }

    private void RestoreTime()
    {
        if (!pause || GamePause.Paused) return;
        Engine.Time.Scale = 1f;
        Engine.Audio.ListenerVolume = 1f;
    }

    private static void Raise(HubHandlers<SimpleTutorialDelegate> handlers, SimpleTutorialUI hint)
    {
        var current = handlers.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](hint); }
            catch (Exception e) { Log.Error("A hint listener failed: {0}", e); }
        }
    }

    /// <summary>Forgets every listener (tests).</summary>
    internal static void ResetForTests()
    {
        viewed.Clear();
        closed.Clear();
    }
}
