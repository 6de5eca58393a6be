namespace Wildborn.Engine;

/// <summary>
/// The state graph of an animated model, defined in code: parameters, states with their motions, transitions and a
/// default state. A shared asset: many <see cref="Animator"/>s use one controller, each with its own parameters
/// and playback.
/// </summary>
/// <remarks>
/// Build it completely (parameters first, then states, then transitions) before an animator uses it: on first use
/// it is compiled and its graph, and the curves of its clips, are fixed from then on; later edits throw. Definition
/// mistakes (an unknown state or parameter, a duplicate name) throw at once, where content makes them.
/// </remarks>
public sealed class AnimatorController
{
    private readonly List<(string Name, AnimatorParameterType Type, float Default)> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly List<AnimationClip> _clips = new();
    private readonly HashSet<(string, string, string)> _reported = new();
    private readonly object _gate = new();
    private string? _defaultState;
    private ControllerData? _compiled;

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Every clip the states play, once each, in the order they were first used.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => _clips;

    /// <summary>The state an animator starts in (and returns to when shown again); the first state added unless set.</summary>
    /// <exception cref="ArgumentException">No state has that name.</exception>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            ThrowIfCompiled();
            if (value != null && FindState(value) == null)
                throw new ArgumentException($"Controller '{Name}' has no state '{value}'.", nameof(value));
            _defaultState = value;
        }
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Adds several triggers at once.</summary>
    public AnimatorController AddTriggers(params string[] names)
    {
        foreach (string n in names)
            AddTrigger(n);
        return this;
    }

    /// <summary>The kind of the parameter <paramref name="name"/>, or null when there is none.</summary>
    public AnimatorParameterType? ParameterType(string name)
    {
        foreach (var p in _parameters)
        {
            if (p.Name == name)
                return p.Type;
        }
        return null;
    }

    /// <summary>Adds a state that plays one clip at <paramref name="speed"/> (1 is the clip's own pace).</summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return AddStateCore(new AnimatorState(this, name, new[] { new BlendMotion(0f, clip) }, null, speed));
    }

    /// <summary>Adds a state that blends clips by a float parameter: at a value between two thresholds the two clips mix linearly, beyond the ends the end clip plays alone.</summary>
    /// <remarks>
    /// The clips run in step: they share one normalised time, advanced at the pace of their blended length, so a
    /// walk and a run blend without their feet drifting apart. The state loops when its first clip loops.
    /// </remarks>
    public AnimatorState AddBlendTree(string name, string parameter, params BlendMotion[] motions)
    {
        if (motions == null || motions.Length == 0)
            throw new ArgumentException($"Controller '{Name}', blend tree '{name}': it needs at least one clip.", nameof(motions));
        if (ParameterType(parameter) != AnimatorParameterType.Float)
            throw new ArgumentException($"Controller '{Name}', blend tree '{name}': '{parameter}' is not a float parameter of this controller.", nameof(parameter));
        foreach (BlendMotion m in motions)
        {
            if (m.Clip == null || !float.IsFinite(m.Threshold))
                throw new ArgumentException($"Controller '{Name}', blend tree '{name}': every motion needs a clip and a finite threshold.", nameof(motions));
        }
        BlendMotion[] sorted = motions.OrderBy(m => m.Threshold).ToArray();
        return AddStateCore(new AnimatorState(this, name, sorted, parameter, 1f));
    }

    /// <summary>Adds a transition from the state <paramref name="from"/> to <paramref name="to"/>; give it its conditions on the returned object.</summary>
    /// <remarks>A transition without any condition leaves at the end of its state's clip (exit time 1).</remarks>
    public AnimatorTransition AddTransition(string from, string to)
    {
        ThrowIfCompiled();
        AnimatorState source = FindState(from) ?? throw new ArgumentException($"Controller '{Name}' has no state '{from}'.", nameof(from));
        var t = new AnimatorTransition(this, from, RequireState(to));
        source.TransitionList.Add(t);
        return t;
    }

    /// <summary>Adds a transition to <paramref name="to"/> that can start from whichever state is playing; these are checked before the current state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        ThrowIfCompiled();
        var t = new AnimatorTransition(this, null, RequireState(to));
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorState s in _states)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }

    public override string ToString() => $"AnimatorController {Name} ({_states.Count} states)";

    // ---- For the animator ----

    /// <summary>True the first time a (kind, a, b) problem is reported for this controller: bad data is logged once, not every frame.</summary>
    internal bool FirstReport(string kind, string a, string b)
    {
        lock (_gate)
            return _reported.Add((kind, a, b));
    }

    /// <summary>The graph in index form, built on first use; it fixes the controller and its clips.</summary>
    internal ControllerData Compile()
    {
        ControllerData? done = Volatile.Read(ref _compiled);
        if (done != null)
            return done;
        lock (_gate)
        {
            _compiled ??= ControllerData.Build(this, _parameters, _states, _anyState, _clips);
            return _compiled;
        }
    }

    internal void ThrowIfCompiled()
    {
        if (Volatile.Read(ref _compiled) != null)
            throw new InvalidOperationException($"Controller '{Name}' is already in use by an animator; define it completely before that.");
    }

    internal void RequireParameter(string name, AnimatorParameterType type, string what)
    {
        if (ParameterType(name) != type)
            throw new ArgumentException($"Controller '{Name}': {what} needs a {type.ToString().ToLowerInvariant()} parameter '{name}'; declare it first.", nameof(name));
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        ThrowIfCompiled();
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException($"Controller '{Name}': a parameter needs a name.", nameof(name));
        if (ParameterType(name) != null)
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        _parameters.Add((name, type, defaultValue));
        return this;
    }

    private AnimatorState AddStateCore(AnimatorState state)
    {
        ThrowIfCompiled();
        if (string.IsNullOrEmpty(state.Name))
            throw new ArgumentException($"Controller '{Name}': a state needs a name.");
        if (FindState(state.Name) != null)
            throw new ArgumentException($"Controller '{Name}' already has a state '{state.Name}'.");
        _states.Add(state);
        foreach (BlendMotion m in state.Motions)
        {
            if (!_clips.Contains(m.Clip))
                _clips.Add(m.Clip);
        }
        return state;
    }

    private string RequireState(string to)
    {
        if (FindState(to) == null)
            throw new ArgumentException($"Controller '{Name}' has no state '{to}'.", nameof(to));
        return to;
    }
}

/// <summary>A controller in index form, shared by its animators; nothing in it changes after it is built.</summary>
internal sealed class ControllerData
{
    internal enum ConditionKind : byte
    {
        Trigger,
        Greater,
        Less,
    }

    internal readonly struct Condition(int parameter, ConditionKind kind, float value)
    {
        public readonly int Parameter = parameter;
        public readonly ConditionKind Kind = kind;
        public readonly float Value = value;
    }

    internal sealed class Transition
    {
        public int Target;
        public float Fade;
        public float ExitTime = -1f; // < 0: none
        public bool ToSelf;
        public Condition[] Conditions = Array.Empty<Condition>();
    }

    internal sealed class State
    {
        public required AnimatorState Source;
        public required int[] ClipSlots;      // into Clips, by rising threshold
        public required float[] Thresholds;
        public int BlendParameter = -1;       // -1: a single clip
        public bool Looping;
        public Transition[] Transitions = Array.Empty<Transition>();
    }

    public required AnimatorController Controller;
    public required string[] ParameterNames;
    public required AnimatorParameterType[] ParameterTypes;
    public required float[] Defaults;
    public required Dictionary<string, int> ParameterIndex;
    public required State[] States;
    public required Dictionary<string, int> StateIndex;
    public required Transition[] AnyState;
    public required int DefaultState;
    public required AnimationClip[] Clips;
    /// <summary>For each clip slot, the joint index of each of the clip's curves.</summary>
    public required int[][] CurveJoints;
    public required string[] JointPaths;
    public required bool[] JointHasRotation;
    public required bool[] JointHasPosition;

    public static ControllerData Build(
        AnimatorController controller,
        List<(string Name, AnimatorParameterType Type, float Default)> parameters,
        List<AnimatorState> states,
        List<AnimatorTransition> anyState,
        List<AnimationClip> clips)
    {
        var paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
            paramIndex[parameters[i].Name] = i;
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++)
            stateIndex[states[i].Name] = i;

        AnimationClip[] clipArray = clips.ToArray();
        foreach (AnimationClip clip in clipArray)
            clip.Freeze();

        // Joints: every path any clip animates, in first-seen order, with the channels some clip keys.
        var jointIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var paths = new List<string>();
        var hasRot = new List<bool>();
        var hasPos = new List<bool>();
        var curveJoints = new int[clipArray.Length][];
        for (int c = 0; c < clipArray.Length; c++)
        {
            AnimationClip clip = clipArray[c];
            curveJoints[c] = new int[clip.CurveCount];
            for (int k = 0; k < clip.CurveCount; k++)
            {
                JointCurve curve = clip.GetCurve(k);
                if (!jointIndex.TryGetValue(curve.Path, out int j))
                {
                    j = paths.Count;
                    jointIndex[curve.Path] = j;
                    paths.Add(curve.Path);
                    hasRot.Add(false);
                    hasPos.Add(false);
                }
                hasRot[j] |= curve.HasRotation;
                hasPos[j] |= curve.HasPosition;
                curveJoints[c][k] = j;
            }
        }

        Transition Compile(AnimatorTransition t)
        {
            var conditions = new Condition[t.ConditionList.Count];
            for (int i = 0; i < conditions.Length; i++)
            {
                var c = t.ConditionList[i];
                ConditionKind kind = c.Type == AnimatorParameterType.Trigger ? ConditionKind.Trigger
                    : c.Compare == AnimatorCompare.Greater ? ConditionKind.Greater : ConditionKind.Less;
                conditions[i] = new Condition(paramIndex[c.Parameter], kind, c.Value);
            }
            float exit = t.ExitTime ?? -1f;
            if (conditions.Length == 0 && exit < 0f)
                exit = 1f; // nothing else to wait for: leave at the end of the clip
            return new Transition
            {
                Target = stateIndex[t.To],
                Fade = t.FadeDuration,
                ExitTime = exit,
                ToSelf = t.From != null || t.CanTransitionToSelf,
                Conditions = conditions,
            };
        }

        var stateArray = new State[states.Count];
        for (int i = 0; i < states.Count; i++)
        {
            AnimatorState s = states[i];
            var slots = new int[s.Motions.Count];
            var thresholds = new float[s.Motions.Count];
            for (int m = 0; m < slots.Length; m++)
            {
                slots[m] = Array.IndexOf(clipArray, s.Motions[m].Clip);
                thresholds[m] = s.Motions[m].Threshold;
            }
            stateArray[i] = new State
            {
                Source = s,
                ClipSlots = slots,
                Thresholds = thresholds,
                BlendParameter = s.BlendParameter != null ? paramIndex[s.BlendParameter] : -1,
                Looping = s.IsLooping,
                Transitions = s.TransitionList.Select(Compile).ToArray(),
            };
        }

        string? defaultName = controller.DefaultState;
        return new ControllerData
        {
            Controller = controller,
            ParameterNames = parameters.Select(p => p.Name).ToArray(),
            ParameterTypes = parameters.Select(p => p.Type).ToArray(),
            Defaults = parameters.Select(p => p.Default).ToArray(),
            ParameterIndex = paramIndex,
            States = stateArray,
            StateIndex = stateIndex,
            AnyState = anyState.Select(Compile).ToArray(),
            DefaultState = defaultName != null ? stateIndex[defaultName] : -1,
            Clips = clipArray,
            CurveJoints = curveJoints,
            JointPaths = paths.ToArray(),
            JointHasRotation = hasRot.ToArray(),
            JointHasPosition = hasPos.ToArray(),
        };
    }
}
