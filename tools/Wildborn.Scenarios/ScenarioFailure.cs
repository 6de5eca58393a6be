namespace Wildborn.Scenarios;

/// <summary>A scenario step that did not go as a player would expect.</summary>
public sealed class ScenarioFailure(string message) : Exception(message);
