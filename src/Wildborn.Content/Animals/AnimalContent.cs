using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Registers the animals' templates: the player under "Prefab/Player", each wild species under "Prefab/Enemy/&lt;Name&gt;".</summary>
public static class AnimalContent
{
    /// <summary>Registers every animal template in <paramref name="engine"/>'s catalog; each is built on its first load.</summary>
    /// <remarks>Templates are built per engine: the game adds events to the player's clips, which must not leak into another run.</remarks>
    public static void Register(GameEngine engine)
    {
        engine.Resources.Register<Template>(PlayerTemplate.Path, PlayerTemplate.Build);
        foreach (WildSpecies species in WildAnimals.All)
            engine.Resources.Register<Template>(EnemyTemplates.PathOf(species), () => EnemyTemplates.Build(species));
    }
}
