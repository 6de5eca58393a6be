using Wildborn.Engine;

namespace Wildborn.DevRunner;

/// <summary>The runner's hand in the desktop host: a test scene in place of the game, a scripted player at the input, or both.</summary>
internal sealed class DevDriver(DevOptions options) : IHostDriver
{
    private GameEngine? _engine;
    private ScenarioRunner? _runner;
    private int _shots;

    public Action<GameEngine>? Scene => options.TestScene is { } name
        ? engine =>
        {
            Log.Info($"Host: test scene '{name}'.");
            TestScenes.Build(name, engine);
        }
        : null;

    public void Attach(GameEngine engine, IInputSource devices)
    {
        _engine = engine;
        if (options.Scenario == null)
            return;
        _runner = new ScenarioRunner(Scenarios.Create(options.Scenario), engine, devices);
        engine.InputSource = _runner;
        Log.Info($"Host: scenario '{options.Scenario}' drives the input.");
    }

    public bool BeforeFrame(out string? screenshot)
    {
        screenshot = null;
        if (_runner == null)
            return true;
        if (!_runner.Next(out string? shot))
        {
            if (_engine is { QuitRequested: false })
                Log.Info(_runner.Failure == null ? "Host: scenario passed; quitting." : "Host: scenario failed; quitting.");
            return false;
        }
        if (shot != null && options.ScenarioOutput != null)
            screenshot = Path.Combine(options.ScenarioOutput, FileName(shot));
        return true;
    }

    public int ExitCode => _runner is { Failure: not null } ? 2 : 0;

    /// <summary>"03-battle.png" for the third shot called "battle": numbered so the folder lists in order.</summary>
    private string FileName(string shot)
    {
        var name = new System.Text.StringBuilder();
        foreach (char c in shot)
            name.Append(char.IsAsciiLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-');
        return $"{++_shots:D2}-{name}.png";
    }
}
