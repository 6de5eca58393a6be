namespace Wildborn.Desktop.Tests;

/// <summary>Tests that run the game's framework, whose bus and registry are class-wide: one at a time.</summary>
[CollectionDefinition("Framework statics", DisableParallelization = true)]
public sealed class FrameworkStaticsCollection
{
}
