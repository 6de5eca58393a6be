using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>What a developer's runner adds to the desktop host: a scene of its own in place of the game, and a hand in every frame.</summary>
/// <remarks>The shipped game runs without one; the scenes and scripted players live in the runner.</remarks>
public interface IHostDriver
{
    /// <summary>Builds a scene of the driver's own in place of the game's content and the host's screens; null plays the game.</summary>
    Action<GameEngine>? Scene { get; }

    /// <summary>Called once the scene is in and the camera placed, before the host's screens go in, so that they stand between whatever then feeds the engine's input and the game.</summary>
    /// <param name="devices">The window's own input.</param>
    void Attach(GameEngine engine, IInputSource devices);

    /// <summary>Called before each frame; false ends the loop.</summary>
    /// <param name="screenshot">A file this frame is to be saved to, or null.</param>
    bool BeforeFrame(out string? screenshot);

    /// <summary>The process's exit code once the loop has ended: 0 for a pass.</summary>
    int ExitCode { get; }
}
