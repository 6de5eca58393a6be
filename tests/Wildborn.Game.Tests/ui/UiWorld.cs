using System.Globalization;
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The host application as a test sees it: every call by method name with its arguments, in order.</summary>
public sealed class RecordingHost : IHostActivity
{
    public List<string> Calls { get; } = new();

    public List<object[]> Arguments { get; } = new();

    /// <summary>When set, every call fails after it was recorded, as a host without the method would.</summary>
    public bool Fails { get; set; }

    public void Call(string method, object[] args)
    {
        Calls.Add(method);
        Arguments.Add(args);
        if (Fails)
            throw new MissingMethodException("host", method);
    }
}

/// <summary>
/// A small world with the whole interface: the real managers started from the entry object, the panels of
/// <see cref="PanelLayouts"/>, a player with its eight models, silent clips under every sound name, a store in a folder
/// of its own and a recording host application.
/// </summary>
/// <remarks>
/// No enemy templates are registered, so no animal spawns and nothing bites: the tests drive the statistics themselves.
/// Each frame is one physics step long (0.02 s). Sounds last ten minutes, so the effect sources in pool order are the
/// effects in the order played. Debug lines are on while the world lives, and <see cref="LogLines"/> holds the lines
/// written on the test's own thread.
/// </remarks>
public sealed class UiWorld : IDisposable
{
    public const float Frame = 0.02f;

    private readonly bool _ownsFolder;
    private readonly LogLevel _logLevel = Log.MinimumLevel;
    private readonly int _thread = Environment.CurrentManagedThreadId;

    /// <param name="dataFolder">The store's folder; a fresh one (deleted afterwards) when null. Pass one again to launch a second time.</param>
    /// <param name="beforeLaunch">Gets the folder before the engine opens its store there: what an earlier launch left.</param>
    public UiWorld(string? dataFolder = null, Action<KeyValueStore>? beforeLaunch = null)
    {
        GameStatics.Reset();
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("wildborn-ui-").FullName;
        beforeLaunch?.Invoke(new KeyValueStore(DataFolder));
        Log.MinimumLevel = LogLevel.Debug;
        Log.AddListener(OnLog);
        AdvertisingSystem.CurrentActivity = () => HostApp;
        Host = new HeadlessHost(new EngineOptions { DataFolder = DataFolder });
        GameLayers.Name();
        BuildScene();
        RegisterResources();
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public Scene Scene => Host.Scene;

    public RecordingHost HostApp { get; } = new();

    public List<string> LogLines { get; } = new();

    public MainFacade Facade => MainFacade.Instance;

    public GameManager Game => Manager<GameManager>(ManagerName.GameManager);
    public PlayerManager Player => Manager<PlayerManager>(ManagerName.PlayerManager);
    public PlayerDataManager Data => Manager<PlayerDataManager>(ManagerName.PlayerDataManager);
    public InputManager Input => Manager<InputManager>(ManagerName.InputManager);
    public AudioManager Audio => Manager<AudioManager>(ManagerName.AudioManager);
    public UIManager UI => Manager<UIManager>(ManagerName.UIManager);

    public UIAdPanelScirpt Prompt => UIAdPanelScirpt.Instance ?? throw new InvalidOperationException("No reward prompt in the scene.");

    public GamaPanelView Hud => Panel<GamaPanelView>(UINameConst.GamePanelView);
    public MainMenuView Menu => Panel<MainMenuView>(UINameConst.MainMenuView);

    public float TimeScale
    {
        get => Engine.Time.TimeScale;
        set => Engine.Time.TimeScale = value;
    }

    /// <summary>The loaded panel of that name, live.</summary>
    public T Panel<T>(string name) where T : APanelViewBase
    {
        Assert.True(UI.panelDict.TryGetValue(name, out APanelViewBase? panel) && panel.IsAlive(), $"{name} is not loaded");
        return Assert.IsType<T>(panel);
    }

    /// <summary>The head icon of <paramref name="level"/>, as the catalog hands it out (the same sprite each time).</summary>
    public Sprite? Head(int level) => Engine.Resources.Load<Sprite>("Image/HeadIcon/" + level);

    /// <summary>The text a label has in the layout of <paramref name="panel"/>, before any code sets it.</summary>
    public string LaidOut(string panel, string path)
        => Engine.Resources.Load<Template>("UI/" + panel)!.Root.Transform.Find(path)!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>The name of the panel on top of the stack, or null.</summary>
    public string? TopPanel => UI.panelStack.Count == 0 ? null : UI.panelDict.FirstOrDefault(p => p.Value == UI.panelStack.Peek()).Key;

    /// <summary>Starts the framework and steps into the started main menu.</summary>
    public UiWorld Start()
    {
        Host.StepFrames(3, Frame);
        return this;
    }

    /// <summary>Starts a run from the menu's continue button and steps until the intro has ended in the battle.</summary>
    /// <remarks>The environment drain is switched off again, so only the test changes the statistics.</remarks>
    public UiWorld StartBattle()
    {
        Menu.ContinueButtonClick();
        if (!Host.StepUntil(() => Game.gameState == GameState.Battle, 5000, Frame))
            throw new InvalidOperationException("The intro did not end in the battle.");
        Data.SetInGame(false);
        Step();
        return this;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames, Frame);

    public void Advance(double seconds) => Host.Advance(seconds, Frame);

    /// <summary>Presses the Back key (Escape) for one frame, then lets it go for one.</summary>
    public void PressBack()
    {
        Host.Input.Press(Key.Escape);
        Step();
        Host.Input.Release(Key.Escape);
        if (!Engine.HasShutDown)
            Step();
    }

    /// <summary>Sends a bar reading as the player data manager does.</summary>
    public void Bar(string name, float fraction) => Facade.SendMessageCommand("SetSliderValue", new object[] { name, fraction });

    /// <summary>The names of the effects played so far, in the order played.</summary>
    public List<string> Effects()
    {
        var names = new List<string>();
        foreach (AudioSource s in Scene.Find("GameManager")!.GetComponents<AudioSource>())
        {
            if (!s.Loop && s.isPlaying && s.Clip != null)
                names.Add(s.Clip.Name);
        }
        return names;
    }

    public int PlayerState => Player.playFSMSystem!.CurrentState.ID;

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveListener(OnLog);
        Log.MinimumLevel = _logLevel;
        GameStatics.Reset();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover folder in the temporary area is harmless.
            }
        }
    }

    private T Manager<T>(string key) where T : class
        => Facade.GetManager<T>(key) ?? throw new InvalidOperationException($"{key} is not registered; call Start first.");


    private void OnLog(LogLevel level, string text)
    {
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (LogLines)
            LogLines.Add(text);
    }

    private void BuildScene()
    {
        GameObject ground = Scene.CreateObject("Ground");
        ground.Layer = GameLayers.Ground;
        ground.Transform.Position = new Vector3(500, -0.5f, 500);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);

        GameObject env = Scene.CreateObject("ENV");
        GameObject points = Scene.CreateObject("InitPoint", env.Transform);
        for (int i = 0; i < RunWorld.SpawnPoints.Length; i++)
            Scene.CreateObject($"Point{i + 1}", points.Transform).Transform.Position = RunWorld.SpawnPoints[i];
        Scene.CreateObject("EnemyPoint");
        Scene.CreateObject("MiniMapCircle");
        GameObject holder = Scene.CreateObject("InitEnemyPosition");
        Scene.CreateObject("InitEnemy", holder.Transform).SetActive(false);

        Vector3 start = RunWorld.SpawnPoints[0];
        GameObject player = Scene.CreateObject("Player");
        player.Layer = GameLayers.Player;
        player.Transform.Position = start;
        player.AddComponent<Rigidbody>();
        CapsuleCollider body = player.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0, 1, 0);
        body.Height = 2f;
        body.Radius = 0.5f;
        foreach (string name in RunWorld.ModelNames)
        {
            GameObject model = Scene.CreateObject(name, player.Transform);
            Scene.CreateObject("PickupPoint", model.Transform);
            model.AddComponent<Animator>().Controller = RunWorld.PlayerController(name);
            if (name != RunWorld.ModelNames[0])
                model.SetActive(false);
        }
        Scene.CreateObject("rorationPoint", Scene.CreateObject("point", player.Transform).Transform);
        Scene.CreateObject("CameraPoint", player.Transform).Transform.LocalPosition = RunWorld.CameraPointOffset;
        Scene.CreateObject("EyePoint", player.Transform).Transform.LocalPosition = RunWorld.EyePointOffset;
        Scene.CreateObject("FirstPoint", player.Transform).Transform.LocalPosition = RunWorld.FirstPointOffset;
        Scene.CreateObject("SecondPoint", player.Transform).Transform.LocalPosition = RunWorld.SecondPointOffset;
        Scene.CreateObject("ThirdlyPoint", player.Transform).Transform.LocalPosition = RunWorld.CameraPointOffset;

        GameObject host = Scene.CreateObject("GameManager");
        host.Transform.Position = start + RunWorld.CameraPointOffset;
        host.Transform.LookAt(start + RunWorld.EyePointOffset);
        host.AddComponent<Wildborn.Engine.Camera>();

        Scene.CreateObject("GameMain").AddComponent<GameMain>();
    }

    private void RegisterResources()
    {
        ResourceCatalog r = Engine.Resources;
        var silence = new float[100 * 600];
        foreach (string name in RunWorld.SoundNames)
            r.Register("AudioClip/" + name, new AudioClip(name, silence, 100));
        r.Register("RandomAudioClip/Birds", new AudioClip("Birds", silence, 100));
        PanelLayouts.Install(r);
    }

    public static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}
