using System.Text;
using Wildborn.Engine;

namespace Wildborn.Scenarios;

/// <summary>
/// A scenario as a list of steps (do something, wait until something holds, check something), run in order on one
/// headless world. A failing step names itself, the steps before it and the game time, so a broken scenario reads like a story.
/// </summary>
/// <remarks>
/// The steps are a <see cref="Scenario"/>'s waits, driven by the <see cref="ScenarioRunner"/>'s loop, but the scenario
/// does not take the engine's input: the test's own scripted input stays what the game hears.
/// </remarks>
/// <example>
/// <code>
/// new Steps(host, frameSeconds)
///     .Do("start a run", () => game.gameState = GameState.GameInit)
///     .WaitUntil("the battle begins", () => game.gameState == GameState.Battle, seconds: 20)
///     .Check("15 enemies were dropped in", () => Assert.Equal(15, parent.ChildCount))
///     .Run();
/// </code>
/// </example>
public sealed class Steps
{
    private readonly HeadlessHost _host;
    private readonly float _frame;
    private readonly List<Step> _steps = new();

    /// <param name="frameSeconds">The length of every frame the steps run.</param>
    public Steps(HeadlessHost host, float frameSeconds)
    {
        _host = host;
        _frame = frameSeconds;
    }

    /// <summary>Does <paramref name="action"/> between two frames.</summary>
    public Steps Do(string what, Action action)
    {
        _steps.Add(new Step("do", what, action, null, 0));
        return this;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails when it has not within <paramref name="seconds"/> of frames.</summary>
    public Steps WaitUntil(string what, Func<bool> condition, double seconds)
    {
        _steps.Add(new Step("wait until", what, null, condition, seconds));
        return this;
    }

    /// <summary>Steps frames for <paramref name="seconds"/> (of real frame time; game time runs slower under a time scale below 1).</summary>
    public Steps Wait(string what, double seconds)
    {
        _steps.Add(new Step("wait", what, null, null, seconds));
        return this;
    }

    /// <summary>Checks with assertions; a failed assertion fails the step.</summary>
    public Steps Check(string what, Action check)
    {
        _steps.Add(new Step("check", what, check, null, 0));
        return this;
    }

    public void Run()
    {
        var script = new Script(this);
        var runner = new ScenarioRunner(script, _host.Engine);
        try
        {
            runner.Drive(() => _host.Step(_frame));
        }
        catch (Exception e)
        {
            throw script.Failed(e.Message, e);
        }
        if (runner.Failure != null)
            throw script.Failed(runner.Failure, null);
        if (!runner.Finished)
            throw script.Failed("the game quit before the steps had run", null);
    }

    private sealed record Step(string Kind, string What, Action? Act, Func<bool>? Until, double Seconds);

    private sealed class Script(Steps steps) : Scenario
    {
        private readonly StringBuilder _done = new();
        private Step? _current;

        public override string Name => "steps";

        public override IEnumerable<ScenarioWait> Run()
        {
            foreach (Step step in steps._steps)
            {
                _current = step;
                if (step.Act != null)
                {
                    step.Act();
                }
                else if (step.Until != null)
                {
                    // A condition that already holds costs no frame.
                    if (!step.Until())
                        yield return ScenarioWait.For(step.Until, step.Seconds, $"it to happen within {step.Seconds} s");
                }
                else
                {
                    int frames = (int)Math.Round(step.Seconds / steps._frame);
                    if (frames > 0)
                        yield return ScenarioWait.ForFrames(frames);
                }
                _done.Append("  ").Append(step.Kind).Append(' ').Append(step.What).Append('\n');
            }
            _current = null;
        }

        public Exception Failed(string why, Exception? inner) => new StepFailed(
            $"Step failed at game time {steps._host.Engine.Time.Time:0.###} s: {_current?.Kind} {_current?.What}\n  {why}\nSteps done before it:\n{_done}", inner);
    }

    private sealed class StepFailed(string message, Exception? inner) : Exception(message, inner);
}
