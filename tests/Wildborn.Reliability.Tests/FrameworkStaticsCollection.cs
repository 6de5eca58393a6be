namespace Wildborn.Reliability.Tests;

/// <summary>Tests that start the game's framework (its facade and bus are class-wide) run one at a time.</summary>
[CollectionDefinition("Framework statics", DisableParallelization = true)]
public sealed class FrameworkStaticsCollection
{
}
