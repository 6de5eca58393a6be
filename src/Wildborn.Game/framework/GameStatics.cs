namespace Wildborn.Game;

/// <summary>All of the game's class-wide state: the bus, the registry and its host object, the facade, the instances reached without the registry, the chosen start, the host bridge and the sound catalogue.</summary>
/// <remarks>
/// The game keeps these for the life of the process and assumes one game in it. A process that starts the game more
/// than once (tests, benchmarks) calls <see cref="Reset"/> before each start and after each end, and gets the state a
/// fresh process has. A class-wide field added to the game belongs here; a test fails on one left out.
/// </remarks>
public static class GameStatics
{
    /// <summary>Forgets every class-wide field of the game, as if the process had just started. Main thread only.</summary>
    public static void Reset()
    {
        MainFacade.ResetForTests();
        PlayerDataManager.ResetForTests();
        AudioManager.ResetForTests();
        UIAdPanelScirpt.Instance = null;
        MainMenuView.IsNewGame = false;
        AdvertisingSystem.CurrentActivity = null;
        GameSettings.ResetForTests();
        Texts.ResetForTests();
    }
}
