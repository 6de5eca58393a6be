using System.Globalization;
using System.Numerics;
using System.Reflection;
using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;
using Wildborn.Testing;
using JWorld = Jitter2.World;

namespace Wildborn.Benchmarks;

/// <summary>A battle on the real map with the real animals, started as the game starts one, for the battle figures.</summary>
/// <remarks>
/// <para>The battle is started through the game manager and the camera intro; then the enemies are dropped within 60 m
/// of the player, so that the invasive ones chase and bite and the gentle ones flee. Each frame is one physics step
/// (0.02 s) with the stick held forward and turning.</para>
/// <para>The world must keep running, or the figures time a still picture. Two bites in one frame take full health to
/// the low-health line, where the reward prompt stops time, and with 300 animals four can land in one frame, which
/// kills. So the rig heals the player after every bite: it listens on the game's bus for the health bar's message that
/// each bite sends (after the HUD, which hears it first and sees three quarters) and sets health back to its maximum,
/// silently, as a kill's reward would; every bite still does all of its work. The other statistics are topped up
/// after every frame, so the drain never reaches their prompts' lines.</para>
/// <para>Every frame is checked: time scale 1, the game in <see cref="GameState.Battle"/>, the player alive, and the
/// solver stepped exactly once. Anything else throws <see cref="BattleNotRunningException"/> naming what left the
/// battle and when, so no benchmark, allocation count, soak or window run can quietly time a stopped world.</para>
/// </remarks>
internal sealed class BattleRig : IDisposable
{
    public const float Frame = 0.02f;

    private readonly PlayerDataManager _data;
    private readonly InputManager _input;
    private readonly PlayerManager _player;
    private readonly BiteHealer _healer;
    private long _solverSteps;

    public BattleRig(int enemies, int settleFrames = 300, bool keepSpawning = false)
    {
        Host = ContentWorld.Open(new EngineOptions { Seed = 7 });
        GameEngine engine = Host.Engine;
        Scene scene = engine.Scene;
        Host.StepFrames(2, Frame);

        MainFacade facade = MainFacade.Instance;
        Game = facade.GetManager<GameManager>(ManagerName.GameManager)!;
        _data = facade.GetManager<PlayerDataManager>(ManagerName.PlayerDataManager)!;
        _input = facade.GetManager<InputManager>(ManagerName.InputManager)!;
        _player = facade.GetManager<PlayerManager>(ManagerName.PlayerManager)!;
        if (!keepSpawning)
        {
            // The batch is left out: the rig places exactly the enemies it measures.
            Game.initenemyCount = 0;
            Game.enmeyMaxCount = 0;
        }
        Game.gameState = GameState.GameInit;
        if (!Host.StepUntil(() => Game.gameState == GameState.Battle, 5000, Frame))
            throw new InvalidOperationException("The intro did not end in the battle.");
        _healer = new BiteHealer(_data);
        Controller.Instance.RegisterViewCommand(_healer, [GamaPanelViewNotiConst.SetSliderValue]);

        Solver = typeof(PhysicsWorld).GetField("_solver", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(engine.World) as JWorld
                 ?? throw new InvalidOperationException("The battle's physics world has no solver.");
        Solver.PostStep += _ => _solverSteps++;

        Vector3 center = scene.Find("Player")!.Transform.Position;
        Template[] templates = engine.Resources.LoadAll<Template>("Prefab/Enemy");
        Transform parent = scene.Find("EnemyPoint")!.Transform;
        var random = new GameRandom(3);
        for (int i = 0; i < enemies; i++)
        {
            float angle = random.Range(0f, MathF.Tau);
            float distance = random.Range(12f, 60f);
            float x = center.X + MathF.Cos(angle) * distance, z = center.Z + MathF.Sin(angle) * distance;
            var at = new Vector3(x, GameContent.Map.HeightAt(x, z) + 0.5f, z);
            scene.Instantiate(templates[i % templates.Length], at, Quaternion.Identity, parent);
        }

        // Settle: the enemies start, pick their states, and the herd finds its feet; allocations of first use happen here.
        for (int i = 0; i < settleFrames; i++)
            PlayOneFrame();
    }

    public HeadlessHost Host { get; }
    public GameManager Game { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>The battle's own Jitter2 world, which the engine steps.</summary>
    public JWorld Solver { get; }

    /// <summary>Battle frames played by the rig, the settling ones included.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>One battle frame: the stick held, one step, the frame checked, the player's statistics topped up.</summary>
    /// <exception cref="BattleNotRunningException">The frame was not a running battle's.</exception>
    public void PlayOneFrame()
    {
        _input.verticalValue = 0.8f;
        _input.horizontalValue = 0.3f;
        long stepsBefore = _solverSteps;
        double fixedBefore = Engine.Time.FixedTime;
        Host.Step(Frame);
        FramesPlayed++;
        CheckStillInBattle(stepsBefore, fixedBefore);
        PlayerData record = _data.playerData;
        _data.HP = record.hp_Max;
        _data.VP = record.vp_Max;
        _data.Thirsty = record.thirsty_Max;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }

    private void CheckStillInBattle(long stepsBefore, double fixedBefore)
    {
        float scale = Engine.Time.TimeScale;
        if (scale != 1f)
        {
            UIAdPanelScirpt? prompt = UIAdPanelScirpt.Instance;
            string why = prompt.IsAlive() && prompt.IsOpen ? $" (the reward prompt is open: \"{prompt.Hint_Text?.Value}\")" : "";
            Fail($"the time scale is {scale.ToString(CultureInfo.InvariantCulture)}, not 1{why}");
        }
        if (_player.PlayerIsDeath() || _data.HP <= 0f)
            Fail($"the player is dead (HP {_data.HP.ToString(CultureInfo.InvariantCulture)})");
        if (Game.gameState != GameState.Battle)
            Fail($"the game is in {Game.gameState}, not Battle");
        if (_solverSteps != stepsBefore + 1 || Engine.Time.FixedTime <= fixedBefore)
            Fail($"physics stepped {_solverSteps - stepsBefore} times in the frame, not once");
    }

    private void Fail(string what)
        => throw new BattleNotRunningException(string.Create(CultureInfo.InvariantCulture,
            $"The battle stopped being a running battle at rig frame {FramesPlayed} (engine frame {Engine.Time.FrameCount}, game time {Engine.Time.Time:F2} s): {what}."));

    /// <summary>Whether the player is healed after every bite (on unless a self-check wants the bites to add up).</summary>
    public bool HealsBites
    {
        get => _healer.On;
        set => _healer.On = value;
    }

    /// <summary>Health back to its maximum after each bite's bar message, before the bite's own death check.</summary>
    private sealed class BiteHealer(PlayerDataManager data) : IView
    {
        public bool On = true;

        public void OnMessage(IMessage message)
        {
            if (On && message.Body is object?[] { Length: >= 1 } bar && bar[0] is "HP" && data.HP < data.playerData.hp_Max)
                data.HP = data.playerData.hp_Max;
        }
    }
}

/// <summary>A benchmark's battle paused, ended or lost its player: what it would time is not a battle.</summary>
internal sealed class BattleNotRunningException(string message) : Exception(message);
