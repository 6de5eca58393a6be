/*
 * Tells ScenarioRunner when to resume the script that yielded it: after a number of frames, or
 * once a polled condition holds.
 */
namespace Wildborn.Scenarios;

/// <summary>What a scenario waits for before its next step.</summary>
public readonly struct ScenarioWait
{
    private ScenarioWait(int frames, Func<bool>? until, double timeout, string? what, string? screenshot)
    {
        Frames = frames;
        Until = until;
        Timeout = timeout;
        What = what;
        Screenshot = screenshot;
    }

    public int Frames { get; }
    public Func<bool>? Until { get; }
    public double Timeout { get; }
    public string? What { get; }
    public string? Screenshot { get; }

    /// <summary>
    /// Zero or a negative count becomes 1; with 3, three frames run before the script resumes.
    /// </summary>
    public static ScenarioWait ForFrames(int frames) => new(Math.Max(1, frames), null, 0, null, null);

    /// <summary>
    /// The runner first polls the condition one frame later, and past the timeout, in unscaled
    /// engine time, it fails only if the condition is still false.
    /// </summary>
    public static ScenarioWait For(Func<bool> until, double timeoutSeconds, string what) => new(0, until, timeoutSeconds, what, null);

    /// <summary>
    /// The name goes to the driving loop for the frame about to run, and the script resumes after
    /// that frame.
    /// </summary>
    public static ScenarioWait Shot(string name) => new(1, null, 0, null, name);
}
