using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Testing;

/// <summary>The game's own world in a headless engine, for the tests and benchmarks that need the real map, animals, sounds and interface.</summary>
/// <remarks>
/// Built as the desktop host builds it: the game's class-wide state reset, then the content installed, which names the
/// layers and places the player on the first spawn point. Nothing has run yet: the first frame starts the framework
/// into the main menu. The caller disposes the host and calls <see cref="GameStatics.Reset"/> after it.
/// </remarks>
internal static class ContentWorld
{
    public static HeadlessHost Open(EngineOptions? options = null)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(options);
        GameContent.Install(host.Engine);
        return host;
    }
}
