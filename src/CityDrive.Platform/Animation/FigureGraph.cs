namespace CityDrive.Platform.Animation;

/// <summary>
/// A figure's state graph, made in code and shared by every copy of the figure: its parameters, states,
/// transitions, the parts its clips move, and the humanoid names of those parts.
/// </summary>
public sealed class FigureGraph
{
    private readonly List<string> parameterNames = new();
    private readonly List<ParameterKind> parameterKinds = new();
    private readonly List<float> parameterDefaults = new();
    private readonly List<string> parts = new();
    private readonly Dictionary<PoseClip, int[]> trackOfPart = new();
    private readonly string?[] boneParts = new string?[Enum.GetValues<HumanBone>().Length];

    public List<FigureState> States { get; } = new();

    public List<FigureTransition> Transitions { get; } = new();

    public int ParameterCount => parameterNames.Count;

    public IReadOnlyList<string> Parts => parts;

    /// <summary>The state a figure starts in (the first added).</summary>
    public FigureState? Entry => States.Count > 0 ? States[0] : null;

    public int AddParameter(string name, ParameterKind kind, float initial = 0f)
    {
        var at = FindParameter(name);
        if (at >= 0) return at;
        parameterNames.Add(name);
        parameterKinds.Add(kind);
        parameterDefaults.Add(initial);
        return parameterNames.Count - 1;
    }

    /// <summary>The slot of a parameter; −1 for a name the graph does not have.</summary>
    public int FindParameter(string name) => parameterNames.IndexOf(name);

    public ParameterKind KindOf(int slot) => parameterKinds[slot];

    public float DefaultOf(int slot) => parameterDefaults[slot];

    public string NameOf(int slot) => parameterNames[slot];

    /// <summary>Names the part that plays a humanoid bone (the object's name in the figure).</summary>
    public void MapBone(HumanBone bone, string part)
    {
        boneParts[(int)bone] = part;
        PartIndex(part);
    }

    public string? PartOf(HumanBone bone) => boneParts[(int)bone];

    public FigureState AddState(string name, PoseClip? clip = null)
    {
        var s = new FigureState(name, States.Count) { Clip = clip };
        States.Add(s);
        if (clip != null) Index(clip);
        return s;
    }

    /// <summary>A state blending its clips along the number <paramref name="parameter"/>, each at its value and cycle rate.</summary>
    public FigureState AddBlendState(string name, string parameter, params BlendEntry[] entries)
    {
        var s = new FigureState(name, States.Count) { BlendParameter = parameter };
        s.BlendSlot = AddParameter(parameter, ParameterKind.Number);
        foreach (var e in entries)
        {
            s.Blend.Add(e);
            Index(e.Clip);
        }
        s.Blend.Sort((a, b) => a.At.CompareTo(b.At));
        States.Add(s);
        return s;
    }

    /// <summary>A transition from <paramref name="from"/> (none: any state) to <paramref name="to"/>; conditions on unknown parameters add them.</summary>
    public FigureTransition AddTransition(FigureState? from, FigureState to, float fade, float exitTime, params StateCondition[] conditions)
    {
        var t = new FigureTransition(from, to, fade, exitTime, conditions);
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var kind = c.Test switch
            {
                ConditionTest.Cued => ParameterKind.Cue,
                ConditionTest.IsOn or ConditionTest.IsOff => ParameterKind.Switch,
                ConditionTest.Equals or ConditionTest.NotEquals => ParameterKind.WholeNumber,
                _ => ParameterKind.Number,
            };
            t.Slots[i] = AddParameter(c.Parameter, kind);
        }
        Transitions.Add(t);
        return t;
    }

    internal int PartIndex(string part)
    {
        var i = parts.IndexOf(part);
        if (i >= 0) return i;
        parts.Add(part);
        // Clips indexed before this part never move it.
        foreach (var (clip, map) in trackOfPart)
        {
            var grown = new int[parts.Count];
            Array.Copy(map, grown, map.Length);
            grown[^1] = -1;
            trackOfPart[clip] = grown;
        }
        return parts.Count - 1;
    }

    internal int[] TracksOf(PoseClip clip) => trackOfPart.TryGetValue(clip, out var m) ? m : Index(clip);

    private int[] Index(PoseClip clip)
    {
        if (trackOfPart.TryGetValue(clip, out var existing)) return existing;
        foreach (var track in clip.Tracks) PartIndex(track.Part);
        var map = new int[parts.Count];
        Array.Fill(map, -1);
        for (var i = 0; i < clip.Tracks.Count; i++) map[parts.IndexOf(clip.Tracks[i].Part)] = i;
        trackOfPart[clip] = map;
        return map;
    }
}
