namespace Wildborn.Engine;

/// <summary>Common base of scene objects and components: something the engine can destroy.</summary>
/// <remarks>
/// Destruction is two-step. <see cref="Scene.Destroy(EngineObject?)"/> marks the object at once, so from that call on it
/// reads as absent through <see cref="Alive.IsAlive"/> and gets no more per-frame hooks; its hidden and destroyed hooks
/// run and it leaves the hierarchy in the deferred-destruction phase at the very end of the frame.
/// </remarks>
public abstract class EngineObject
{
    /// <summary>True once destruction has been requested (the object may still be in the hierarchy until the frame ends).</summary>
    public bool IsDestroyed { get; internal set; }
}
