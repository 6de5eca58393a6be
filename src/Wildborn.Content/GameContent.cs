using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>Everything the game loads: the resource catalog's entries and the scene at start-up.</summary>
public static class GameContent
{
    /// <summary>Registers the game's resources in <paramref name="engine"/>'s catalog and builds the start-up scene.</summary>
    /// <remarks>
    /// The map's meshes and ground are made on the thread pool meanwhile, each part as soon as the map's heights are
    /// there. Touches nothing but <paramref name="engine"/>: a host may run it on another thread while it opens its
    /// window, as long as it leaves the engine alone until it returns.
    /// </remarks>
    public static void Install(GameEngine engine) => Begin().Into(engine);

    /// <summary>Starts the map's part of the install, which needs no engine, so that it runs while the engine is made.</summary>
    public static Installation Begin()
    {
        // The first frame reads the player's record; the serializer's first use is better paid on the pool now.
        _ = Task.Run(Json.Prepare<PlayerData>);
        return new(MapContent.Start(() => Map));
    }

    /// <summary>An install whose map is being made: <see cref="Into"/> puts it into an engine, once.</summary>
    public sealed class Installation
    {
        private MapContent? _map;

        internal Installation(MapContent map) => _map = map;

        /// <summary>As <see cref="Install"/>, on the map begun with this install.</summary>
        public void Into(GameEngine engine)
        {
            MapContent map = Interlocked.Exchange(ref _map, null) ?? throw new InvalidOperationException("This install has been put into an engine already.");
            // Before the engine runs a frame, on whichever thread installs: nothing reads a layer's name until then.
            GameLayers.Name();
            SoundCatalog.Register(engine.Resources);
            AnimalContent.Register(engine);
            BuildAhead(engine.Resources);
            UiContent.Register(engine.Resources);
            GameScene.Build(engine.Scene, map);
        }
    }

    /// <summary>Builds the templates the start-up scene instantiates on the pool, while the ground goes into the physics world.</summary>
    /// <remarks>A template is a detached tree: building one runs no hook and touches no engine, so it may run on any thread.</remarks>
    private static void BuildAhead(ResourceCatalog resources)
    {
        Ahead(PlayerTemplate.Path, PlayerTemplate.Build);
        foreach (WildSpecies species in WildAnimals.All)
        {
            if (GameScene.FirstRunSpecies.Contains(species.Name))
                Ahead(EnemyTemplates.PathOf(species), () => EnemyTemplates.Build(species));
        }

        void Ahead(string path, Func<Template> build)
        {
            Task<Template> built = Task.Run(build);
            resources.Register(path, () => built.GetAwaiter().GetResult());
        }
    }

    /// <summary>The map's ground, shared by the scene and anything that needs a height (built once per process).</summary>
    public static MapTerrain Map => LazyMap.Value;

    private static readonly Lazy<MapTerrain> LazyMap = new(() => new MapTerrain());
}
