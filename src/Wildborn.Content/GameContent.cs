using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Everything the game loads: the resource catalog's entries and the scene at start-up.</summary>
public static class GameContent
{
    /// <summary>Registers the game's resources in <paramref name="engine"/>'s catalog and builds the start-up scene.</summary>
    public static void Install(GameEngine engine)
    {
        GameScene.Build(engine.Scene);
    }
}
