using Wildborn.Engine;

namespace Wildborn.Scenarios;

/// <summary>Steps a scenario frame by frame: before each frame it lets the scenario act, and it reports its end.</summary>
public sealed class ScenarioRunner : IInputSource
{
    private readonly Scenario _scenario;
    private readonly GameEngine _engine;
    private readonly IEnumerator<ScenarioWait> _steps;
    private int _framesLeft;
    private Func<bool>? _until;
    private double _deadline;
    private string? _what;

    private readonly IInputSource? _devices;

    /// <param name="devices">What the game hears instead of the script when the scenario only watches.</param>
    public ScenarioRunner(Scenario scenario, GameEngine engine, IInputSource? devices = null)
    {
        _scenario = scenario;
        _devices = devices;
        _engine = engine;
        scenario.Attach(engine);
        _steps = scenario.Run().GetEnumerator();
    }

    /// <summary>Whether the scenario has ended (passed or failed).</summary>
    public bool Finished { get; private set; }

    /// <summary>Why it failed; null while running or after a pass.</summary>
    public string? Failure { get; private set; }

    /// <summary>Steps taken so far, for the log.</summary>
    public int StepCount { get; private set; }

    /// <summary>Lets the scenario act before a frame. Returns a screenshot name when the scenario wants this frame kept.</summary>
    private string? BeforeFrame()
    {
        if (Finished)
            return null;
        if (_framesLeft > 0 && --_framesLeft > 0)
            return null;
        if (_until != null)
        {
            if (!_until())
            {
                if (_engine.Time.UnscaledTime <= _deadline)
                    return null;
                Fail($"timed out waiting for {_what}");
                return null;
            }
            _until = null;
        }
        try
        {
            if (!_steps.MoveNext())
            {
                Finished = true;
                Log.Info($"Scenario '{_scenario.Name}': passed after {StepCount} steps.");
                return null;
            }
        }
        catch (ScenarioFailure e)
        {
            Fail(e.Message);
            return null;
        }
        StepCount++;
        ScenarioWait wait = _steps.Current;
        _framesLeft = wait.Frames;
        if (wait.Until != null)
        {
            _until = wait.Until;
            _deadline = _engine.Time.UnscaledTime + wait.Timeout;
            _what = wait.What;
        }
        if (wait.Screenshot != null)
            Log.Info($"Scenario '{_scenario.Name}': {wait.Screenshot}.");
        return wait.Screenshot;
    }

    /// <summary>
    /// The turn of the driving loop before each frame: false once the scenario has ended, or the game has quit (then
    /// what is left of its waits is let run out without frames, so a script whose last steps wait for the quit passes).
    /// </summary>
    /// <param name="screenshot">The name of the picture the scenario wants of this frame, or null.</param>
    public bool Next(out string? screenshot)
    {
        screenshot = null;
        if (_engine.QuitRequested)
        {
            FinishAfterQuit();
            return false;
        }
        if (Finished)
            return false;
        screenshot = BeforeFrame();
        return true;
    }

    /// <summary>The headless driving loop: <paramref name="step"/> runs one frame, until the scenario ends, the game quits or <paramref name="maxFrames"/> have run.</summary>
    public void Drive(Action step, int maxFrames = int.MaxValue)
    {
        for (int frame = 0; frame < maxFrames && Next(out _); frame++)
            step();
    }

    private void FinishAfterQuit()
    {
        for (int i = 0; i < 64 && !Finished; i++)
            BeforeFrame();
    }

    private void Fail(string why)
    {
        Finished = true;
        Failure = why;
        Log.Error($"Scenario '{_scenario.Name}': failed at step {StepCount}: {why}.");
    }

    void IInputSource.Poll(InputFrame frame, long frameNumber)
    {
        if (_scenario.HearsDevices)
            _devices?.Poll(frame, frameNumber);
        else
            _scenario.Held.CopyTo(frame);
    }
}
