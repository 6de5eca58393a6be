using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Host;

/// <summary>The host's own screens over the game: the reward wait, the privacy page and the page about the game.</summary>
/// <remarks>
/// <para>They lie on one canvas above every canvas of the game and, while one is up, take the pointer over the whole
/// window and the keyboard and pad through <see cref="HostInputGate"/>: to the game the host is simply in front.</para>
/// <para>The reward wait counts in unscaled time, because the prompt that asked for it has stopped game time. Its end
/// grants the reward from this component's update, on the main thread, as a phone's host calls back after a video.</para>
/// </remarks>
public sealed class HostScreens : Component
{
    /// <summary>Above the game's canvases, so the host's screens draw over them and take the pointer first.</summary>
    public const int CanvasOrder = 1000;

    /// <summary>How long the reward wait lasts, in real seconds.</summary>
    public const double RewardSeconds = 5.0;

    private HostInputGate? _gate;
    private RewardScreen _reward = null!;
    private double _rewardStart;
    private bool _rewardRunning;
    private GameObject? _focusBefore;
    private string _dataFolder = "";
    private string _noticesPath = "";

    /// <summary>Grants the reward at the end of the wait: the prompt's callback, unless a test puts something else here.</summary>
    internal Action Grant { get; set; } = () => UIAdPanelScirpt.Instance?.Call_back();

    internal HostPage Privacy { get; private set; } = null!;
    internal HostPage About { get; private set; } = null!;
    internal RewardScreen Reward => _reward;

    /// <summary>Whether the reward wait is running.</summary>
    public bool RewardRunning => _rewardRunning;

    /// <summary>Whether any host screen is up.</summary>
    public bool AnyOpen => _reward.IsOpen || Privacy.IsOpen || About.IsOpen;

    /// <summary>Makes the screens on a new object of <paramref name="scene"/>, all hidden.</summary>
    internal static HostScreens Create(Scene scene, HostInputGate? gate, string dataFolder, string noticesPath)
    {
        GameObject root = scene.CreateObject("DesktopHostScreens");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        HostScreens screens = root.AddComponent<HostScreens>();
        screens._gate = gate;
        screens._dataFolder = dataFolder;
        screens._noticesPath = noticesPath;
        // Child order is drawing order: the reward wait, built last, lies over a page should both be up.
        screens.Privacy = screens.MakePage("Privacy", TextKey.HostPrivacyTitle);
        screens.About = screens.MakePage("About", TextKey.HostAboutTitle);
        screens._reward = new RewardScreen(scene, root.Transform);
        return screens;
    }

    private HostPage MakePage(string name, string titleKey)
    {
        var page = new HostPage(GameObject.Scene!, Transform, name, titleKey);
        page.Closed += ClosePage;
        return page;
    }

    /// <summary>Starts the reward wait; while one runs, a second request changes nothing.</summary>
    public void ShowReward(string award)
    {
        if (_rewardRunning)
        {
            Log.Info($"Host: reward '{award}' asked for while one is on its way; it still comes once.");
            return;
        }
        Log.Info($"Host: reward '{award}' in {RewardSeconds:0} s (no advertisement on the desktop).");
        _rewardRunning = true;
        _rewardStart = Time.UnscaledTime;
        _reward.Show(0, RewardSeconds);
        _reward.Root.SetActive(true);
        UpdateHolding();
    }

    /// <summary>Opens the privacy page with what the game keeps on this machine and where.</summary>
    public void ShowPrivacy()
    {
        HostTexts.ShowPrivacy(Privacy.Body, _dataFolder, Engine.Store != null);
        Open(Privacy);
    }

    /// <summary>Opens the page about the game: version, makers and the licences of what ships with it.</summary>
    public void ShowAbout()
    {
        HostTexts.ShowAbout(About.Body, _noticesPath);
        Open(About);
    }

    private void Open(HostPage page)
    {
        HostPage other = page == Privacy ? About : Privacy;
        if (other.IsOpen)
            other.Root.SetActive(false);
        else if (!page.IsOpen)
            _focusBefore = Engine.UI.Focused;
        page.Root.SetActive(true);
        Engine.UI.Focused = page.CloseButton.GameObject;
        UpdateHolding();
        Log.Info($"Host: {page.Root.Name} page opened.");
    }

    private void ClosePage(HostPage page)
    {
        if (!page.IsOpen)
            return;
        page.Root.SetActive(false);
        if (Engine.UI.Focused == page.CloseButton.GameObject)
            Engine.UI.Focused = _focusBefore.IsAlive() ? _focusBefore : null;
        _focusBefore = null;
        UpdateHolding();
        Log.Info($"Host: {page.Root.Name} page closed.");
    }

    private void UpdateHolding()
    {
        if (_gate != null)
            _gate.Holding = AnyOpen;
    }

    protected override void Update()
    {
        if (_rewardRunning)
            TickReward();
        else if (_gate != null)
            HandleKeys(Privacy.IsOpen ? Privacy : About.IsOpen ? About : null);
    }

    private void TickReward()
    {
        double elapsed = Time.UnscaledTime - _rewardStart;
        if (elapsed < RewardSeconds - 1e-6)
        {
            _reward.Show(elapsed, RewardSeconds);
            return;
        }
        // The wait is over before the reward goes out, so a callback that fails cannot leave the screen up.
        _rewardRunning = false;
        _reward.Root.SetActive(false);
        UpdateHolding();
        Log.Info("Host: reward granted.");
        Grant();
    }

    /// <summary>Works the open page's close button from its key shortcut, or from Enter, Space or South while it has the focus.</summary>
    /// <remarks>Read from the gate, which has the keys to itself while the page is up; the game does not see them.</remarks>
    private void HandleKeys(HostPage? page)
    {
        if (page == null)
            return;
        Button close = page.CloseButton;
        KeyShortcut? shortcut = close.GetComponent<KeyShortcut>();
        bool pressed = shortcut != null && (Pressed(shortcut.Key) || Pressed(shortcut.AlternateKey)
                                            || (shortcut.Gamepad is { } pad && _gate!.WasPressed(pad)));
        if (!pressed && Engine.UI.Focused == close.GameObject)
            pressed = Pressed(Key.Enter) || Pressed(Key.Space) || _gate!.WasPressed(GamepadButton.South);
        if (pressed)
            close.Press();
    }

    private bool Pressed(Key key) => key != Key.None && _gate!.WasPressed(key);
}
