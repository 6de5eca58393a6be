namespace Wildborn.Engine;

/// <summary>What draws the scene each frame. The desktop backend implements it; the headless host has none.</summary>
public interface IRenderer
{
    /// <summary>Draws one frame of <paramref name="engine"/>'s scene; called in the drawing phase.</summary>
    void Render(GameEngine engine);
}
