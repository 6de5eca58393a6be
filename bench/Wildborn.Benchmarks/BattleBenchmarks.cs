using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Benchmarks;

/// <summary>
/// One frame of a battle on the real map with the real animals: the engine, physics, animation and all game logic
/// (input, the player's state machine, every enemy's decision, chase and bite, the camera, the drain), no drawing.
/// </summary>
/// <remarks>
/// The battle is started as the game starts one, through the game manager and the camera intro; then the enemies are
/// dropped within 60 m of the player, so that the invasive ones chase and bite and the gentle ones flee. Each frame is
/// one physics step (0.02 s) with the stick held forward and turning. The player is kept alive by topping its
/// statistics up between frames (without the bar messages), so that every measured frame is a battle frame and not a
/// game-over screen. Bytes per frame include the bites' bar messages, which the game sends as boxed values.
/// </remarks>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private const float Frame = 0.02f;

    private HeadlessHost _host = null!;
    private PlayerDataManager _data = null!;
    private InputManager _input = null!;

    [Params(30, 300)]
    public int Enemies;

    [GlobalSetup]
    public void Setup()
    {
        ResetStatics();
        _host = new HeadlessHost(new EngineOptions { Seed = 7 });
        GameEngine engine = _host.Engine;
        GameContent.Install(engine);
        Scene scene = engine.Scene;
        if (scene.Find("Player") == null)
        {
            Vector3 spawn = scene.Find("ENV/InitPoint")!.Transform.GetChild(0).Position;
            scene.Instantiate(engine.Resources.Load<Template>("Prefab/Player")!, spawn, Quaternion.Identity);
        }
        _host.StepFrames(2, Frame);

        MainFacade facade = MainFacade.Instance;
        GameManager game = facade.GetManager<GameManager>(ManagerName.GameManager)!;
        _data = facade.GetManager<PlayerDataManager>(ManagerName.PlayerDataManager)!;
        _input = facade.GetManager<InputManager>(ManagerName.InputManager)!;
        // The batch is left out: the benchmark places exactly the enemies it measures.
        game.initenemyCount = 0;
        game.enmeyMaxCount = 0;
        game.gameState = GameState.GameInit;
        if (!_host.StepUntil(() => game.gameState == GameState.Battle, 5000, Frame))
            throw new InvalidOperationException("The intro did not end in the battle.");

        Vector3 center = scene.Find("Player")!.Transform.Position;
        Template[] templates = engine.Resources.LoadAll<Template>("Prefab/Enemy");
        Transform parent = scene.Find("EnemyPoint")!.Transform;
        var random = new GameRandom(3);
        for (int i = 0; i < Enemies; i++)
        {
            float angle = random.Range(0f, MathF.Tau);
            float distance = random.Range(12f, 60f);
            float x = center.X + MathF.Cos(angle) * distance, z = center.Z + MathF.Sin(angle) * distance;
            var at = new Vector3(x, GameContent.Map.HeightAt(x, z) + 0.5f, z);
            scene.Instantiate(templates[i % templates.Length], at, Quaternion.Identity, parent);
        }

        // Settle: the enemies start, pick their states, and the herd finds its feet; allocations of first use happen here.
        for (int i = 0; i < 300; i++)
            PlayOneFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        ResetStatics();
    }

    [Benchmark(Description = "battle frame")]
    public void BattleFrame() => PlayOneFrame();

    /// <summary>The framework's class-wide state lives for the process; each benchmark case starts it afresh.</summary>
    private static void ResetStatics()
    {
        MainFacade.ResetForTests();
        PlayerDataManager.ResetForTests();
    }

    private void PlayOneFrame()
    {
        _input.verticalValue = 0.8f;
        _input.horizontalValue = 0.3f;
        _host.Step(Frame);
        _data.HP = 100f;
        _data.VP = 100f;
        _data.Thirsty = 100f;
    }
}
