using System.Numerics;
using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Benchmarks;

/// <summary>A battle on the real map with the real animals, started as the game starts one, for the battle figures.</summary>
/// <remarks>
/// The battle is started through the game manager and the camera intro; then the enemies are dropped within 60 m of
/// the player, so that the invasive ones chase and bite and the gentle ones flee. Each frame is one physics step
/// (0.02 s) with the stick held forward and turning. The player is kept alive by topping its statistics up between
/// frames (without the bar messages), so that every frame is a battle frame and not a game-over screen.
/// </remarks>
internal sealed partial class BattleRig : IDisposable
{
    public const float Frame = 0.02f;

    private readonly PlayerDataManager _data;
    private readonly InputManager _input;

    public BattleRig(int enemies, int settleFrames = 300, bool keepSpawning = false)
    {
        ResetStatics();
        Host = new HeadlessHost(new EngineOptions { Seed = 7 });
        GameEngine engine = Host.Engine;
        GameContent.Install(engine);
        Scene scene = engine.Scene;
        if (scene.Find("Player") == null)
        {
            Vector3 spawn = scene.Find("ENV/InitPoint")!.Transform.GetChild(0).Position;
            scene.Instantiate(engine.Resources.Load<Template>("Prefab/Player")!, spawn, Quaternion.Identity);
        }
        Host.StepFrames(2, Frame);

        MainFacade facade = MainFacade.Instance;
        Game = facade.GetManager<GameManager>(ManagerName.GameManager)!;
        _data = facade.GetManager<PlayerDataManager>(ManagerName.PlayerDataManager)!;
        _input = facade.GetManager<InputManager>(ManagerName.InputManager)!;
        if (!keepSpawning)
        {
            // The batch is left out: the rig places exactly the enemies it measures.
            Game.initenemyCount = 0;
            Game.enmeyMaxCount = 0;
        }
        Game.gameState = GameState.GameInit;
        if (!Host.StepUntil(() => Game.gameState == GameState.Battle, 5000, Frame))
            throw new InvalidOperationException("The intro did not end in the battle.");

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

    /// <summary>One battle frame: the stick held, one step, the player's statistics topped up.</summary>
    public void PlayOneFrame()
    {
        _input.verticalValue = 0.8f;
        _input.horizontalValue = 0.3f;
        Host.Step(Frame);
        _data.HP = 100f;
        _data.VP = 100f;
        _data.Thirsty = 100f;
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    /// <summary>The framework's class-wide state lives for the process; each rig starts it afresh.</summary>
    /// <remarks>Only the benchmarks, which make several rigs in one process, can reach the reset (the window programs link this file and make one).</remarks>
    static partial void ResetStatics();
}
