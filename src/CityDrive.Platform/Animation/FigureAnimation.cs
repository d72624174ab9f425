/*
 * Computes a local pose for each bound part once a frame, when AnimationWorld calls Evaluate on
 * the enabled figures. Evaluate advances the clocks, lets CheckTransitions change state through
 * Enter, then samples the current state and mixes it with the pose being faded out. Bind must come
 * first: it sizes the arrays that are indexed by the shared graph's parameter slots and part
 * order, and the setters call it themselves if needed. The graph is only read for its structure
 * here, while parameter values, phases and fades belong to this figure.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Animation;

/// <summary>
/// Plays a figure's state graph on its parts: named parameters (resolved once; an unknown name is
/// ignored with one warning), states of one clip or a blend along a number, transitions with
/// cross-fades. Disabled, it leaves the parts where they are; enabled again, it fades from their pose
/// as it finds it, so a body getting up does not jump.
/// </summary>
public sealed class FigureAnimation : Behaviour
{
    /// <summary>Seconds over which an enabled figure blends from the pose it finds.</summary>
    public const float ResumeFade = 0.35f;

    public FigureGraph? graph;

    /// <summary>
    /// Index in AnimationWorld's list, written by that class alone; it changes when another
    /// figure's removal moves this one, and is -1 while unregistered.
    /// </summary>
    [NotCloned] internal int Slot = -1;
    /// <summary>
    /// One float per graph parameter, whatever its kind: switches and cues are 1 or 0, whole
    /// numbers are rounded when compared.
    /// </summary>
    [NotCloned] private float[] values = Array.Empty<float>();
    [NotCloned] private Transform?[] parts = Array.Empty<Transform?>();
    /// <summary>
    /// The local pose found by Bind. Clips are offsets from it, so binding while the parts are out
    /// of their rest pose would shift every clip.
    /// </summary>
    [NotCloned] private Quaternion[] restRotations = Array.Empty<Quaternion>();
    [NotCloned] private Vector3[] restPositions = Array.Empty<Vector3>();
    [NotCloned] private Quaternion[] fromRotations = Array.Empty<Quaternion>();
    [NotCloned] private Vector3[] fromPositions = Array.Empty<Vector3>();
    /// <summary>
    /// While set, a fade starts from the stored from-pose instead of the previous state; this is
    /// how an enabled figure leaves a pose that no state produced.
    /// </summary>
    [NotCloned] private bool fadeFromSnapshot;
    [NotCloned] private FigureState? current;
    [NotCloned] private FigureState? previous;
    /// <summary>
    /// Progress in cycles, not seconds. For a clip state it grows past 1; for a blend state it
    /// wraps below 1.
    /// </summary>
    [NotCloned] private float phase;
    [NotCloned] private float previousPhase;
    [NotCloned] private float stateTime;
    [NotCloned] private float fade;
    [NotCloned] private float fadeTime;
    [NotCloned] private readonly HashSet<string> warned = new();
    [NotCloned] private bool bound;

    public FigureState? CurrentState => current;

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => stateTime;

    /// <summary>Whether a cross-fade is under way.</summary>
    public bool IsFading => fade > 0f && fadeTime < fade;

    // Parameters set before the figure woke (a scene still being built) are kept.
    protected override void OnWake()
    {
        if (!bound) Bind();
    }

    /// <summary>Resolves the graph's parts below this object and sets every parameter to its default.</summary>
    public void Bind()
    {
        // Without a graph the figure stays unbound, so a setter called later tries again.
        if (graph == null) return;
        bound = true;
        values = new float[graph.ParameterCount];
        for (var i = 0; i < values.Length; i++) values[i] = graph.DefaultOf(i);
        var n = graph.Parts.Count;
        parts = new Transform?[n];
        restRotations = new Quaternion[n];
        restPositions = new Vector3[n];
        fromRotations = new Quaternion[n];
        fromPositions = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            // A name that is not found leaves a null part, which later loops skip while the
            // indexes still match the graph.
            var t = Find(Transform, graph.Parts[i]);
            parts[i] = t;
            restRotations[i] = t?.LocalRotation ?? Quaternion.Identity;
            restPositions[i] = t?.LocalPosition ?? Vector3.Zero;
        }
        // The entry state is set directly rather than through Enter, so its hooks do not run here.
        current = graph.Entry;
        previous = null;
        stateTime = 0f;
        phase = 0f;
        fade = 0f;
    }

    private static Transform? Find(Transform root, string name)
    {
        // Depth first, the root included: where names repeat, the first match wins.
        if (root.SceneObject.Name == name) return root;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var found = Find(root.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    protected override void OnEnabled()
    {
        Engine.Animation.Add(this);
        // Fade from wherever the parts are now (a ragdoll left them lying).
        for (var i = 0; i < parts.Length; i++)
        {
            var t = parts[i];
            if (t == null) continue;
            fromRotations[i] = t.LocalRotation;
            fromPositions[i] = t.LocalPosition;
        }
        // Drops any fade between states that was under way when the figure was disabled; the
        // snapshot just taken is now the only source.
        fadeFromSnapshot = true;
        previous = null;
        fade = ResumeFade;
        fadeTime = 0f;
    }

    protected override void OnDisabled() => Engine.Animation.Remove(this);

    // ---- parameters -----------------------------------------------------------------------------

    /// <summary>The slot of a parameter for the fast setters; −1 (with one warning) for an unknown name.</summary>
    public int ParameterId(string name)
    {
        var slot = graph?.FindParameter(name) ?? -1;
        if (slot < 0 && warned.Add(name)) Log.Warning("{0} has no animation parameter \"{1}\"", SceneObject.Name, name);
        return slot;
    }

    public void SetNumber(int slot, float value)
    {
        if (!bound) Bind();
        // As an unsigned number -1 becomes 4294967295, so one comparison rejects both an unknown
        // parameter's slot and one past the end.
        if ((uint)slot < (uint)values.Length) values[slot] = value;
    }

    public void SetNumber(string name, float value) => SetNumber(ParameterId(name), value);

    public void SetWholeNumber(int slot, int value) => SetNumber(slot, value);

    public void SetWholeNumber(string name, int value) => SetNumber(ParameterId(name), value);

    public void SetSwitch(int slot, bool on) => SetNumber(slot, on ? 1f : 0f);

    public void SetSwitch(string name, bool on) => SetNumber(ParameterId(name), on ? 1f : 0f);

    /// <summary>Sets a cue: it stays set until a transition takes it or <see cref="ClearCue(string)"/>.</summary>
    public void SetCue(string name) => SetNumber(ParameterId(name), 1f);

    public void ClearCue(string name) => SetNumber(ParameterId(name), 0f);

    public float GetNumber(string name)
    {
        // Unlike the setters this does not bind, so an unbound figure reads 0.
        var slot = ParameterId(name);
        return (uint)slot < (uint)values.Length ? values[slot] : 0f;
    }

    /// <summary>
    /// Halves round to the even number: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public int GetWholeNumber(string name) => (int)MathF.Round(GetNumber(name));

    public bool IsCued(string name) => GetNumber(name) != 0f;

    /// <summary>The part that plays <paramref name="bone"/>, or none.</summary>
    public Transform? GetBone(HumanBone bone)
    {
        var part = graph?.PartOf(bone);
        if (part == null) return null;
        // The position in the graph's part list is also the index into parts, since Bind fills the
        // array in that order.
        var i = graph!.Parts is List<string> list ? list.IndexOf(part) : -1;
        return i >= 0 && i < parts.Length ? parts[i] : null;
    }

    /// <summary>Jumps to a state at once, without a fade.</summary>
    public void Play(FigureState state)
    {
        Enter(state, 0f);
    }

    // ---- evaluation -----------------------------------------------------------------------------

    internal void Evaluate(float dt)
    {
        if (graph == null || current == null) return;
        stateTime += dt;
        phase = Advance(current, phase, dt);
        if (previous != null) previousPhase = Advance(previous, previousPhase, dt);
        if (fade > 0f) fadeTime += dt;
        // Runs after the clocks so that exit times see this frame's phase. A transition taken here
        // with a fade starts at weight 0, so this frame still shows the old pose.
        CheckTransitions();
        // Weight of the current state: 0.05 s into a 0.2 s fade gives 0.25.
        var w = fade > 0f ? MathUtil.Saturate(fadeTime / fade) : 1f;
        for (var i = 0; i < parts.Length; i++)
        {
            var t = parts[i];
            if (t == null) continue;
            Sample(current, phase, i, out var rot, out var pos);
            if (w < 1f)
            {
                Quaternion fromRot;
                Vector3 fromPos;
                if (fadeFromSnapshot || previous == null)
                {
                    fromRot = fromRotations[i];
                    fromPos = fromPositions[i];
                }
                else
                {
                    Sample(previous, previousPhase, i, out fromRot, out fromPos);
                }
                rot = Quaternion.Slerp(fromRot, rot, w);
                pos = Vector3.Lerp(fromPos, pos, w);
            }
            t.LocalRotation = rot;
            t.LocalPosition = pos;
        }
        // Clearing the snapshot flag matters beyond this fade: until then Enter will not use the
        // current state as a fade source.
        if (w >= 1f)
        {
            previous = null;
            fadeFromSnapshot = false;
            fade = 0f;
        }
    }

    // The state's progress as a share of its cycle: a blend's cycle rate follows its number.
    private float Advance(FigureState state, float share, float dt)
    {
        // Left unwrapped so that exit times can be compared and a clip that does not loop can hold
        // its end. On a 2 s clip, 0.5 s adds 0.25.
        if (state.Clip != null) return share + dt / state.Clip.Length;
        if (state.Blend.Count == 0) return share;
        Pick(state, out var a, out var b, out var k);
        // Both clips share one phase and so stay in step. Halfway between lengths 1 and 0.5 s and
        // rates 1 and 2, the phase gains 1.5 / 0.75 = 2 cycles a second.
        var length = MathUtil.LerpUnbounded(a.Clip.Length, b.Clip.Length, k);
        var rate = MathUtil.LerpUnbounded(a.Rate, b.Rate, k);
        return (share + dt * rate / length) % 1f;
    }

    /// <summary>
    /// Finds the two entries around the blend number and the weight of the second. Needs a
    /// non-empty list sorted by At; callers check for empty and AddBlendState sorts. With entries
    /// at 0, 2 and 6, a value of 3 gives those at 2 and 6 with k = 0.25. Values outside the range
    /// use the end entry alone.
    /// </summary>
    private void Pick(FigureState state, out BlendEntry a, out BlendEntry b, out float k)
    {
        var v = state.BlendSlot >= 0 && state.BlendSlot < values.Length ? values[state.BlendSlot] : 0f;
        var list = state.Blend;
        a = list[0];
        b = list[0];
        k = 0f;
        if (v <= list[0].At) return;
        for (var i = 1; i < list.Count; i++)
        {
            if (v > list[i].At) continue;
            a = list[i - 1];
            b = list[i];
            // The floor on the divisor keeps entries placed almost at the same value from dividing
            // by a near-zero gap.
            k = MathUtil.Saturate((v - a.At) / MathF.Max(b.At - a.At, 1e-4f));
            return;
        }
        a = b = list[^1];
    }

    private void Sample(FigureState state, float share, int part, out Quaternion rot, out Vector3 pos)
    {
        if (state.Clip != null)
        {
            SampleClip(state.Clip, share, part, out rot, out pos);
            return;
        }
        if (state.Blend.Count == 0)
        {
            rot = restRotations[part];
            pos = restPositions[part];
            return;
        }
        Pick(state, out var a, out var b, out var k);
        SampleClip(a.Clip, share, part, out rot, out pos);
        // The first sample is already the answer when the second has no weight or is the same
        // clip.
        if (k <= 0f || ReferenceEquals(a.Clip, b.Clip)) return;
        SampleClip(b.Clip, share, part, out var rb, out var pb);
        rot = Quaternion.Slerp(rot, rb, k);
        pos = Vector3.Lerp(pos, pb, k);
    }

    private void SampleClip(PoseClip clip, float share, int part, out Quaternion rot, out Vector3 pos)
    {
        rot = restRotations[part];
        pos = restPositions[part];
        var map = graph!.TracksOf(clip);
        // -1 means the clip has no track for this part, which then keeps its rest pose.
        var ti = part < map.Length ? map[part] : -1;
        if (ti < 0) return;
        var track = clip.Tracks[ti];
        // A looping 2 s clip at share 2.25 is read at 0.5 s; one that does not loop stays at its
        // last moment from share 1 on.
        var time = clip.Loop ? (share % 1f) * clip.Length : MathF.Min(share, 1f) * clip.Length;
        var ex = track.RotationX?.Evaluate(time) ?? 0f;
        var ey = track.RotationY?.Evaluate(time) ?? 0f;
        var ez = track.RotationZ?.Evaluate(time) ?? 0f;
        // The angles turn the part relative to its rest rotation, so missing curves, read as 0,
        // leave it at rest.
        rot = restRotations[part] * Rotation.FromEuler(ex, ey, ez);
        if (!track.MovesPosition) return;
        pos += new Vector3(track.PositionX?.Evaluate(time) ?? 0f, track.PositionY?.Evaluate(time) ?? 0f, track.PositionZ?.Evaluate(time) ?? 0f);
    }

    /// <summary>
    /// Takes at most one transition a frame, the first in list order that qualifies, so the order
    /// in which they were added is their priority.
    /// </summary>
    private void CheckTransitions()
    {
        var list = graph!.Transitions;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.From != null && t.From != current) continue;
            // An any-state transition into the state already playing is skipped; otherwise it
            // would restart that state for as long as its conditions hold.
            if (t.From == null && t.To == current) continue;
            // A negative exit time means no waiting, and blend states ignore it. As the phase does
            // not wrap, a looping clip past 0.8 stays eligible in later cycles.
            if (t.ExitTime >= 0f && current!.Clip != null && phase < t.ExitTime) continue;
            if (!Holds(t)) continue;
            // Cues are consumed only once the whole transition is taken, and before Enter, so a
            // hook that sets one again keeps it set.
            for (var c = 0; c < t.Conditions.Length; c++)
                if (t.Conditions[c].Test == ConditionTest.Cued) values[t.Slots[c]] = 0f;
            Enter(t.To, t.Fade);
            return;
        }
    }

    /// <summary>
    /// All conditions must hold; a transition without any always does. Slots index values directly,
    /// so the graph's parameters must be complete before Bind sizes that array.
    /// </summary>
    private bool Holds(FigureTransition t)
    {
        for (var c = 0; c < t.Conditions.Length; c++)
        {
            var cond = t.Conditions[c];
            var v = values[t.Slots[c]];
            var ok = cond.Test switch
            {
                ConditionTest.Greater => v > cond.Value,
                ConditionTest.Less => v < cond.Value,
                ConditionTest.Equals => MathF.Round(v) == MathF.Round(cond.Value),
                ConditionTest.NotEquals => MathF.Round(v) != MathF.Round(cond.Value),
                ConditionTest.IsOn => v != 0f,
                ConditionTest.IsOff => v == 0f,
                _ => v != 0f,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(FigureState state, float fadeSeconds)
    {
        // With a fade, the outgoing state keeps playing as the source, unless a snapshot fade is
        // under way: then the snapshot stays the source and the new fade time starts from 0.
        // Without a fade, both sources are dropped.
        if (fadeSeconds > 0f && current != null && !fadeFromSnapshot)
        {
            previous = current;
            previousPhase = phase;
        }
        else if (fadeSeconds <= 0f)
        {
            previous = null;
            fadeFromSnapshot = false;
        }
        current = state;
        phase = 0f;
        stateTime = 0f;
        fade = fadeSeconds;
        fadeTime = 0f;
        // Hooks run last, so they see the new CurrentState and a StateTime of 0; parameters they
        // change are tested by transitions from the next frame on.
        for (var i = 0; i < state.Hooks.Count; i++) state.Hooks[i].OnStateEntered(this, state);
    }
}
