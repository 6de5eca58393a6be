/*
 * Clears the framework's static state when a BattleRig is built or disposed.
 */
using Wildborn.Game;

namespace Wildborn.Benchmarks;

internal sealed partial class BattleRig
{
    static partial void ResetStatics()
    {
        MainFacade.ResetForTests();
        PlayerDataManager.ResetForTests();
    }
}
