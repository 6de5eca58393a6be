namespace Wildborn.Engine;

/// <summary>Settings of one engine instance, given by the host.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of <see cref="GameEngine.Random"/>.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Folder of the persistent store and the log file; null for no store (pure logic tests).</summary>
    public string? DataFolder { get; init; }

    public IInputSource? Input { get; init; }
    public IRenderer? Renderer { get; init; }

    /// <summary>Rethrow an exception from a component's hook instead of logging it and going on (for tests).</summary>
    public bool RethrowHookFaults { get; init; }
}
