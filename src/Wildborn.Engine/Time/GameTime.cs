namespace Wildborn.Engine;

/// <summary>The engine's clock. Only the host advances it; nothing in the engine or the game reads the wall clock.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _frameDelta;
    private double _physicsAccumulator;

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Cap on one frame's delta in seconds: a hitch slows the game down instead of making it jump.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Cap on physics steps per frame; leftover time is dropped rather than carried into a spiral.</summary>
    public int MaximumStepsPerFrame { get; set; } = 5;

    /// <summary>Multiplier of game time: 0 stops it (pause), 1 is real time. Negative and non-finite values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds of this frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Seconds of this frame in real time (after the cap), unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started, at the start of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the engine started (sum of capped frame deltas).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of game time covered by the physics steps taken so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while end-of-frame routines run.</summary>
    internal bool InEndOfFramePhase { get; set; }

    /// <summary>True while the per-physics-step hooks and the physics world run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Starts a frame of <paramref name="unscaledDelta"/> real seconds and returns how many physics steps it takes.</summary>
    internal int BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        UnscaledDeltaTime = Math.Min(unscaledDelta, MaximumDeltaTime);
        _frameDelta = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += _frameDelta;
        FrameCount++;

        _physicsAccumulator += _frameDelta;
        int steps = 0;
        while (_physicsAccumulator >= FixedDeltaTime - 1e-7 && steps < MaximumStepsPerFrame)
        {
            _physicsAccumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaximumStepsPerFrame && _physicsAccumulator > FixedDeltaTime)
            _physicsAccumulator = 0;
        if (_physicsAccumulator < 0)
            _physicsAccumulator = 0;
        return steps;
    }

    internal void AdvanceFixedTime() => FixedTime += FixedDeltaTime;
}
