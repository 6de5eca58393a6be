using System.Numerics;

namespace Wildborn.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the joints under its object: per-instance parameters and playback
/// over a shared controller and shared clips.
/// </summary>
/// <remarks>
/// <para>Evaluation runs in <see cref="LateUpdate"/>, on scaled game time (nothing moves and no event fires at time
/// scale 0). In that phase every Update, invocation and routine of the frame has already set its triggers and
/// floats, so a parameter set anywhere in a frame shows in that frame's pose, and the pose is final before drawing.
/// NOTE: a LateUpdate that reads joint placements may run before or after this one.</para>
/// <para>Each frame, in order: the current state (and the state it fades from) advances; transitions are checked
/// (from any state first, then from the current state; the first whose conditions hold is taken, consuming its
/// triggers); the pose is blended and written to the joints' local rotations and positions; then the current
/// state's clip events that were passed fire. A state that is fading out fires no events: its motion is on its way
/// out, and its end-of-action events would undo what the new state's action has just started.</para>
/// <para>A transition taken while a cross-fade is under way fades from the pose of that moment. In a blend tree the
/// events come from the clip of the greater weight only, so walk and run footsteps do not double up.</para>
/// <para>Joints are found by path under this object on first use, and found again whenever an object under it is
/// added, removed, renamed or destroyed. A path that is not there is skipped, with one log line per controller and
/// path. The first pose a joint had when it was found is its rest pose: channels a clip does not key blend towards it.</para>
/// <para>Hiding the object forgets the playback and any set trigger: when shown again it starts over in the default
/// state (a model swapped out mid-jump comes back standing). Floats and bools keep their values.</para>
/// <para>Unknown parameter names, and parameters of another kind, are ignored without a word. The steady-state
/// frame allocates nothing.</para>
/// </remarks>
public sealed partial class Animator : Component
{
    private const double MinimumLength = 1e-3; // seconds; keeps a zero-length clip from dividing by zero
    private const int MaximumLoopsPerFrame = 8; // a very short looping clip fires the events of at most this many loops a frame

    private struct Playback
    {
        public int State; // -1: none
        public double Time; // normalised, counting on past 1
        public double PreviousTime;
        public bool Fresh; // entered and not yet advanced: an event at its very start is still due

        public static Playback Enter(int state, double time) => new() { State = state, Time = time, PreviousTime = time, Fresh = true };
    }

    private enum FadeSource : byte
    {
        None,
        State,
        Snapshot,
    }

    private struct Stamp
    {
        public Transform Transform;
        public string Name;
        public bool Destroyed;
        public int ChildCount;
    }

    private AnimatorController? _controller;
    private ControllerData? _data; // what the arrays below were built for; null: build on next use

    private float[] _values = Array.Empty<float>();
    private Playback _current;
    private Playback _from;
    private FadeSource _fadeSource;
    private float _fadeElapsed;
    private float _fadeDuration;
    private int _playVersion; // bumped by every change of the current state, so an event handler's Play stops the event walk

    private Transform?[] _joints = Array.Empty<Transform?>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private Vector3[] _restPosition = Array.Empty<Vector3>();
    private Quaternion[] _poseRotation = Array.Empty<Quaternion>();
    private Vector3[] _posePosition = Array.Empty<Vector3>();
    private Quaternion[] _snapRotation = Array.Empty<Quaternion>();
    private Vector3[] _snapPosition = Array.Empty<Vector3>();
    private Vector4[] _accRotation = Array.Empty<Vector4>();
    private float[] _accRotationWeight = Array.Empty<float>();
    private Vector3[] _accPosition = Array.Empty<Vector3>();
    private float[] _accPositionWeight = Array.Empty<float>();
    private List<Stamp> _stamps = new();
    private uint _boundStructure; // the structure version the stamps were taken at
    private bool _bound;
    private bool _posed;

    private bool _eventsDue;
    private int _eventState;
    private double _eventFrom;
    private double _eventTo;
    private bool _eventFromInclusive;

    /// <summary>Multiplies the speed of every state (1 is normal; negative values count as 0).</summary>
    public float Speed = 1f;

    /// <summary>The controller to play. Setting another one starts over in its default state with its default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            _controller = value;
            _data = null;
        }
    }

    /// <summary>Every clip of the controller (name and length), for game code that adds events to some of them.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => _controller?.AnimationClips ?? Array.Empty<AnimationClip>();

    /// <summary>True while a cross-fade is under way.</summary>
    public bool IsInTransition => _fadeSource != FadeSource.None;

    /// <summary>The state playing, or being faded into while <see cref="IsInTransition"/>.</summary>
    public AnimatorStateInfo CurrentStateInfo
    {
        get
        {
            if (!EnsureRuntime() || _current.State < 0)
                return new AnimatorStateInfo("", 0f, 0f, 0f, false);
            ControllerData.State s = _data!.States[_current.State];
            Blend(s, out _, out _, out _, out double length);
            return new AnimatorStateInfo(s.Source.Name, (float)_current.Time, (float)length, s.Source.Speed, s.Looping);
        }
    }

    public bool HasState(string stateName) => EnsureRuntime() && stateName != null && _data!.StateIndex.ContainsKey(stateName);

    /// <summary>Sets a trigger; it stays set until a transition consumes it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0)
            _values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0)
            _values[i] = 0f;
    }

    /// <summary>Whether the trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i] > 0.5f;
    }

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0)
            _values[i] = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The float's value; 0 for an unknown name.</summary>
    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0)
            _values[i] = value ? 1f : 0f;
    }

    /// <summary>The bool's value; false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && _values[i] > 0.5f;
    }

    /// <summary>Jumps to <paramref name="stateName"/> at once, without a cross-fade, at <paramref name="normalizedTime"/>.</summary>
    /// <remarks>An unknown state is logged once per controller and name, and nothing changes.</remarks>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        int s = StateNamed(stateName);
        if (s < 0)
            return;
        _fadeSource = FadeSource.None;
        _current = Playback.Enter(s, float.IsFinite(normalizedTime) ? Math.Max(normalizedTime, 0f) : 0f);
        _playVersion++;
    }

    /// <summary>Cross-fades to <paramref name="stateName"/> from the start over <paramref name="seconds"/>, as a transition would.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        int s = StateNamed(stateName);
        if (s >= 0)
            StartTransition(s, float.IsFinite(seconds) ? seconds : 0f);
    }

    protected override void Awake()
    {
        // A copy made by instantiation arrives with the original's arrays; it builds its own on first use.
        _data = null;
        _stamps = new List<Stamp>();
    }

    protected override void OnDisable()
    {
        if (_data == null)
            return;
        _current = _data.DefaultState >= 0 ? Playback.Enter(_data.DefaultState, 0) : new Playback { State = -1 };
        _fadeSource = FadeSource.None;
        _eventsDue = false;
        _posed = false;
        _playVersion++;
        for (int i = 0; i < _values.Length; i++)
        {
            if (_data.ParameterTypes[i] == AnimatorParameterType.Trigger)
                _values[i] = 0f;
        }
    }

    protected override void LateUpdate() => Evaluate(Time.DeltaTime);

    /// <summary>One animation step of <paramref name="deltaTime"/> seconds of game time.</summary>
    internal void Evaluate(float deltaTime)
    {
        if (!EnsureRuntime() || _current.State < 0)
            return;
        EnsureBound();

        double dt = float.IsFinite(deltaTime) && deltaTime > 0f && Speed > 0f ? (double)deltaTime * Speed : 0.0;

        _eventsDue = false;
        if (dt > 0.0)
        {
            Advance(ref _current, dt);
            _eventsDue = true;
            _eventState = _current.State;
            _eventFrom = _current.PreviousTime;
            _eventTo = _current.Time;
            _eventFromInclusive = _current.Fresh;
            _current.Fresh = false;
            if (_fadeSource == FadeSource.State)
                Advance(ref _from, dt);
            if (_fadeSource != FadeSource.None)
            {
                _fadeElapsed += (float)dt;
                if (_fadeElapsed >= _fadeDuration)
                    _fadeSource = FadeSource.None;
            }
        }

        CheckTransitions();
        WritePose();
        if (_eventsDue)
            FireEvents();
    }

    // ---- Runtime set-up ----

    private bool EnsureRuntime()
    {
        if (_data != null)
            return true;
        if (_controller == null)
            return false;
        ControllerData data = _controller.Compile();
        if (data.States.Length == 0)
        {
            if (_controller.FirstReport("no-states", "", ""))
                Log.Warning($"Animator on '{GameObject?.Name}': controller '{_controller.Name}' has no states; nothing plays.");
        }
        _data = data;
        _values = (float[])data.Defaults.Clone();
        int joints = data.JointPaths.Length;
        _joints = new Transform?[joints];
        _restRotation = new Quaternion[joints];
        _restPosition = new Vector3[joints];
        _poseRotation = new Quaternion[joints];
        _posePosition = new Vector3[joints];
        _snapRotation = new Quaternion[joints];
        _snapPosition = new Vector3[joints];
        _accRotation = new Vector4[joints];
        _accRotationWeight = new float[joints];
        _accPosition = new Vector3[joints];
        _accPositionWeight = new float[joints];
        _stamps.Clear();
        _bound = false;
        _posed = false;
        _fadeSource = FadeSource.None;
        _current = data.DefaultState >= 0 ? Playback.Enter(data.DefaultState, 0) : new Playback { State = -1 };
        _playVersion++;
        return true;
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (name == null || !EnsureRuntime())
            return -1;
        return _data!.ParameterIndex.TryGetValue(name, out int i) && _data.ParameterTypes[i] == type ? i : -1;
    }

    private int StateNamed(string stateName)
    {
        if (!EnsureRuntime())
            return -1;
        if (stateName != null && _data!.StateIndex.TryGetValue(stateName, out int s))
            return s;
        if (_controller!.FirstReport("no-state", stateName ?? "", ""))
            Log.Warning($"Animator on '{GameObject?.Name}': controller '{_controller.Name}' has no state '{stateName}'; nothing changes.");
        return -1;
    }
}
