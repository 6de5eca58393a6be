namespace Wildborn.Engine;

/// <summary>Runs an engine without a window: frames of an exact delta, for tests and benchmarks.</summary>
public sealed class HeadlessHost : IDisposable
{
    /// <param name="options">The engine's seed, data folder, input and renderer.</param>
    /// <param name="isolateHookFaults">Log a component's exception and go on, as the game does; by default a fault
    /// in a test's hook is the test's failure, thrown at the line that threw.</param>
    public HeadlessHost(EngineOptions? options = null, bool isolateHookFaults = false)
    {
        Input = options?.Input as ScriptedInput ?? new ScriptedInput();
        var opts = new EngineOptions
        {
            Seed = options?.Seed ?? 1,
            DataFolder = options?.DataFolder,
            Input = Input,
            Renderer = options?.Renderer,
            RethrowHookFaults = !isolateHookFaults,
        };
        Engine = new GameEngine(opts);
    }

    public GameEngine Engine { get; }

    /// <summary>The scripted input the engine polls.</summary>
    public ScriptedInput Input { get; }

    public Scene Scene => Engine.Scene;

    /// <summary>Steps one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt = 1f / 60f) => Engine.RunFrame(dt);

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !Engine.HasShutDown; i++)
            Engine.RunFrame(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(double seconds, float dt = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / dt);
        StepFrames(frames, dt);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Engine.RunFrame(dt);
        }
        return condition();
    }

    public void Dispose() => Engine.Shutdown();
}
