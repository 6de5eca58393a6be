using Wildborn.Game;

namespace Wildborn.Benchmarks;

internal sealed partial class BattleRig
{
    static partial void ResetStatics()
    {
        MainFacade.ResetForTests();
        PlayerDataManager.ResetForTests();
        // The last rig's prompt outlives its engine and would stay the one the game's code reaches.
        UIAdPanelScirpt.Instance = null;
    }
}
