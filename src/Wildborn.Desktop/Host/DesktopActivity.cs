using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Host;

/// <summary>The desktop's answer to the game's host calls: no advertisements, a short wait for rewards, its own pages.</summary>
/// <remarks>
/// Called by the game on the main thread, in the middle of a frame. Nothing here blocks: a call opens a screen or
/// starts the wait and returns, and the reward arrives later from <see cref="HostScreens"/>' update.
/// </remarks>
public sealed class DesktopActivity : IHostActivity
{
    private readonly GameEngine _engine;
    private readonly HostInputGate _gate;
    private readonly string _dataFolder;
    private readonly string _noticesPath;
    private readonly Func<IHostActivity?> _current;
    private HostScreens? _screens;

    private DesktopActivity(GameEngine engine, HostInputGate gate, string dataFolder, string noticesPath)
    {
        _engine = engine;
        _gate = gate;
        _dataFolder = dataFolder;
        _noticesPath = noticesPath;
        _current = () => this;
    }

    /// <summary>
    /// Puts the desktop host behind the game's ad bridge for <paramref name="engine"/>, whose files live in
    /// <paramref name="dataFolder"/>, and puts its input gate between the engine and its input source.
    /// </summary>
    public static DesktopActivity Install(GameEngine engine, string dataFolder)
    {
        var gate = new HostInputGate(engine.InputSource);
        engine.InputSource = gate;
        string notices = Path.Combine(AppContext.BaseDirectory, HostTexts.NoticesFileName);
        if (!File.Exists(notices))
            Log.Warning($"Host: '{notices}' is missing; the page about the game points at it all the same.");
        var activity = new DesktopActivity(engine, gate, Path.GetFullPath(dataFolder), notices);
        activity._screens = HostScreens.Create(engine.Scene, gate, activity._dataFolder, notices);
        AdvertisingSystem.CurrentActivity = activity._current;
        return activity;
    }

    /// <summary>The screens, made again should the scene have lost them.</summary>
    public HostScreens Screens
    {
        get
        {
            if (!_screens.IsAlive())
            {
                _gate.Holding = false;
                _screens = HostScreens.Create(_engine.Scene, _gate, _dataFolder, _noticesPath);
            }
            return _screens!;
        }
    }

    /// <summary>Takes the host away from the bridge again, if it is still this one.</summary>
    public void Uninstall()
    {
        if (AdvertisingSystem.CurrentActivity == _current)
            AdvertisingSystem.CurrentActivity = null;
        _gate.Holding = false;
    }

    public void Call(string method, object[] args)
    {
        switch (method)
        {
            case "ADShowAward":
                if (args.Length == 1 && args[0] is string { Length: > 0 } award)
                    Screens.ShowReward(award);
                else
                    Log.Warning($"Host: ADShowAward wants one award name, got {args.Length} argument(s); no reward.");
                break;
            case "YinSiZhengCe":
                Screens.ShowPrivacy();
                break;
            case "MoreExciting":
                Screens.ShowAbout();
                break;
            case "ADShowTable":
            case "ADShowSceneNative":
            case "ADShowNative":
            case "ShowCpVideoAd":
            case "ADShowQuit":
            case "ADShowMobileType":
                Log.Info($"Host: {method}: the desktop shows no advertisements.");
                break;
            default:
                Log.Warning($"Host: no method '{method}'; ignored.");
                break;
        }
    }
}
