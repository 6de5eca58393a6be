using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The game state machine and enemy spawning manager, registered under "GameManager" at start-up.</summary>
/// <remarks>
/// <para>Every change of state runs one fixed list of actions that switches the rest of the game into it. No change is
/// refused and entering a state again repeats its list. The only memory between runs is <see cref="gameInit"/>: the
/// first run reveals the hand-placed enemy group, every later one moves the player to a random spawn point.</para>
/// <para>Enemies are spawned under "EnemyPoint": a batch when a battle begins with few of them left, then one per
/// spawn tick during a battle up to a cap. They are never cleared; their number is the enemy parent's child
/// count.</para>
/// </remarks>
public class GameManager : MangerBase
{
    private GameState _gameState = GameState.MainMenu;

    /// <summary>The player's spawn points, from the children of "ENV/InitPoint".</summary>
    public List<Vector3> initPosints = new();

    /// <summary>The enemy templates, loaded on first use and kept.</summary>
    public Template[]? enemyParfabs;

    /// <summary>Parent of every spawned enemy ("EnemyPoint").</summary>
    public Transform? enemyParent;

    /// <summary>Size of the batch spawned when a battle begins.</summary>
    public int initenemyCount = 15;

    /// <summary>Cap on the enemy parent's children for the spawn tick.</summary>
    public int enmeyMaxCount = 30;

    /// <summary>Seconds of game time between spawn ticks.</summary>
    public float enemyUpdataTime = 20f;

    /// <summary>The minimap display, shown only while a run starts or is live.</summary>
    public GameObject? miniMapCircle;

    /// <summary>Holder of the hand-placed first enemy group ("InitEnemyPosition").</summary>
    public GameObject? enemyInitTransform;

    /// <summary>Set once the first run has started.</summary>
    public bool gameInit;

    private const int BatchThreshold = 5;
    private const int SpawnMin = 200, SpawnMax = 800;
    private const float RayHeight = 100f;
    private const float RayLength = 1f;
    private const float AboveGround = 20f;
    private const float FallbackHeight = 10f;

    private bool _reportedNoSpawnPoints;
    private bool _reportedNoTemplates;

    /// <summary>The state. Writing runs the new state's actions first and stores it after, so the actions still read the old one.</summary>
    public GameState gameState
    {
        get => _gameState;
        set
        {
            ChangeGameStae(value);
            _gameState = value;
        }
    }

    protected override void Start()
    {
        enemyParent = Engine.Scene.Find("EnemyPoint")?.Transform;
        Transform? points = Engine.Scene.Find("ENV/InitPoint")?.Transform;
        if (points != null)
        {
            for (int i = 0; i < points.ChildCount; i++)
                initPosints.Add(points.GetChild(i).Position);
        }
        InvokeRepeating(nameof(LoadEnemyPerfab), 0f, enemyUpdataTime);
        miniMapCircle = Engine.Scene.Find("MiniMapCircle");
        gameState = GameState.MainMenu;
        enemyInitTransform = Engine.Scene.Find("InitEnemyPosition");
    }

    /// <summary>Runs the action list of <paramref name="state"/> without storing it; a value outside the four states does nothing.</summary>
    public void ChangeGameStae(GameState state)
    {
        switch (state)
        {
            case GameState.MainMenu:
                EnterMainMenu();
                break;
            case GameState.GameInit:
                EnterGameInit();
                break;
            case GameState.Battle:
                EnterBattle();
                break;
            case GameState.GameOver:
                EnterGameOver();
                break;
        }
    }

    private void EnterMainMenu()
    {
        SetInputEnable(false);
        playerManager?.playFSMSystem?.PerformTranslate(PlayerStateConst.PlayerIdleState);
        audioManager?.BGMPlay("Menu-Music");
        uiManager?.ReleaseAllPanel();
        cameraManager?.SetCameraState(CameraState.Defaule);
        uiManager?.PushPanel<MainMenuView>("MainMenuView");
        SetMiniMap(false);
        Time.TimeScale = 0f;
    }

    private void EnterGameInit()
    {
        if (gameInit)
            PlayerRandomPosition();
        else
            ShowHandPlacedGroup();
        gameInit = true;
        Time.TimeScale = 1f;
        audioManager?.BGMPlay("Day-Map-Music_1");
        uiManager?.ReleaseAllPanel();
        playerManager?.playFSMSystem?.PerformTranslate(PlayerStateConst.PlayerRestState);
        SetInputEnable(false);
        uiManager?.PushPanel<GamaPanelView>("GamePanelView");
        playerDataManager?.InitPlayerProperty();
        playerManager?.PlayModelSet();
        cameraManager?.SetCameraState(CameraState.GameStart);
        facade.SendMessageCommand("SetRaycastBgState", true);
        SetMiniMap(true);
    }

    private void EnterBattle()
    {
        audioManager?.PlaySFX("Player - Start3");
        Time.TimeScale = 1f;
        playerManager?.playFSMSystem?.PerformTranslate(PlayerStateConst.PlayerIdleState);
        if (EnemyCount <= BatchThreshold)
        {
            for (int i = 0; i < initenemyCount; i++)
                RandowInsEnemy();
        }
        facade.SendMessageCommand("SetRaycastBgState", false);
        SetInputEnable(true);
        playerDataManager?.SetInGame(true);
        cameraManager?.SetCameraState(CameraState.LookTarget);
        SetMiniMap(true);
    }

    private void EnterGameOver()
    {
        Time.TimeScale = 1f;
        uiManager?.PushPanel<GameOverView>("GameOverView");
        SetMiniMap(false);
    }

    /// <summary>Moves the player to a random spawn point and the camera at once onto "CameraPoint".</summary>
    public void PlayerRandomPosition()
    {
        if (initPosints.Count == 0)
        {
            if (!_reportedNoSpawnPoints)
            {
                _reportedNoSpawnPoints = true;
                Log.Warning("GameManager: no spawn points under \"ENV/InitPoint\"; the player stays where it is.");
            }
            return;
        }
        int index = Engine.Random.Range(0, initPosints.Count);
        GameObject? player = playerManager?.playerObj;
        if (player.IsAlive())
            player.Transform.Position = initPosints[index];
        cameraManager?.InitCameraPosition();
    }

    /// <summary>The spawn tick: one enemy while the battle lasts and fewer than the cap live under the enemy parent.</summary>
    public void LoadEnemyPerfab()
    {
        if (EnemyCount < enmeyMaxCount && _gameState == GameState.Battle)
            RandowInsEnemy();
    }

    /// <summary>Spawns one enemy from a random template at a random whole-number place of the map.</summary>
    public void RandowInsEnemy()
    {
        int x = Engine.Random.Range(SpawnMin, SpawnMax);
        int z = Engine.Random.Range(SpawnMin, SpawnMax);
        Vector3 down = Transform.TransformDirection(-Vector3.UnitY);
        float y = Engine.World.Raycast(new Vector3(x, RayHeight, z), down, out RaycastHit hit, RayLength)
            ? hit.Point.Y + AboveGround
            : FallbackHeight;

        enemyParfabs ??= Engine.Resources.LoadAll<Template>("Prefab/Enemy");
        if (enemyParfabs.Length == 0)
        {
            if (!_reportedNoTemplates)
            {
                _reportedNoTemplates = true;
                Log.Warning("GameManager: no enemy templates under \"Prefab/Enemy\"; no enemy is spawned.");
            }
            return;
        }
        Template template = enemyParfabs[Engine.Random.Range(0, enemyParfabs.Length)];
        GameObject enemy = Engine.Scene.Instantiate(template, new Vector3(x, y, z), Quaternion.Identity);
        if (enemyParent != null && enemyParent.GameObject.IsAlive())
            enemy.Transform.SetParent(enemyParent, worldPositionStays: true);
    }

    private int EnemyCount => enemyParent != null && enemyParent.GameObject.IsAlive() ? enemyParent.ChildCount : 0;

    private void ShowHandPlacedGroup()
    {
        if (enemyInitTransform.IsAlive())
            enemyInitTransform.Transform.Find("InitEnemy")?.GameObject.SetActive(true);
    }

    private void SetInputEnable(bool enable)
    {
        InputManager? input = inputManager;
        if (input != null)
            input.inputEnable = enable;
    }

    private void SetMiniMap(bool shown)
    {
        if (miniMapCircle.IsAlive())
            miniMapCircle.SetActive(shown);
    }
}
