using System.Numerics;

namespace Wildborn.Engine;

/// <summary>
/// Keyframed motion of named joints: a shared asset, played by any number of <see cref="Animator"/>s at once.
/// </summary>
/// <remarks>
/// <para>Each curve belongs to a joint path, a slash path of child names relative to the animated object
/// ("body/legFL"; the empty path is the animated object itself), and keys its local rotation, its local position, or
/// both. Between two rotation keys the joint turns along the shortest arc (a slerp) whose pace is eased by a cubic:
/// the pace at each key follows its neighbours (Catmull-Rom style), so a motion that continues through a key does
/// not stop there, a motion that turns back at a key slows into it, and a non-looping clip eases in and out at its
/// first and last keys. Positions follow a Catmull-Rom spline. Keys with equal times make a step.</para>
/// <para>A looping clip whose curve keys both 0 and <see cref="Length"/> is smooth across the wrap; content keys the
/// same pose at both ends. Before its first key and after its last one a curve holds that key.</para>
/// <para>Curves are fixed once a controller that plays the clip has been used (see
/// <see cref="AnimatorController"/>); events can be added at any time, also while the clip plays.</para>
/// </remarks>
public sealed class AnimationClip
{
    private readonly List<JointCurve> _curves = new();
    private AnimationEvent[] _events = Array.Empty<AnimationEvent>();
    private volatile bool _frozen;

    /// <param name="name">Name game code looks clips up by (it searches for parts such as "Jump").</param>
    /// <param name="length">Length in seconds (0 or more).</param>
    /// <param name="isLooping">Whether the clip starts over at its end instead of holding its last pose.</param>
    public AnimationClip(string name, float length, bool isLooping = false)
    {
        if (!float.IsFinite(length) || length < 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}': the length must be a finite number of seconds, 0 or more.");
        Name = name;
        Length = length;
        IsLooping = isLooping;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    /// <summary>The events, in order of their time (events of equal time in the order they were added).</summary>
    /// <remarks>The list is a snapshot: adding an event later makes a new one, so iterating this one stays safe.</remarks>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The joint paths that have curves, in the order they were first keyed.</summary>
    public IEnumerable<string> JointPaths
    {
        get
        {
            foreach (JointCurve c in _curves)
                yield return c.Path;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(IsLooping ? ", looping" : "")})";

    /// <summary>Sets the rotation keys of the joint at <paramref name="path"/> (replacing earlier ones).</summary>
    /// <exception cref="InvalidOperationException">A controller that plays this clip is already in use.</exception>
    /// <exception cref="ArgumentException">No keys, or a time that is not a finite number.</exception>
    public AnimationClip SetRotation(string path, params RotationKey[] keys)
    {
        RotationKey[] sorted = SortedCopy(keys, static k => k.Time, path);
        CurveFor(path).SetRotations(sorted, IsLooping, Length);
        return this;
    }

    /// <summary>Sets the position keys of the joint at <paramref name="path"/> (replacing earlier ones).</summary>
    /// <exception cref="InvalidOperationException">A controller that plays this clip is already in use.</exception>
    /// <exception cref="ArgumentException">No keys, or a time that is not a finite number.</exception>
    public AnimationClip SetPosition(string path, params PositionKey[] keys)
    {
        PositionKey[] sorted = SortedCopy(keys, static k => k.Time, path);
        CurveFor(path).SetPositions(sorted, IsLooping, Length);
        return this;
    }

    /// <summary>The local rotation the clip gives the joint at <paramref name="path"/> at <paramref name="time"/> seconds (clamped to the keys).</summary>
    /// <returns>False when the clip has no rotation curve for that path.</returns>
    public bool TrySampleRotation(string path, float time, out Quaternion rotation)
    {
        int i = IndexOf(path);
        if (i < 0 || !_curves[i].HasRotation)
        {
            rotation = Quaternion.Identity;
            return false;
        }
        rotation = _curves[i].SampleRotation(time);
        return true;
    }

    /// <summary>The local position the clip gives the joint at <paramref name="path"/> at <paramref name="time"/> seconds (clamped to the keys).</summary>
    /// <returns>False when the clip has no position curve for that path.</returns>
    public bool TrySamplePosition(string path, float time, out Vector3 position)
    {
        int i = IndexOf(path);
        if (i < 0 || !_curves[i].HasPosition)
        {
            position = Vector3.Zero;
            return false;
        }
        position = _curves[i].SamplePosition(time);
        return true;
    }

    /// <summary>Adds an event that calls the method named <see cref="AnimationEvent.FunctionName"/> when a playing animator passes its time.</summary>
    /// <remarks>
    /// The clip is shared, so the event fires for every animator that plays it. A time outside [0, <see cref="Length"/>]
    /// is taken as the nearest end (a negative time fires as the clip starts). Safe to call from inside an event.
    /// </remarks>
    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (string.IsNullOrEmpty(animationEvent.FunctionName))
            throw new ArgumentException($"Clip '{Name}': an event needs a method name.", nameof(animationEvent));
        if (float.IsNaN(animationEvent.Time))
            throw new ArgumentException($"Clip '{Name}': the time of event '{animationEvent.FunctionName}' is not a number.", nameof(animationEvent));
        // Copy on write: an animator may be walking the current array (an event handler adding events).
        AnimationEvent[] old = _events;
        float t = EventTime(animationEvent);
        int at = old.Length;
        while (at > 0 && EventTime(old[at - 1]) > t)
            at--;
        var fresh = new AnimationEvent[old.Length + 1];
        Array.Copy(old, 0, fresh, 0, at);
        fresh[at] = animationEvent;
        Array.Copy(old, at, fresh, at + 1, old.Length - at);
        _events = fresh;
    }

    // ---- For the animator ----

    internal AnimationEvent[] EventArray => _events;

    /// <summary>Where an event sits in the clip, in seconds within [0, Length].</summary>
    internal float EventTime(AnimationEvent e) => Math.Clamp(e.Time, 0f, Length);

    internal int CurveCount => _curves.Count;

    internal JointCurve GetCurve(int index) => _curves[index];

    internal bool IsFrozen => _frozen;

    /// <summary>Called when a controller that plays this clip compiles: from then on the curves the animators index stay put.</summary>
    internal void Freeze() => _frozen = true;

    private int IndexOf(string path)
    {
        for (int i = 0; i < _curves.Count; i++)
        {
            if (_curves[i].Path == path)
                return i;
        }
        return -1;
    }

    private JointCurve CurveFor(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_frozen)
            throw new InvalidOperationException($"Clip '{Name}' is already played by a controller in use; key its curves before the first animator runs.");
        int i = IndexOf(path);
        if (i >= 0)
            return _curves[i];
        var curve = new JointCurve(path);
        _curves.Add(curve);
        return curve;
    }

    private T[] SortedCopy<T>(T[] keys, Func<T, float> time, string path)
    {
        if (keys == null || keys.Length == 0)
            throw new ArgumentException($"Clip '{Name}', joint '{path}': a curve needs at least one key.", nameof(keys));
        foreach (T k in keys)
        {
            if (!float.IsFinite(time(k)))
                throw new ArgumentException($"Clip '{Name}', joint '{path}': key time {time(k)} is not a finite number.", nameof(keys));
        }
        // A stable sort, so that keys of equal time keep their order and make a step.
        return keys.Select((k, i) => (k, i)).OrderBy(p => time(p.k)).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }
}

/// <summary>The keys of one joint in one clip, with the per-key slopes worked out once when they are set.</summary>
internal sealed class JointCurve
{
    private float[] _rotTimes = Array.Empty<float>();
    private Quaternion[] _rotValues = Array.Empty<Quaternion>();
    // Pace of the eased slerp at the start and at the end of each segment, relative to an even pace (1).
    private float[] _rotPaceIn = Array.Empty<float>();
    private float[] _rotPaceOut = Array.Empty<float>();
    // Arc of each segment and 1 / sin of it, so that a sample costs two sines rather than a full slerp.
    private float[] _rotArc = Array.Empty<float>();
    private float[] _rotInverseSine = Array.Empty<float>();
    private float[] _posTimes = Array.Empty<float>();
    private Vector3[] _posValues = Array.Empty<Vector3>();
    private Vector3[] _posTangents = Array.Empty<Vector3>(); // units per second at each key

    public JointCurve(string path)
    {
        Path = path;
    }

    public string Path { get; }
    public bool HasRotation => _rotTimes.Length > 0;
    public bool HasPosition => _posTimes.Length > 0;

    public void SetRotations(RotationKey[] keys, bool looping, float length)
    {
        int n = keys.Length;
        var times = new float[n];
        var values = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            times[i] = keys[i].Time;
            Quaternion q = Quaternion.Normalize(keys[i].Rotation);
            // Neighbouring keys on the same hemisphere, so that differences between them measure the turn.
            if (i > 0 && Quaternion.Dot(values[i - 1], q) < 0f)
                q = -q;
            values[i] = q;
        }

        bool closed = IsClosedLoop(times, looping, length);
        var tangents = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            if (!Neighbours(times, i, closed, length, out int prev, out float prevTime, out int next, out float nextTime))
                continue; // an open end: the motion eases in or out there
            Vector4 a = AsVector(values[prev]);
            Vector4 b = AsVector(values[next]);
            Vector4 here = AsVector(values[i]);
            if (Vector4.Dot(a, here) < 0f)
                a = -a;
            if (Vector4.Dot(b, here) < 0f)
                b = -b;
            float span = nextTime - prevTime;
            tangents[i] = span > 1e-6f ? (b - a) / span : Vector4.Zero;
        }

        var paceIn = new float[Math.Max(n - 1, 0)];
        var paceOut = new float[Math.Max(n - 1, 0)];
        var arc = new float[Math.Max(n - 1, 0)];
        var inverseSine = new float[Math.Max(n - 1, 0)];
        for (int i = 0; i < n - 1; i++)
        {
            float cos = Math.Clamp(Quaternion.Dot(values[i], values[i + 1]), -1f, 1f); // >= 0: keys are on one hemisphere
            arc[i] = MathF.Acos(cos);
            inverseSine[i] = arc[i] > 1e-4f ? 1f / MathF.Sin(arc[i]) : 0f;
            Vector4 chord = AsVector(values[i + 1]) - AsVector(values[i]);
            float chord2 = chord.LengthSquared();
            float dt = times[i + 1] - times[i];
            if (chord2 < 1e-12f || dt <= 0f)
            {
                paceIn[i] = paceOut[i] = 1f;
                continue;
            }
            // The neighbours' tangent projected on this segment's chord; capped to [0, 3] so the pace never runs
            // backwards nor overshoots the next key (a cubic with end slopes in that range is monotone).
            paceIn[i] = Math.Clamp(Vector4.Dot(tangents[i], chord) * dt / chord2, 0f, 3f);
            paceOut[i] = Math.Clamp(Vector4.Dot(tangents[i + 1], chord) * dt / chord2, 0f, 3f);
        }

        _rotTimes = times;
        _rotValues = values;
        _rotPaceIn = paceIn;
        _rotPaceOut = paceOut;
        _rotArc = arc;
        _rotInverseSine = inverseSine;
    }

    public void SetPositions(PositionKey[] keys, bool looping, float length)
    {
        int n = keys.Length;
        var times = new float[n];
        var values = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            times[i] = keys[i].Time;
            values[i] = keys[i].Position;
        }
        bool closed = IsClosedLoop(times, looping, length);
        var tangents = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            if (!Neighbours(times, i, closed, length, out int prev, out float prevTime, out int next, out float nextTime))
                continue;
            float span = nextTime - prevTime;
            tangents[i] = span > 1e-6f ? (values[next] - values[prev]) / span : Vector3.Zero;
        }
        _posTimes = times;
        _posValues = values;
        _posTangents = tangents;
    }

    public Quaternion SampleRotation(float time)
    {
        float[] times = _rotTimes;
        int i = Segment(times, time);
        if (i < 0)
            return _rotValues[0];
        if (i >= times.Length - 1)
            return _rotValues[^1];
        float dt = times[i + 1] - times[i];
        float s = (time - times[i]) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float a = _rotPaceIn[i];
        float b = _rotPaceOut[i];
        // Cubic Hermite from 0 to 1 with end slopes a and b: the eased fraction of the arc covered.
        float f = (3f * s2 - 2f * s3) + a * (s3 - 2f * s2 + s) + b * (s3 - s2);

        // Slerp by fraction f of the segment's arc.
        Quaternion q0 = _rotValues[i], q1 = _rotValues[i + 1];
        float arc = _rotArc[i];
        if (arc <= 1e-4f)
            return Quaternion.Normalize(Quaternion.Lerp(q0, q1, f));
        float inverseSine = _rotInverseSine[i];
        float w0 = MathF.Sin((1f - f) * arc) * inverseSine;
        float w1 = MathF.Sin(f * arc) * inverseSine;
        return new Quaternion(
            w0 * q0.X + w1 * q1.X,
            w0 * q0.Y + w1 * q1.Y,
            w0 * q0.Z + w1 * q1.Z,
            w0 * q0.W + w1 * q1.W);
    }

    public Vector3 SamplePosition(float time)
    {
        float[] times = _posTimes;
        int i = Segment(times, time);
        if (i < 0)
            return _posValues[0];
        if (i >= times.Length - 1)
            return _posValues[^1];
        float dt = times[i + 1] - times[i];
        float s = (time - times[i]) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = 3f * s2 - 2f * s3;
        float h11 = s3 - s2;
        return h00 * _posValues[i] + h10 * dt * _posTangents[i] + h01 * _posValues[i + 1] + h11 * dt * _posTangents[i + 1];
    }

    /// <summary>The last key at or before <paramref name="time"/>: -1 before the first, n-1 at or after the last.</summary>
    private static int Segment(float[] times, float time)
    {
        int n = times.Length;
        if (n == 0 || time < times[0])
            return -1;
        if (time >= times[n - 1])
            return n - 1;
        int lo = 0, hi = n - 1; // times[lo] <= time < times[hi]
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }
        return lo;
    }

    private static bool IsClosedLoop(float[] times, bool looping, float length)
        => looping && times.Length >= 2 && times[0] <= 1e-5f && times[^1] >= length - 1e-5f;

    /// <summary>The keys before and after key <paramref name="i"/> (across the wrap of a closed loop); false at an open end.</summary>
    private static bool Neighbours(float[] times, int i, bool closed, float length, out int prev, out float prevTime, out int next, out float nextTime)
    {
        int n = times.Length;
        prev = i - 1;
        next = i + 1;
        prevTime = prev >= 0 ? times[prev] : 0f;
        nextTime = next < n ? times[next] : 0f;
        if (prev < 0 || next >= n)
        {
            if (!closed || n < 2)
                return false;
            // The first and the last key are the same moment of the loop: both take the wrapped neighbours.
            prev = n - 2;
            next = 1;
            prevTime = i == 0 ? times[n - 2] - length : times[n - 2];
            nextTime = i == 0 ? times[1] : times[1] + length;
        }
        return true;
    }

    private static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
