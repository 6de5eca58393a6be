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
public sealed class Animator : Component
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

    // ---- Joints ----

    private void EnsureBound()
    {
        // The version says whether anything under this object may have changed; the stamps say whether it did.
        uint structure = Transform.StructureVersion;
        if (_bound && (structure == _boundStructure || StampsMatch()))
        {
            _boundStructure = structure;
            return;
        }
        Bind();
        _stamps.Clear();
        Record(Transform);
        _boundStructure = structure;
        _bound = true;
    }

    private void Bind()
    {
        ControllerData data = _data!;
        for (int j = 0; j < _joints.Length; j++)
        {
            string path = data.JointPaths[j];
            Transform? t = path.Length == 0 ? Transform : Transform.Find(path);
            if (t == null)
            {
                if (data.Controller.FirstReport("no-joint", path, ""))
                    Log.Warning($"Animator on '{GameObject.Name}': controller '{data.Controller.Name}' animates joint '{path}', which is not under it; its curves are skipped.");
            }
            else if (!ReferenceEquals(t, _joints[j]))
            {
                _restRotation[j] = t.LocalRotation;
                _restPosition[j] = t.LocalPosition;
                _poseRotation[j] = t.LocalRotation;
                _posePosition[j] = t.LocalPosition;
            }
            _joints[j] = t;
        }
    }

    /// <summary>The structure under this object as it was bound: each object with its name, whether it is destroyed, and its child count, depth first.</summary>
    private void Record(Transform t)
    {
        _stamps.Add(new Stamp { Transform = t, Name = t.GameObject.Name, Destroyed = t.GameObject.IsDestroyed, ChildCount = t.Children.Count });
        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Record(children[i]);
    }

    private bool StampsMatch()
    {
        int index = 0;
        return Matches(Transform, ref index) && index == _stamps.Count;
    }

    private bool Matches(Transform t, ref int index)
    {
        if (index >= _stamps.Count)
            return false;
        Stamp s = _stamps[index++];
        List<Transform> children = t.Children;
        if (!ReferenceEquals(s.Transform, t) || !ReferenceEquals(s.Name, t.GameObject.Name) || s.Destroyed != t.GameObject.IsDestroyed || s.ChildCount != children.Count)
            return false;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Matches(children[i], ref index))
                return false;
        }
        return true;
    }

    // ---- Playback ----

    private void Advance(ref Playback p, double dt)
    {
        ControllerData.State s = _data!.States[p.State];
        Blend(s, out _, out _, out _, out double length);
        p.PreviousTime = p.Time;
        p.Time += dt * s.Source.Speed / length;
    }

    /// <summary>The two clip slots a state mixes at its current parameter value, the weight of the second, and the blended length in seconds.</summary>
    private void Blend(ControllerData.State s, out int slotA, out int slotB, out float weightB, out double length)
    {
        int[] slots = s.ClipSlots;
        int a = 0, b = 0;
        float t = 0f;
        if (s.BlendParameter >= 0 && slots.Length > 1)
        {
            float v = _values[s.BlendParameter];
            float[] th = s.Thresholds;
            if (v >= th[^1])
            {
                a = b = slots.Length - 1;
            }
            else if (v > th[0])
            {
                int i = 0;
                while (i < th.Length - 2 && v >= th[i + 1])
                    i++;
                a = i;
                b = i + 1;
                float span = th[b] - th[a];
                t = span > 0f ? (v - th[a]) / span : 1f;
            }
        }
        slotA = slots[a];
        slotB = slots[b];
        weightB = t;
        AnimationClip[] clips = _data!.Clips;
        length = Math.Max((1f - t) * clips[slotA].Length + t * clips[slotB].Length, MinimumLength);
    }

    private void CheckTransitions()
    {
        ControllerData data = _data!;
        int current = _current.State;
        ControllerData.Transition[] any = data.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            ControllerData.Transition t = any[i];
            if (t.Target == current && !t.ToSelf)
                continue;
            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
        ControllerData.Transition[] own = data.States[current].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (ConditionsHold(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool ConditionsHold(ControllerData.Transition t)
    {
        if (t.ExitTime >= 0f)
        {
            double exit = t.ExitTime;
            if (_data!.States[_current.State].Looping)
            {
                // Each loop passes the exit point once: at k + exit for k = 0, 1, ...
                double k = Math.Floor(_current.Time - exit);
                if (k < 0 || k + exit <= _current.PreviousTime)
                    return false;
            }
            else if (_current.Time < exit)
            {
                return false;
            }
        }
        ControllerData.Condition[] conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            ControllerData.Condition c = conditions[i];
            float v = _values[c.Parameter];
            bool holds = c.Kind switch
            {
                ControllerData.ConditionKind.Trigger => v > 0.5f,
                ControllerData.ConditionKind.Greater => v > c.Value,
                _ => v < c.Value,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void Take(ControllerData.Transition t)
    {
        ControllerData.Condition[] conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Kind == ControllerData.ConditionKind.Trigger)
                _values[conditions[i].Parameter] = 0f;
        }
        StartTransition(t.Target, t.Fade);
    }

    private void StartTransition(int target, float fade)
    {
        if (fade <= 0f || !_posed)
        {
            _fadeSource = FadeSource.None;
        }
        else
        {
            if (_fadeSource != FadeSource.None)
            {
                // Interrupted mid-fade: fade on from the pose as it stands rather than popping either side.
                Array.Copy(_poseRotation, _snapRotation, _poseRotation.Length);
                Array.Copy(_posePosition, _snapPosition, _posePosition.Length);
                _fadeSource = FadeSource.Snapshot;
            }
            else
            {
                _from = _current;
                _fadeSource = FadeSource.State;
            }
            _fadeElapsed = 0f;
            _fadeDuration = fade;
        }
        _current = Playback.Enter(target, 0);
        _playVersion++;
    }

    // ---- Pose ----

    private void WritePose()
    {
        int joints = _joints.Length;
        Array.Clear(_accRotation);
        Array.Clear(_accRotationWeight);
        Array.Clear(_accPosition);
        Array.Clear(_accPositionWeight);

        float incoming = _fadeSource == FadeSource.None ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        if (_fadeSource == FadeSource.State)
            Accumulate(in _from, 1f - incoming);
        else if (_fadeSource == FadeSource.Snapshot)
            AccumulateSnapshot(1f - incoming);
        Accumulate(in _current, incoming);

        ControllerData data = _data!;
        for (int j = 0; j < joints; j++)
        {
            Transform? t = _joints[j];
            if (t == null)
                continue;
            if (data.JointHasRotation[j])
            {
                // Channels a playing clip does not key take the rest pose for their share of the weight.
                float missing = 1f - _accRotationWeight[j];
                if (missing > 1e-6f)
                    AddRotation(j, _restRotation[j], missing);
                Vector4 sum = _accRotation[j];
                float len2 = sum.LengthSquared();
                Quaternion q = len2 > 1e-12f ? Quaternion.Normalize(new Quaternion(sum.X, sum.Y, sum.Z, sum.W)) : _restRotation[j];
                _poseRotation[j] = q;
                t.SetUnitLocalRotation(q);
            }
            if (data.JointHasPosition[j])
            {
                float missing = 1f - _accPositionWeight[j];
                Vector3 p = _accPosition[j];
                if (missing > 1e-6f)
                    p += _restPosition[j] * missing;
                _posePosition[j] = p;
                t.LocalPosition = p;
            }
        }
        _posed = true;
    }

    private void Accumulate(in Playback p, float weight)
    {
        if (weight <= 0f || p.State < 0)
            return;
        ControllerData.State s = _data!.States[p.State];
        Blend(s, out int slotA, out int slotB, out float weightB, out _);
        if (slotA == slotB || weightB <= 0f)
        {
            AccumulateClip(slotA, s.Looping, p.Time, weight);
            return;
        }
        if (weightB < 1f)
            AccumulateClip(slotA, s.Looping, p.Time, weight * (1f - weightB));
        AccumulateClip(slotB, s.Looping, p.Time, weight * weightB);
    }

    private void AccumulateClip(int slot, bool looping, double normalizedTime, float weight)
    {
        AnimationClip clip = _data!.Clips[slot];
        double n = looping ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0.0, 1.0);
        float time = (float)(n * clip.Length);
        int[] curveJoints = _data.CurveJoints[slot];
        for (int k = 0; k < curveJoints.Length; k++)
        {
            int j = curveJoints[k];
            if (_joints[j] == null)
                continue;
            JointCurve curve = clip.GetCurve(k);
            if (curve.HasRotation)
                AddRotation(j, curve.SampleRotation(time), weight);
            if (curve.HasPosition)
            {
                _accPosition[j] += curve.SamplePosition(time) * weight;
                _accPositionWeight[j] += weight;
            }
        }
    }

    private void AccumulateSnapshot(float weight)
    {
        if (weight <= 0f)
            return;
        for (int j = 0; j < _joints.Length; j++)
        {
            if (_joints[j] == null)
                continue;
            AddRotation(j, _snapRotation[j], weight);
            _accPosition[j] += _snapPosition[j] * weight;
            _accPositionWeight[j] += weight;
        }
    }

    private void AddRotation(int joint, Quaternion q, float weight)
    {
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        // q and -q are the same rotation; add on the side of what is already summed so the blend takes the short way.
        if (Vector4.Dot(_accRotation[joint], v) < 0f)
            v = -v;
        _accRotation[joint] += v * weight;
        _accRotationWeight[joint] += weight;
    }

    // ---- Events ----

    private void FireEvents()
    {
        ControllerData data = _data!;
        ControllerData.State s = data.States[_eventState];
        Blend(s, out int slotA, out int slotB, out float weightB, out _);
        AnimationClip clip = data.Clips[weightB > 0.5f ? slotB : slotA];
        AnimationEvent[] events = clip.EventArray;
        if (events.Length == 0)
            return;

        double from = _eventFrom, to = _eventTo;
        bool inclusive = _eventFromInclusive;
        long firstLoop = 0, lastLoop = 0;
        if (s.Looping)
        {
            firstLoop = (long)Math.Floor(from);
            lastLoop = (long)Math.Floor(to);
            if (lastLoop - firstLoop >= MaximumLoopsPerFrame)
            {
                firstLoop = lastLoop - MaximumLoopsPerFrame + 1;
                from = firstLoop;
                inclusive = true;
            }
        }

        int version = _playVersion;
        float length = clip.Length;
        for (long loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                AnimationEvent e = events[i];
                // Each event has one place on the state's time line per loop; it fires in the frame that passes it.
                double at = loop + (length > 0f ? clip.EventTime(e) / length : 0.0);
                if (at > to || at < from || (at == from && !inclusive))
                    continue;
                Dispatch(e, clip);
                // A handler that destroys, hides or re-plays this animator ends this frame's events.
                if (IsDestroyed || version != _playVersion || !IsActiveAndEnabled)
                    return;
            }
        }
    }

    private void Dispatch(AnimationEvent e, AnimationClip clip)
    {
        List<Component> components = GameObject.Components;
        int count = components.Count; // components a handler adds wait for the next event
        bool received = false;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed || c is Animator)
                continue;
            Action<Component, AnimationEvent>? call = AnimationEventMethods.Get(c.GetType(), e.FunctionName);
            if (call == null)
                continue;
            received = true;
            call(c, e);
        }
        if (!received && _data!.Controller.FirstReport("no-receiver", clip.Name, e.FunctionName))
            Log.Warning($"Animator on '{GameObject.Name}': no component has a method '{e.FunctionName}' for the event of clip '{clip.Name}'.");
    }
}
