using System.Numerics;
using Wildborn.Desktop.Host;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests.Host;

/// <summary>A headless engine with the desktop host installed as the window installs it, and the host's log lines.</summary>
/// <remarks>Frames are 1/60 s of real time, so 60 frames make a second of unscaled time whatever the time scale.</remarks>
internal sealed class HostWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly List<string> _log = new();
    private readonly Action<LogLevel, string> _listener;

    public HostWorld(Action<GameEngine>? content = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "wildborn-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        _listener = (_, message) =>
        {
            if (message.StartsWith("Host: ", StringComparison.Ordinal))
            {
                lock (_log)
                    _log.Add(message);
            }
        };
        Log.AddListener(_listener);
        ResetGameStatics();
        Headless = new HeadlessHost(new EngineOptions { DataFolder = DataFolder });
        content?.Invoke(Engine);
        Activity = DesktopActivity.Install(Engine, DataFolder);
        Engine.ScreenWidth = 1920;
        Engine.ScreenHeight = 1080;
    }

    public HeadlessHost Headless { get; }
    public GameEngine Engine => Headless.Engine;
    public ScriptedInput Input => Headless.Input;
    public DesktopActivity Activity { get; }
    public HostScreens Screens => Activity.Screens;
    public string DataFolder { get; }

    /// <summary>Whether the host's gate keeps the keys from the game now.</summary>
    public bool Holding => ((HostInputGate)Engine.InputSource!).Holding;

    public string[] HostLog
    {
        get
        {
            lock (_log)
                return _log.ToArray();
        }
    }

    public void Step(int frames = 1) => Headless.StepFrames(frames, Frame);

    /// <summary>Presses <paramref name="key"/> for one frame and lets it go in the next.</summary>
    public void Tap(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step();
    }

    /// <summary>Clicks the middle of <paramref name="element"/> with the mouse, through the engine's pointer routing.</summary>
    public void Click(GameObject element)
    {
        ScreenRect r = element.GetComponent<UIRect>()!.ScreenRect;
        Input.MoveMouse(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Step();
        Input.Press(MouseButton.Left);
        Step();
        Input.Release(MouseButton.Left);
        Step();
    }

    public void Dispose()
    {
        Activity.Uninstall();
        Headless.Dispose();
        Log.RemoveListener(_listener);
        ResetGameStatics();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static void ResetGameStatics() => GameStatics.Reset();
}

/// <summary>Stands for the game's own Back-key reader (the HUD's): records every frame in which it saw the Back key.</summary>
internal sealed class BackKeyReader : Component
{
    public readonly List<long> Frames = new();

    protected override void Update()
    {
        if (Engine.Input.BackPressed)
            Frames.Add(Time.FrameCount);
    }
}
