using System.Text;

namespace Wildborn.Scenarios;

/// <summary>
/// A scenario as a list of steps (do something, wait until something holds, check something), run in order on one
/// world. A failing step names itself, the steps before it and the game time, so a broken scenario reads like a story.
/// </summary>
/// <example>
/// <code>
/// new Steps(world)
///     .Do("start a run", () => game.gameState = GameState.GameInit)
///     .WaitUntil("the battle begins", () => game.gameState == GameState.Battle, seconds: 20)
///     .Check("15 enemies were dropped in", () => Assert.Equal(15, parent.ChildCount))
///     .Run();
/// </code>
/// </example>
public sealed class Steps
{
    private readonly RunWorld _world;
    private readonly List<(string Kind, string What, Action Run)> _steps = new();

    public Steps(RunWorld world)
    {
        _world = world;
    }

    /// <summary>Does <paramref name="action"/> between two frames.</summary>
    public Steps Do(string what, Action action)
    {
        _steps.Add(("do", what, action));
        return this;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails when it has not within <paramref name="seconds"/> of frames.</summary>
    public Steps WaitUntil(string what, Func<bool> condition, double seconds)
    {
        _steps.Add(("wait until", what, () =>
        {
            if (!_world.StepUntil(condition, seconds))
                throw new StepFailed($"it did not happen within {seconds} s");
        }));
        return this;
    }

    /// <summary>Steps frames for <paramref name="seconds"/> (of real frame time; game time runs slower under a time scale below 1).</summary>
    public Steps Wait(string what, double seconds)
    {
        _steps.Add(("wait", what, () => _world.Advance(seconds)));
        return this;
    }

    /// <summary>Checks with assertions; a failed assertion fails the step.</summary>
    public Steps Check(string what, Action check)
    {
        _steps.Add(("check", what, check));
        return this;
    }

    public void Run()
    {
        var done = new StringBuilder();
        foreach ((string kind, string what, Action run) in _steps)
        {
            try
            {
                run();
            }
            catch (Exception e)
            {
                throw new StepFailed(
                    $"Step failed at game time {_world.GameTime:0.###} s: {kind} {what}\n  {e.Message}\nSteps done before it:\n{done}", e);
            }
            done.Append("  ").Append(kind).Append(' ').Append(what).Append('\n');
        }
    }

    private sealed class StepFailed : Exception
    {
        public StepFailed(string message, Exception? inner = null)
            : base(message, inner)
        {
        }
    }
}
