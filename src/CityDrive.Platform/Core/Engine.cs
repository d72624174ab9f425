using CityDrive.Platform.Audio;
using CityDrive.Platform.Input;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Core;

/// <summary>
/// The running engine: its clocks, scenes, loop and keyboard. There is one per process; tests and
/// benchmarks call <see cref="Reset"/> to start from an empty world.
/// </summary>
public static class Engine
{
    static Engine() => Reset();

    public static EngineTime Time { get; private set; } = null!;

    public static SceneSystem Scenes { get; private set; } = null!;

    public static GameLoop Loop { get; private set; } = null!;

    public static Keyboard Keyboard { get; private set; } = null!;

    /// <summary>Touches, mouse, typed text, gamepad and tilt.</summary>
    public static InputDevices Input { get; private set; } = null!;

    /// <summary>The interface canvases, their events and their draw lists.</summary>
    public static UiSystem Interface { get; private set; } = null!;

    /// <summary>The renderers, cameras and lights to draw, and the scene lighting.</summary>
    public static RenderWorld Rendering { get; private set; } = null!;

    /// <summary>Bodies, colliders, joints and wheels, stepped once per fixed step; the queries.</summary>
    public static PhysicsWorld Physics { get; private set; } = null!;

    /// <summary>The mixer: sources, listener, groups; mixed in the frame's audio phase.</summary>
    public static AudioWorld Audio { get; private set; } = null!;

    /// <summary>Every running figure's pose animation, evaluated after the per-frame steps.</summary>
    public static Animation.AnimationWorld Animation { get; private set; } = null!;

    internal static Scheduler Scheduler { get; private set; } = null!;

    /// <summary>True once something asked the application to quit; the desktop loop ends then.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    /// <summary>Counts the resets, so caches of scene objects can tell that their objects belong to an engine gone by.</summary>
    public static int Generation { get; private set; }

    /// <summary>Drops every scene and object and starts over with an empty active scene and fresh clocks.</summary>
    public static void Reset()
    {
        Generation++;
        Time = new EngineTime();
        Scheduler = new Scheduler(Time);
        Scenes = new SceneSystem(Time);
        Loop = new GameLoop(Time, Scheduler, Scenes);
        Keyboard = new Keyboard();
        Loop.AddSystem(FramePhase.InputPoll, Keyboard);
        Loop.AddSystem(FramePhase.InputPoll, Input = new InputDevices(Keyboard, Time));
        Interface = new UiSystem(Loop, Time, Input, Keyboard);
        Physics?.Dispose();
        Physics = new PhysicsWorld(Time);
        Loop.AddSystem(FramePhase.Physics, Physics);
        Loop.AddSystem(FramePhase.AfterFixedSteps, Physics.Interpolation);
        Animation = new Animation.AnimationWorld();
        Loop.AddSystem(FramePhase.Animation, Animation);
        Rendering = new RenderWorld();
        Loop.AddSystem(FramePhase.Culling, Rendering);
        Audio = new AudioWorld(Time);
        Loop.AddSystem(FramePhase.AudioMix, Audio);
        QuitRequested = false;
        Network.NetworkView.ResetNetwork();
        // Assets read under an earlier engine may hold references to content that engine had registered.
        Assets.ClearCache();
    }
}
