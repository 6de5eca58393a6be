/*
 * Checks what entering each game state does and how enemies are spawned. Assigning
 * GameManager.gameState runs the new state's actions at once, so many tests assert without
 * stepping a frame. Enemies are counted as children of the enemy parent, which FillEnemies tops up
 * with plain objects to reach the limits for the opening batch and the timed spawn. Warnings
 * collected by RunWorld show that missing scene data is reported once.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The game state machine's action lists and the enemy spawner.</summary>
[Collection("Framework statics")]
public class GameFlowTests
{
    /// <summary>Fills the enemy parent with plain objects, as if that many enemies lived.</summary>
    private static void FillEnemies(RunWorld w, int count)
    {
        // Counts from the children already there, so the count is the wanted total and not a
        // number to add.
        for (int i = w.EnemyParent.ChildCount; i < count; i++)
            w.Scene.CreateObject("enemy", w.EnemyParent);
    }

    /// <summary>Reads the game state whenever the HUD's blocker message goes out, which is in the middle of an action list.</summary>
    private sealed class StateWitness : View
    {
        /// <summary>
        /// Must be set before the first message arrives, since OnMessage reads the state from it.
        /// </summary>
        public GameManager? Game;
        public readonly List<string> Seen = new();

        public override void OnMessage(IMessage message) => Seen.Add($"{message.Body} while {Game!.gameState}");
    }

    [Fact]
    public void StartUp_EntersTheMainMenu_FrozenBehindTheParkedCamera()
    {
        using RunWorld w = new RunWorld().Start();
        w.Step();

        Assert.Equal(GameState.MainMenu, w.Game.gameState);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Equal(new Vector3(500, 100, -100), w.HostObject.Transform.Position);
        Assert.Equal(Vector3.Zero, w.HostObject.Transform.EulerAngles);
        Assert.False(w.Input.inputEnable);
        // Find gives null while the circle is hidden; entering GameInit makes it findable again.
        Assert.Null(w.Scene.Find("MiniMapCircle"));
        Assert.Equal("Menu-Music", w.Music());
        Assert.Equal(RunWorld.SpawnPoints, w.Game.initPosints);
        Assert.Same(w.Scene.Find("EnemyPoint")!.Transform, w.Game.enemyParent);
        Assert.Empty(w.Warnings);
    }

    [Fact]
    public void ActionLists_ReadTheStateBeingLeft()
    {
        using RunWorld w = new RunWorld().Start();
        StateWitness witness = w.Scene.CreateObject("witness").AddComponent<StateWitness>();
        witness.Game = w.Game;
        witness.RegisterMessage(witness, new[] { "SetRaycastBgState" });

        w.StartBattle();

        // The state property changes only after its action list has run. The message sent on
        // entering GameInit therefore still reads MainMenu, and the one sent on entering Battle
        // reads GameInit.
        Assert.Equal(new[] { "True while MainMenu", "False while GameInit" }, witness.Seen);
    }

    [Fact]
    public void GameInit_FirstRunShowsTheHandPlacedGroup_LaterRunsMoveThePlayerToASpawnPoint()
    {
        using RunWorld w = new RunWorld().Start();
        GameObject group = w.Scene.Find("InitEnemyPosition")!.Transform.Find("InitEnemy")!.GameObject;
        Vector3 start = w.PlayerPosition;

        w.Game.gameState = GameState.GameInit;
        Assert.True(group.ActiveSelf);
        Assert.Equal(start, w.PlayerPosition);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.Equal("Day-Map-Music_1", w.Music());
        Assert.Equal(PlayerStateConst.PlayerRestState, w.PlayerState);
        Assert.NotNull(w.Scene.Find("MiniMapCircle"));
        Assert.Equal(CameraState.GameStart, w.Camera.mCameraState);

        // Hidden by hand, so a second GameInit that showed the group again would be noticed.
        group.SetActive(false);
        // The round trip through GameOver makes the next GameInit a later run, which picks a spawn
        // point and leaves the group alone.
        w.Game.gameState = GameState.GameOver;
        w.Game.gameState = GameState.GameInit;
        Assert.False(group.ActiveSelf);
        Assert.Contains(w.PlayerPosition, RunWorld.SpawnPoints);
        // The camera jumps onto the moved player's camera point at once.
        Assert.Equal(w.PlayerObject.Transform.Find("CameraPoint")!.Position, w.HostObject.Transform.Position);
    }

    /// <summary>
    /// The batch is 15 and is added whole: 5 enemies become 20, while 6 are already too many and
    /// stay 6.
    /// </summary>
    [Theory]
    [InlineData(0, 15)]
    [InlineData(5, 20)]
    [InlineData(6, 6)]
    public void Battle_SpawnsTheBatchOnlyWithAtMostFiveEnemies(int before, int after)
    {
        using RunWorld w = new RunWorld().Start();
        FillEnemies(w, before);

        w.Game.gameState = GameState.Battle;

        Assert.Equal(after, w.EnemyParent.ChildCount);
        Assert.True(w.Input.inputEnable);
        Assert.Equal(CameraState.LookTarget, w.Camera.mCameraState);
        Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);
    }

    /// <summary>
    /// The cap is 30, so 29 gains one and 30 gains none. The rows outside Battle stay below the
    /// cap, so only the state can be holding the spawn back.
    /// </summary>
    [Theory]
    [InlineData(29, GameState.Battle, 30)]
    [InlineData(30, GameState.Battle, 30)]
    [InlineData(0, GameState.GameInit, 0)]
    [InlineData(29, GameState.GameOver, 29)]
    [InlineData(29, GameState.MainMenu, 29)]
    public void SpawnTick_AddsOneEnemyBelowTheCap_InBattleOnly(int before, GameState state, int after)
    {
        using RunWorld w = new RunWorld().Start();
        FillEnemies(w, before);
        w.ForceState(state);

        w.Game.LoadEnemyPerfab();

        Assert.Equal(after, w.EnemyParent.ChildCount);
    }

    [Fact]
    public void SpawnTick_RunsEveryTwentySecondsOfGameTime_AndNeverAtTimeScaleZero()
    {
        using RunWorld w = new RunWorld().Start();
        // Six enemies hold back the opening batch, so every later change of the count comes from
        // the timed spawn.
        FillEnemies(w, 6);
        w.StartBattle();
        Assert.Equal(6, w.EnemyParent.ChildCount);
        var spawnedAt = new List<double>();
        // 65 seconds leave room for three spawns twenty seconds apart.
        for (int frame = 0; frame < 65 / RunWorld.Frame; frame++)
        {
            int before = w.EnemyParent.ChildCount;
            w.Step();
            if (w.EnemyParent.ChildCount != before)
                spawnedAt.Add(w.GameTime);
        }
        Assert.Equal(3, spawnedAt.Count);
        // The tolerance is just over one frame of 0.02, the finest step at which a spawn can be
        // seen.
        Assert.Equal(20.0, spawnedAt[1] - spawnedAt[0], 0.021);
        Assert.Equal(20.0, spawnedAt[2] - spawnedAt[1], 0.021);
        Assert.Equal(9, w.EnemyParent.ChildCount);

        w.Engine.Time.TimeScale = 0f;
        w.Advance(60);
        Assert.Equal(9, w.EnemyParent.ChildCount);
    }

    [Theory]
    [InlineData(false, 10f)]   // no ground within the ray's one unit below height 100: the fallback height
    [InlineData(true, 119.5f)] // ground at 99.5: 20 above the hit
    public void RandowInsEnemy_PlacesOnWholeNumbersOfTheInnerMap(bool groundUnderTheRay, float height)
    {
        using RunWorld w = new RunWorld().Start();
        if (groundUnderTheRay)
        {
            GameObject plateau = w.Scene.CreateObject("plateau");
            // The box is 1 high around 99, so its top lies at 99.5, half a unit below the ray's
            // start. It reaches from 0 to 1000 both ways and so lies under every possible place.
            plateau.Transform.Position = new Vector3(500, 99, 500);
            plateau.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);
            // No frame is stepped before the rays are cast, so the physics world has to be told of
            // the new collider here.
            w.Engine.World.SyncTransforms();
        }

        var xs = new HashSet<float>();
        // Called directly, the spawner ignores the cap of 30, which gives enough samples to judge
        // the spread.
        for (int i = 0; i < 200; i++)
            w.Game.RandowInsEnemy();

        Assert.Equal(200, w.EnemyParent.ChildCount);
        var kinds = new HashSet<EnemyType>();
        for (int i = 0; i < w.EnemyParent.ChildCount; i++)
        {
            Transform enemy = w.EnemyParent.GetChild(i);
            Vector3 p = enemy.Position;
            Assert.InRange(p.X, 200f, 799f);
            Assert.InRange(p.Z, 200f, 799f);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Z), p.Z);
            Assert.Equal(height, p.Y, 0.001f);
            Assert.Equal(Quaternion.Identity, enemy.Rotation);
            xs.Add(p.X);
            kinds.Add(enemy.GameObject.GetComponent<EnemyManager>()!.enemyType);
        }
        // There are 600 whole numbers from 200 to 799. 200 even draws hit about 170 different
        // ones, so 100 leaves a wide margin for chance.
        Assert.True(xs.Count > 100, "the places are spread over the map");
        Assert.Equal(2, kinds.Count);
    }

    [Fact]
    public void RandowInsEnemy_WithoutTemplates_SpawnsNothing_AndSaysSoOnce()
    {
        using RunWorld w = new RunWorld(new RunWorldOptions { EnemyTemplates = false }).Start();
        // Entering the battle already tries to spawn the batch and the direct call tries again,
        // yet a single warning may appear.
        w.Game.gameState = GameState.Battle;
        w.Game.RandowInsEnemy();

        Assert.Equal(0, w.EnemyParent.ChildCount);
        Assert.Single(w.Warnings, t => t.StartsWith("GameManager:", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayerRandomPosition_WithoutSpawnPoints_LeavesThePlayer_AndSaysSoOnce()
    {
        using RunWorld w = new RunWorld(new RunWorldOptions { SpawnPoints = false }).Start();
        Vector3 start = w.PlayerPosition;

        // Called twice to show that the second failure adds no further warning.
        w.Game.PlayerRandomPosition();
        w.Game.PlayerRandomPosition();

        Assert.Equal(start, w.PlayerPosition);
        Assert.Single(w.Warnings, t => t.StartsWith("GameManager:", StringComparison.Ordinal));
    }

    [Fact]
    public void GameOver_RunsOnAtTimeScaleOne_WithTheMinimapHidden_AndAnUnknownStateDoesNothing()
    {
        using RunWorld w = new RunWorld().Start();
        w.StartBattle();
        w.Game.gameState = GameState.GameOver;
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.Null(w.Scene.Find("MiniMapCircle"));

        int enemies = w.EnemyParent.ChildCount;
        // 0.5 is a scale that no state tested here sets, so any action list run for the unknown
        // state would give itself away by replacing it.
        w.Engine.Time.TimeScale = 0.5f;
        w.Game.ChangeGameStae((GameState)7);
        Assert.Equal(0.5f, w.Engine.Time.TimeScale);
        Assert.Equal(enemies, w.EnemyParent.ChildCount);
        Assert.Equal(GameState.GameOver, w.Game.gameState);
    }

    [Fact]
    public void MainMenu_FromARun_PutsThePlayerBackInIdle_AndFreezesTime()
    {
        using RunWorld w = new RunWorld().Start();
        // GameInit leaves the player in the rest state, so finding idle afterwards shows that the
        // menu put it there.
        w.Game.gameState = GameState.GameInit;
        Assert.Equal(PlayerStateConst.PlayerRestState, w.PlayerState);

        w.Game.gameState = GameState.MainMenu;

        Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Equal(CameraState.Defaule, w.Camera.mCameraState);
        Assert.False(w.Input.inputEnable);
    }
}
