namespace Wildborn.Content;

/// <summary>One step of a clip cycle: what to set on the animator, and how long to watch it.</summary>
/// <param name="Seconds">How long the step lasts.</param>
/// <param name="Trigger">A trigger to set as the step begins, or null.</param>
/// <param name="Forward">A value for the float "Forwad" as the step begins, or null to leave it.</param>
/// <param name="Restart">A state to jump back to as the step begins (a carcass gets up only this way), or null.</param>
public readonly record struct CycleStep(float Seconds, string? Trigger = null, float? Forward = null, string? Restart = null);
