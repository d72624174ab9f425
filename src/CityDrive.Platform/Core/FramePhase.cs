namespace CityDrive.Platform.Core;

/// <summary>
/// The places in a frame where platform systems (input, interface, physics, culling, drawing, audio)
/// run. A frame goes: input poll, interface pointer and key events; per fixed step due: component fixed
/// steps, routines waiting for it, physics (with its trigger then collision callbacks); once the frame's
/// fixed steps are done, the drawn poses of interpolated bodies; first-frame steps; per-frame steps; routines waiting for a frame or seconds, then delayed calls; scene loading;
/// pose animation; late steps; network stream tick and flush; interface steps; culling and visibility; drawing; end-of-frame routines; deferred
/// destroys; audio mix.
/// </summary>
public enum FramePhase
{
    InputPoll,
    InterfaceEvents,
    Physics,
    AfterFixedSteps,
    Animation,
    /// <summary>After the late steps: owned network views write their streams (on real time, at the client's tick rate).</summary>
    NetworkTick,
    /// <summary>Right after: the written streams leave (at the client's flush rate).</summary>
    NetworkFlush,
    Culling,
    Draw,
    AudioMix,
}
