namespace Wildborn.Engine;

/// <summary>Base of every behaviour attached to a scene object (being written).</summary>
public abstract class Component
{
}
