using System.Numerics;
using Wildborn.Engine;
using Wildborn.Testing;

namespace Wildborn.Game.Tests;

/// <summary>What a <see cref="RunWorld"/> holds.</summary>
public sealed record RunWorldOptions
{
    /// <summary>Put a "Player" in the scene (otherwise the player manager finds none and no template either).</summary>
    public bool Player { get; init; } = true;

    /// <summary>Register the two enemy templates, "Wolf" (invasive) and "Deer" (gentle).</summary>
    public bool EnemyTemplates { get; init; } = true;

    /// <summary>Make the spawn points under "ENV/InitPoint".</summary>
    public bool SpawnPoints { get; init; } = true;

    /// <summary>
    /// The game's own content instead of the small world: the map, its sounds and animals, and the player made from its
    /// template at the first spawn point (as the start-up scene places it), unless the scene already holds one.
    /// </summary>
    public bool GameContent { get; init; }
}

/// <summary>
/// A world for a run. By default a small one, built as content builds the real one: flat ground, three spawn points, the
/// enemy parent, the minimap, the hand-placed group, a player with its eight models and camera points, an invasive and a
/// gentle enemy template, and a silent clip under every sound name the game plays; or the game's own content. The
/// framework starts the real way, from the entry object, and every manager is the real one.
/// </summary>
/// <remarks>
/// Each frame is one physics step long (0.02 s). In the small world sounds last ten minutes, so an effect source keeps its
/// clip for the whole test and the effect sources, in pool order, are the effects in the order they were played.
/// </remarks>
public sealed class RunWorld : IDisposable
{
    public const float Frame = 0.02f;

    public static readonly Vector3[] SpawnPoints = { new(300, 0, 300), new(600, 0, 400), new(450, 0, 700) };

    /// <summary>The player's camera points, relative to the player object.</summary>
    public static readonly Vector3 CameraPointOffset = new(0, 5, -8);
    public static readonly Vector3 EyePointOffset = new(0, 1, 0);
    public static readonly Vector3 FirstPointOffset = new(0, 5, -13);
    public static readonly Vector3 SecondPointOffset = new(0, 5, -10.5f);

    public static readonly string[] ModelNames =
    {
        "RABBIT", "SabertoothLP", "SabertoothLP_2", "Tiger", "Bear_Polar", "MooseLP", "MammothLP", "Dragon_actor",
    };

    /// <summary>Every clip name the game plays.</summary>
    public static readonly string[] SoundNames =
    {
        "Menu-Music", "Day-Map-Music_1", "Player - Start3", "Player - Start1", "Player-Start2", "Rabbit-Death", "Energy-Low",
        "Mammoth-Death", "Player-Attack", "Player-Death", "Player - Game - Over", "Player-Jump", "Level-Up",
        "Food-Eaten-Completely", "Button-Sound", "Portal-Sound", "Player-Food-Pickup", "Player-Food-Drop", "Eat-Sound",
        "Drink-Sound",
    };

    /// <summary>Length of the attack clips of the test models; the jump clip is 1 s.</summary>
    public const float AttackClipLength = 1.2f;

    private static readonly string[] HudMessages = { "PlayerMeetFood", "PlayerMeetWater", "PlayerLostTarger", "SetRaycastBgState", "SetSliderValue" };

    public RunWorld(RunWorldOptions? options = null)
    {
        options ??= new RunWorldOptions();
        Log.AddListener(OnLog);
        if (options.GameContent)
            Host = ContentWorld.Open();
        else
        {
            GameStatics.Reset();
            Host = new HeadlessHost();
            GameLayers.Name();
            BuildScene(options);
            RegisterResources(options);
        }
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public Scene Scene => Host.Scene;

    public MainFacade Facade => MainFacade.Instance;

    public GameManager Game => Manager<GameManager>(ManagerName.GameManager);
    public CameraManager Camera => Manager<CameraManager>(ManagerName.CameraManager);
    public InputManager Input => Manager<InputManager>(ManagerName.InputManager);
    public PlayerManager Player => Manager<PlayerManager>(ManagerName.PlayerManager);
    public PlayerDataManager Data => Manager<PlayerDataManager>(ManagerName.PlayerDataManager);
    public AudioManager Audio => Manager<AudioManager>(ManagerName.AudioManager);

    public GameObject PlayerObject => Scene.Find("Player")!;

    public GameObject HostObject => Scene.Find("GameManager")!;

    public Transform EnemyParent => Scene.Find("EnemyPoint")!.Transform;

    /// <summary>HUD messages in the order sent: the name, and the body when there is one.</summary>
    public List<string> Messages { get; } = new();

    /// <summary>Warnings and errors logged while the world ran.</summary>
    public List<string> Warnings { get; } = new();

    public double GameTime => Engine.Time.Time;

    /// <summary>Runs the first two frames: the entry object starts the framework, then the managers start (into the main menu).</summary>
    public RunWorld Start()
    {
        Host.StepFrames(2, Frame);
        BusRecorder recorder = Scene.CreateObject("hud recorder").AddComponent<BusRecorder>();
        recorder.Seen = m => Messages.Add(Describe(m));
        recorder.RegisterMessage(recorder, HudMessages);
        return this;
    }

    /// <summary>Starts a run and steps until the intro has ended in the battle.</summary>
    public RunWorld StartBattle()
    {
        Game.gameState = GameState.GameInit;
        if (!Host.StepUntil(() => Game.gameState == GameState.Battle, 2000, Frame))
            throw new InvalidOperationException("The intro did not end in the battle.");
        return this;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames, Frame);

    public void Advance(double seconds) => Host.Advance(seconds, Frame);

    public bool StepUntil(Func<bool> condition, double seconds) => Host.StepUntil(condition, (int)Math.Ceiling(seconds / Frame), Frame);

    /// <summary>An enemy from its template, placed under the enemy parent at <paramref name="position"/> facing +Z.</summary>
    public EnemyManager SpawnEnemy(string template, Vector3 position)
    {
        Template t = Engine.Resources.Load<Template>("Prefab/Enemy/" + template)!;
        GameObject enemy = Scene.Instantiate(t, position, Quaternion.Identity, EnemyParent);
        return enemy.GetComponent<EnemyManager>()!;
    }

    /// <summary>The names of the effects played so far, in the order played.</summary>
    public List<string> Effects()
    {
        var names = new List<string>();
        foreach (AudioSource s in HostObject.GetComponents<AudioSource>())
        {
            if (!s.Loop && s.isPlaying && s.Clip != null)
                names.Add(s.Clip.Name);
        }
        return names;
    }

    /// <summary>The music playing, or null.</summary>
    public string? Music()
    {
        foreach (AudioSource s in HostObject.GetComponents<AudioSource>())
        {
            if (s.Loop && s.isPlaying && s.Clip != null)
                return s.Clip.Name;
        }
        return null;
    }

    /// <summary>The id of the player's current state.</summary>
    public int PlayerState => Player.playFSMSystem!.CurrentState.ID;

    /// <summary>Where the player object stands (its feet).</summary>
    public Vector3 PlayerPosition => PlayerObject.Transform.Position;

    /// <summary>Sets the game state without running its actions, for a test that needs the game in a state and nothing else.</summary>
    public void ForceState(GameState state) => typeof(GameManager)
        .GetField("_gameState", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
        .SetValue(Game, state);

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveListener(OnLog);
        GameStatics.Reset();
    }

    private T Manager<T>(string key) where T : class
        => Facade.GetManager<T>(key) ?? throw new InvalidOperationException($"{key} is not registered; call Start first.");

    private void OnLog(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning)
        {
            lock (Warnings)
                Warnings.Add(text);
        }
    }

    private static string Describe(IMessage m) => m.Body switch
    {
        null => m.Name,
        object[] { Length: 2 } bar when bar[0] is string name && bar[1] is float f => $"{m.Name} {name} {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"{m.Name} {m.Body}",
    };

    // ---- The world ----

    private void BuildScene(RunWorldOptions options)
    {
        GameObject ground = Scene.CreateObject("Ground");
        ground.Layer = GameLayers.Ground;
        ground.Transform.Position = new Vector3(500, -0.5f, 500);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);

        GameObject env = Scene.CreateObject("ENV");
        GameObject points = Scene.CreateObject("InitPoint", env.Transform);
        if (options.SpawnPoints)
        {
            for (int i = 0; i < SpawnPoints.Length; i++)
                Scene.CreateObject($"Point{i + 1}", points.Transform).Transform.Position = SpawnPoints[i];
        }

        Scene.CreateObject("EnemyPoint");
        Scene.CreateObject("MiniMapCircle");
        GameObject holder = Scene.CreateObject("InitEnemyPosition");
        Scene.CreateObject("InitEnemy", holder.Transform).SetActive(false);

        Vector3 start = SpawnPoints[0];
        if (options.Player)
            BuildPlayer(start);

        GameObject host = Scene.CreateObject("GameManager");
        host.Transform.Position = start + CameraPointOffset;
        host.Transform.LookAt(start + EyePointOffset);
        host.AddComponent<Wildborn.Engine.Camera>();

        Scene.CreateObject("GameMain").AddComponent<GameMain>();
    }

    private void BuildPlayer(Vector3 at)
    {
        GameObject player = Scene.CreateObject("Player");
        player.Layer = GameLayers.Player;
        player.Transform.Position = at;
        player.AddComponent<Rigidbody>();
        CapsuleCollider body = player.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0, 1, 0);
        body.Height = 2f;
        body.Radius = 0.5f;

        foreach (string name in ModelNames)
        {
            GameObject model = Scene.CreateObject(name, player.Transform);
            Scene.CreateObject("PickupPoint", model.Transform).Transform.LocalPosition = new Vector3(0, 1.5f, 0.5f);
            Animator animator = model.AddComponent<Animator>();
            animator.Controller = PlayerController(name);
            if (name != ModelNames[0])
                model.SetActive(false);
        }
        GameObject point = Scene.CreateObject("point", player.Transform);
        Scene.CreateObject("rorationPoint", point.Transform);
        Scene.CreateObject("CameraPoint", player.Transform).Transform.LocalPosition = CameraPointOffset;
        Scene.CreateObject("EyePoint", player.Transform).Transform.LocalPosition = EyePointOffset;
        Scene.CreateObject("FirstPoint", player.Transform).Transform.LocalPosition = FirstPointOffset;
        Scene.CreateObject("SecondPoint", player.Transform).Transform.LocalPosition = SecondPointOffset;
        Scene.CreateObject("ThirdlyPoint", player.Transform).Transform.LocalPosition = CameraPointOffset;
    }

    /// <summary>The player's controller: standing blended by "Forwad", every state entered by its trigger from any other, the actions back at their end.</summary>
    internal static AnimatorController PlayerController(string species)
    {
        var c = new AnimatorController(species)
            .AddTriggers("Idle", "Reset", "Jump", "Attack", "AttackPaw", "Eating", "Death")
            .AddFloat("Forwad");
        c.AddBlendTree("Locomotion", "Forwad",
            new BlendMotion(0f, new AnimationClip(species + "_Idle", 1f, true)),
            new BlendMotion(1f, new AnimationClip(species + "_Walk", 1f, true)),
            new BlendMotion(2f, new AnimationClip(species + "_Run", 0.6f, true)));
        c.AddState("Rest", new AnimationClip(species + "_Rest", 1f, true));
        c.AddState("Jump", new AnimationClip(species + "_Jump", 1f));
        c.AddState("Attack", new AnimationClip(species + "_Attack", AttackClipLength));
        c.AddState("AttackPaw", new AnimationClip(species + "_AttackPaw", AttackClipLength));
        c.AddState("Eating", new AnimationClip(species + "_Eating", 1f, true));
        c.AddState("Death", new AnimationClip(species + "_Death", 1f));
        c.AddAnyStateTransition("Death").OnTrigger("Death").WithFade(0f);
        c.AddAnyStateTransition("Rest").OnTrigger("Reset").WithFade(0f);
        c.AddAnyStateTransition("Locomotion").OnTrigger("Idle").WithFade(0f);
        c.AddAnyStateTransition("Eating").OnTrigger("Eating").WithFade(0f);
        foreach (string action in new[] { "Jump", "Attack", "AttackPaw" })
        {
            c.AddAnyStateTransition(action).OnTrigger(action).WithFade(0f).AllowTransitionToSelf();
            c.AddTransition(action, "Locomotion").AtExitTime(1f).WithFade(0f);
        }
        return c;
    }

    private void RegisterResources(RunWorldOptions options)
    {
        ResourceCatalog r = Engine.Resources;
        var silence = new float[100 * 600];
        foreach (string name in SoundNames)
            r.Register("AudioClip/" + name, new AudioClip(name, silence, 100));
        r.Register("RandomAudioClip/Birds", new AudioClip("Birds", silence, 100));
        if (options.EnemyTemplates)
        {
            r.Register("Prefab/Enemy/Deer", EnemyTemplate("Deer", EnemyType.Gentle, 100f));
            r.Register("Prefab/Enemy/Wolf", EnemyTemplate("Wolf", EnemyType.Invasive, 40f));
        }
    }

    /// <summary>An enemy as the templates hold one: the controller on a rigid box on the layer "Enemy", the model first, the health bar.</summary>
    internal static Template EnemyTemplate(string name, EnemyType type, float hp) => Template.Build(name, root =>
    {
        root.Layer = GameLayers.Enemy;
        EnemyManager controller = root.AddComponent<EnemyManager>();
        controller.enemyType = type;
        controller.hp = hp;
        root.AddComponent<Rigidbody>();
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 2);
        box.Center = new Vector3(0, 0.5f, 0);

        var model = new GameObject("model") { Layer = GameLayers.Enemy };
        model.Transform.SetParent(root.Transform, false);
        var controllerAsset = new AnimatorController(name)
            .AddTriggers("Idle", "Run", "Attack", "Death");
        controllerAsset.AddState("Idle", new AnimationClip(name + "_Idle", 1f, true));
        controllerAsset.AddState("Run", new AnimationClip(name + "_Run", 0.6f, true));
        controllerAsset.AddState("Attack", new AnimationClip(name + "_Attack", 1f, true));
        controllerAsset.AddState("Death", new AnimationClip(name + "_Death", 1f));
        foreach (string state in new[] { "Idle", "Run", "Attack", "Death" })
            controllerAsset.AddAnyStateTransition(state).OnTrigger(state).WithFade(0f);
        model.AddComponent<Animator>().Controller = controllerAsset;

        var canvas = new GameObject("HPCanvas");
        canvas.Transform.SetParent(root.Transform, false);
        canvas.Transform.LocalPosition = new Vector3(0, 2, 0);
        var bar = new GameObject("HPSlider");
        bar.Transform.SetParent(canvas.Transform, false);
        bar.AddComponent<Slider>().Value = 1f;
    });

    /// <summary>Hears the HUD's messages.</summary>
    private sealed class BusRecorder : View
    {
        public Action<IMessage>? Seen;

        public override void OnMessage(IMessage message) => Seen?.Invoke(message);
    }
}
