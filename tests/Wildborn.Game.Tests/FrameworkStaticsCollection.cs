namespace Wildborn.Game.Tests;

/// <summary>
/// Tests that touch the framework's process-wide singletons (the bus, the facade) run in this
/// collection, one at a time, so that each can start from a clean bus.
/// </summary>
[CollectionDefinition("Framework statics", DisableParallelization = true)]
public sealed class FrameworkStaticsCollection
{
}
