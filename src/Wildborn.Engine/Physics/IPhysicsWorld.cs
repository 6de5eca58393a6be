namespace Wildborn.Engine;

/// <summary>The physics world the engine steps at a fixed rate; contact events are raised from inside <see cref="Step"/>.</summary>
public interface IPhysicsWorld
{
    /// <summary>Advances the world by <paramref name="dt"/> seconds: reads moved transforms, integrates, writes poses back, reports contacts.</summary>
    void Step(float dt);
}
