using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Everything the game loads: the resource catalog's entries and the scene at start-up.</summary>
public static class GameContent
{
    /// <summary>Registers the game's resources in <paramref name="engine"/>'s catalog and builds the start-up scene.</summary>
    public static void Install(GameEngine engine)
    {
        SoundCatalog.Register(engine.Resources);
        AnimalContent.Register(engine);
        UiContent.Register(engine.Resources);
        GameScene.Build(engine.Scene, Map);
    }

    /// <summary>The map's ground, shared by the scene and anything that needs a height (built once per process).</summary>
    public static MapTerrain Map => LazyMap.Value;

    private static readonly Lazy<MapTerrain> LazyMap = new(() => new MapTerrain());
}
