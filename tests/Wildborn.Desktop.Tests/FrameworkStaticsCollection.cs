namespace Wildborn.Desktop.Tests;

/// <summary>Tests that run the game's framework, whose bus and registry are class-wide: one at a time.</summary>
[CollectionDefinition("Framework statics", DisableParallelization = true)]
public sealed class FrameworkStaticsCollection
{
}

/// <summary>The game's class-wide state (bus, registry, the data manager's and the prompt's instances), cleared between tests of one process.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        Game.MainFacade.ResetForTests();
        Game.PlayerDataManager.ResetForTests();
        Game.UIAdPanelScirpt.Instance = null;
    }
}
