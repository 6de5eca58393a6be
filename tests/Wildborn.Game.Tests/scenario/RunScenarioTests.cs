/*
 * Plays complete runs of the game on the headless host and checks what a player would meet: the
 * menu, the intro, spawning, fights, carcasses, water, falls, animation timing and the camera. A
 * test launches a RunWorld with the real content and builds a chain of Steps in which Do acts,
 * Wait lets time pass, WaitUntil polls a condition up to a limit in seconds, and Check asserts;
 * Run at the end plays the chain. Values handed from one step to a later one live in locals that
 * the lambdas assign. Most fights start from BattleWithoutBatch, so that just the animals the test
 * drops take part.
 */
using System.Numerics;
using Wildborn.Content;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>
/// Whole runs on the headless host with the game's own map, animals and sounds and the real physics: each scenario is
/// told as steps, from the launch through the intro into the battle and on to what it shows.
/// </summary>
[Collection("Framework statics")]
public class RunScenarioTests
{
    /// <summary>
    /// GameContent is what sets these worlds apart from the hand-built ones: heights, templates,
    /// clips and the shore come from the game's own data.
    /// </summary>
    private static RunWorld Launch() => new RunWorld(new RunWorldOptions { GameContent = true }).Start();

    /// <summary>The first enemy template of <paramref name="type"/>.</summary>
    private static Template TemplateOf(RunWorld w, EnemyType type)
        => w.Engine.Resources.LoadAll<Template>("Prefab/Enemy").First(t => t.Root.GetComponent<EnemyManager>()!.enemyType == type);

    /// <summary>Puts an animal on the ground at <paramref name="offset"/> from the player, under the enemy parent.</summary>
    private static EnemyManager Drop(RunWorld w, Template template, Vector3 offset)
    {
        // The offset's height is overwritten by the ground height at the new place, so only its X
        // and Z count. An offset of (0, 0, 25) lands 25 further along Z, 0.2 above the ground
        // there, however the land rises or dips.
        Vector3 p = w.PlayerPosition + offset;
        p.Y = GameContent.Map.HeightAt(p.X, p.Z) + 0.2f;
        // The enemy parent matters: the game judges how full the map is by that parent's children.
        return w.Scene.Instantiate(template, p, Quaternion.Identity, w.EnemyParent).GetComponent<EnemyManager>()!;
    }

    /// <summary>Puts the player on the ground at a map position.</summary>
    private static void PutPlayer(RunWorld w, float x, float z)
        => w.PlayerObject.Transform.Position = new Vector3(x, GameContent.Map.HeightAt(x, z) + 0.1f, z);

    /// <summary>
    /// Measured in three dimensions, so a difference in ground height adds to the result.
    /// </summary>
    private static float Distance(RunWorld w, EnemyManager e) => Vector3.Distance(e.Transform.Position, w.PlayerPosition);

    /// <summary>
    /// Needs an enemy whose state machine already exists. Conditions polled right after a drop read
    /// it with a null check instead, because it may not be there on the first frames.
    /// </summary>
    private static int State(EnemyManager e) => e.enemyFSMSystem!.CurrentState.ID;

    /// <summary>With the real interface loaded, the first drop to half health opens the reward prompt, which pauses the world.</summary>
    private static void DisarmHealthOffer()
    {
        // The prompt is reached through a static instance, so this has to run after the launch has
        // loaded the interface; with no prompt there is nothing to switch off.
        if (UIAdPanelScirpt.Instance is { } prompt)
            prompt.timm2 = false;
    }

    private static Steps BattleWithoutBatch(RunWorld w) => new Steps(w)
        .Do("leave the battle's batch of random enemies out, and start a run", () =>
        {
            // The count has to be zero before the state is set, since assigning GameInit starts
            // the run and the batch follows when the intro ends. The chain is returned unplayed,
            // for the caller to add its own steps and call Run.
            w.Game.initenemyCount = 0;
            w.Game.gameState = GameState.GameInit;
        })
        .WaitUntil("the intro ends in the battle", () => w.Game.gameState == GameState.Battle, 30);

    /// <summary>Keeps the drain from killing the player in a long scenario.</summary>
    private static void Feed(RunWorld w)
    {
        // Both values go on draining afterwards, so this has to be repeated before each long wait
        // rather than done once per test.
        w.Data.VP = 100f;
        w.Data.Thirsty = 100f;
    }

    private static void Fill(RunWorld w, int count)
    {
        // Fills up to a total instead of adding that many: with 8 children, Fill(w, 30) creates
        // 22, and with 30 or more it creates none. The placeholders are bare objects that count as
        // living animals but cannot move, fight or die.
        for (int i = w.EnemyParent.ChildCount; i < count; i++)
            w.Scene.CreateObject("placeholder", w.EnemyParent);
    }

    private static void AssertSpawnedOnTheGrid(Transform enemy)
    {
        // Has to run in the moment the animal appears, because walking would soon take it off the
        // whole numbers. Comparing a coordinate with its rounded self is exact on purpose: 412
        // passes and 412.01 does not.
        Vector3 p = enemy.Position;
        Assert.InRange(p.X, 200f, 799f);
        Assert.InRange(p.Z, 200f, 799f);
        Assert.Equal(MathF.Round(p.X), p.X);
        Assert.Equal(MathF.Round(p.Z), p.Z);
    }

    [Fact]
    public void StartUp_IntoTheMainMenu()
    {
        using RunWorld w = Launch();
        new Steps(w)
            .Wait("a frame", RunWorld.Frame)
            .Check("the game is in the main menu, frozen, behind the parked camera", () =>
            {
                // The time scale of 0 is what freezes the menu. Frames still run, so the later
                // check can tell a frozen world from a stopped host.
                Assert.Equal(GameState.MainMenu, w.Game.gameState);
                Assert.Equal(0f, w.Engine.Time.TimeScale);
                Assert.Equal(new Vector3(500, 100, -100), w.HostObject.Transform.Position);
                Assert.Equal(Vector3.Zero, w.HostObject.Transform.EulerAngles);
                Assert.Null(w.Scene.Find("MiniMapCircle"));
                Assert.Equal(8, w.Game.initPosints.Count);
            })
            .Wait("ten seconds", 10)
            .Check("nothing moved and nothing spawned", () =>
            {
                // Ten seconds of frames have passed, yet game time still stands at the few
                // hundredths it had at the launch, give or take a frame.
                Assert.Equal(0.04, w.GameTime, 0.021);
                Assert.Equal(0, w.EnemyParent.ChildCount);
            })
            .Run();
    }

    [Fact]
    public void StartingRuns_TheFirstRevealsTheHandPlacedGroup_LaterOnesMoveThePlayer()
    {
        using RunWorld w = Launch();
        GameObject group = w.Scene.Find("InitEnemyPosition")!.Transform.Find("InitEnemy")!.GameObject;
        Vector3 start = Vector3.Zero;
        new Steps(w)
            .Do("start the first run", () =>
            {
                // Taken inside the step, just before the state is set, so that it is the place the
                // run really starts from.
                start = w.PlayerPosition;
                w.Game.gameState = GameState.GameInit;
            })
            .Check("the hand-placed group shows and the player stays", () =>
            {
                Assert.True(group.ActiveInHierarchy);
                Assert.Equal(start, w.PlayerPosition);
                Assert.Equal(GameState.GameInit, w.Game.gameState);
                Assert.Equal(1f, w.Engine.Time.TimeScale);
                Assert.Equal(PlayerStateConst.PlayerRestState, w.PlayerState);
            })
            .Do("end the run and go back to the menu, hiding the group as a test would see it", () =>
            {
                // Assigning a state acts at once, so the run can be ended and the menu entered
                // within one step. The group is then hidden by hand, because otherwise a second
                // reveal could not be told from the first.
                w.Game.gameState = GameState.GameOver;
                w.Game.gameState = GameState.MainMenu;
                group.SetActive(false);
            })
            .Do("start the second run", () => w.Game.gameState = GameState.GameInit)
            .Check("the player stands on a spawn point and the group stays as it was", () =>
            {
                // The comparison is exact and works because no time is let pass after the start:
                // the player still stands precisely where it was put.
                Assert.Contains(w.PlayerPosition, w.Game.initPosints);
                Assert.False(group.ActiveSelf);
            })
            .Run();
    }

    [Fact]
    public void Intro_ReachesTheSecondAndThirdPoints_AndEntersTheBattleOnce()
    {
        using RunWorld w = Launch();
        Transform player = w.PlayerObject.Transform;
        new Steps(w)
            .Do("start a run", () => w.Game.gameState = GameState.GameInit)
            .Wait("a frame", RunWorld.Frame)
            .Check("the camera has left the first point toward the second", () =>
            {
                // The camera travels 2.5 units a second, so after a single frame it is one frame's
                // share of that away from the first point.
                Assert.Equal(2.5f * RunWorld.Frame, Vector3.Distance(player.Find("FirstPoint")!.Position, w.HostObject.Transform.Position), 0.01f);
                // animState1 tells that the first leg is under way, and animState2, awaited next,
                // that the second point has been reached.
                Assert.True(w.Camera.animState1);
            })
            .WaitUntil("the camera reaches the second point", () => w.Camera.animState2, 20)
            .Check("it is there, and the run is still starting", () =>
            {
                Assert.True(Vector3.Distance(player.Find("SecondPoint")!.Position, w.HostObject.Transform.Position) < 0.1f);
                Assert.Equal(GameState.GameInit, w.Game.gameState);
            })
            .WaitUntil("the battle begins", () => w.Game.gameState == GameState.Battle, 20)
            .Check("the camera stands on the third point, following, and the battle's batch is in", () =>
            {
                Assert.True(Vector3.Distance(player.Find("ThirdlyPoint")!.Position, w.HostObject.Transform.Position) < 0.01f);
                Assert.Equal(CameraState.LookTarget, w.Camera.mCameraState);
                // This test leaves initenemyCount alone, so the full batch of fifteen is expected
                // the moment the battle begins.
                Assert.Equal(15, w.EnemyParent.ChildCount);
                Assert.True(w.Input.inputEnable);
            })
            .Wait("ten seconds of battle", 10)
            .Check("the battle began once", () =>
            {
                // This message goes out on entering the battle. Finding a single one after ten
                // more seconds shows that the camera, still at the third point, does not trigger
                // the entry again.
                Assert.Single(w.Messages, m => m == "SetRaycastBgState False");
                Assert.Equal(15, w.EnemyParent.ChildCount);
            })
            .Run();
    }

    [Fact]
    public void Battle_DropsABatchOnlyIntoAnEmptyishMap()
    {
        using RunWorld w = Launch();
        new Steps(w)
            .Do("five animals live; start a run", () =>
            {
                // Five living animals still allow a batch, giving 5 + 15 = 20; the spawn tick test
                // covers the other side of the limit, where six allow none.
                Fill(w, 5);
                w.Game.gameState = GameState.GameInit;
            })
            .WaitUntil("the battle begins", () => w.Game.gameState == GameState.Battle, 30)
            .Check("fifteen more were dropped, on whole-number places of the inner map", () =>
            {
                Assert.Equal(20, w.EnemyParent.ChildCount);
                // Children are appended in order, so indexes 0 to 4 are the placeholders and the
                // dropped animals start at 5.
                for (int i = 5; i < 20; i++)
                    AssertSpawnedOnTheGrid(w.EnemyParent.GetChild(i));
            })
            .Do("with twenty living, the run ends and a new one starts", () =>
            {
                // A new run can start straight from GameOver. The twenty children stay in place,
                // and they are what holds the next batch back.
                w.Game.gameState = GameState.GameOver;
                w.Game.gameState = GameState.GameInit;
            })
            .WaitUntil("the battle begins again", () => w.Game.gameState == GameState.Battle, 30)
            .Check("no batch this time", () => Assert.Equal(20, w.EnemyParent.ChildCount))
            .Run();
    }

    [Fact]
    public void SpawnTick_OnePerTwentySecondsInBattleBelowTheCap()
    {
        using RunWorld w = Launch();
        var appeared = new List<(double Time, Vector3 At)>();
        int seen = 0;
        bool Watch(int target)
        {
            // Serves as the polled condition, so it notes a new animal in the frame it first
            // shows, with its time and its untouched drop position. Noting it later would give a
            // place it had already fallen or walked from.
            int count = w.EnemyParent.ChildCount;
            for (int i = seen; i < count; i++)
                appeared.Add((w.GameTime, w.EnemyParent.GetChild(i).Position));
            // The maximum keeps the mark from sliding back when an animal goes, which would make
            // one already noted count as new.
            seen = Math.Max(seen, count);
            return count >= target;
        }
        new Steps(w)
            .Do("six animals live, so no batch; start a run", () =>
            {
                // Six is the smallest number that holds back the batch, so whatever appears from
                // here on comes from the spawn tick. The mark starts at 6 as well, which keeps the
                // placeholders out of the list.
                Fill(w, 6);
                seen = 6;
                w.Game.gameState = GameState.GameInit;
            })
            .WaitUntil("the battle begins", () => w.Game.gameState == GameState.Battle, 30)
            .WaitUntil("two spawn ticks have each dropped an animal", () => Watch(8), 45)
            .Check("twenty seconds apart, on whole-number places of the inner map", () =>
            {
                Assert.Equal(2, appeared.Count);
                // The first tick may come at any moment of the battle, so the gap between the two
                // is checked, not their times. The tolerance is about one frame, as the condition
                // is polled frame by frame.
                Assert.Equal(20.0, appeared[1].Time - appeared[0].Time, 0.021);
                foreach ((_, Vector3 at) in appeared)
                {
                    Assert.InRange(at.X, 200f, 799f);
                    Assert.InRange(at.Z, 200f, 799f);
                    Assert.Equal(MathF.Round(at.X), at.X);
                    Assert.Equal(MathF.Round(at.Z), at.Z);
                    Assert.Equal(10f, at.Y);
                }
            })
            .Do("thirty animals live, and the player is fed", () =>
            {
                // Thirty is the cap. Waiting 41 seconds spans two intervals of twenty with one to
                // spare, so at least two ticks must have come and added nothing.
                Fill(w, 30);
                Feed(w);
            })
            .Wait("two ticks' worth", 41)
            .Check("none was added at the cap", () => Assert.Equal(30, w.EnemyParent.ChildCount))
            .Do("one goes; the run ends", () =>
            {
                Feed(w);
                // Taking one away brings the count to 29, below the cap, so the cap can no longer
                // be the reason that nothing spawns. The run ends in the same step, which leaves
                // no battle frame for a tick to refill the gap.
                w.Scene.Destroy(w.EnemyParent.GetChild(29).GameObject);
                w.Game.gameState = GameState.GameOver;
            })
            .Wait("two ticks' worth", 41)
            .Check("none is added outside the battle", () => Assert.Equal(29, w.EnemyParent.ChildCount))
            .Run();
    }

    [Fact]
    public void Invasive_ClosesIn_Bites_AndStopsWhenThePlayerBacksOff()
    {
        using RunWorld w = Launch();
        EnemyManager hunter = null!;
        double attackedAt = 0;
        BattleWithoutBatch(w)
            .Do("the low-health offer is not made this run (it would stop time at half health)", () => DisarmHealthOffer())
            .Do("an invasive animal appears 25 m in front of the player", () =>
            {
                // The offset lies along +Z and the model is turned the same way, so the animal
                // comes at the player from the front and a half turn later on points straight away
                // from it.
                hunter = Drop(w, TemplateOf(w, EnemyType.Invasive), new Vector3(0, 0, 25));
                w.Player.characterModel!.Transform.Rotation = Quaternion.Identity;
            })
            .WaitUntil("it has come within its attack range and attacks", () => hunter.enemyFSMSystem?.CurrentState.ID == EnemyStateConst.EnemyAttackState, 15)
            .Check("it closed in", () =>
            {
                // Noted in the frame the attack state is first seen; both bite times are measured
                // from here. Being in attack range also puts the animal in the player's reach
                // list, so each can hit the other.
                attackedAt = w.GameTime;
                Assert.True(Distance(w, hunter) < hunter.attackRange);
                Assert.Contains(hunter, w.Player.seekEnemyList);
                Assert.Equal(100f, w.Data.HP);
            })
            .WaitUntil("the first bite", () => w.Data.HP < 100f, 3)
            .Check("25 health, two seconds after the attack began", () =>
            {
                Assert.Equal(75f, w.Data.HP);
                // The bite comes at the end of a two second cycle, not on entering the state, so
                // the second is due at 4.0 from the same start. The 0.03 allows for polling by
                // frames.
                Assert.Equal(2.0, w.GameTime - attackedAt, 0.03);
            })
            .WaitUntil("the second bite", () => w.Data.HP < 75f, 3)
            .Check("two seconds later", () => Assert.Equal(4.0, w.GameTime - attackedAt, 0.03))
            .Do("the player turns away and runs", () =>
            {
                // A half turn faces the player away, so a full forward stick opens the distance
                // without any sideways movement.
                w.Player.characterModel!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                w.Input.verticalValue = 1f;
            })
            .WaitUntil("it is out of reach", () => State(hunter) == EnemyStateConst.EnemyChaseState, 2)
            .Wait("four more seconds of running", 4)
            .Check("no bite since", () =>
            {
                // Two bites of 25 leave 50. A bite still pending when the animal went back to
                // chasing would have left 25.
                Assert.Equal(50f, w.Data.HP);
                Assert.DoesNotContain(hunter, w.Player.seekEnemyList);
            })
            .Run();
    }

    [Fact]
    public void Gentle_KeepsItsDistance()
    {
        using RunWorld w = Launch();
        EnemyManager prey = null!;
        BattleWithoutBatch(w)
            .Do("a gentle animal appears 15 m away", () => prey = Drop(w, TemplateOf(w, EnemyType.Gentle), new Vector3(15, 0, 0)))
            .WaitUntil("it runs", () => prey.enemyFSMSystem?.CurrentState.ID == EnemyStateConst.EnemyChaseState, 1)
            .Wait("three seconds", 3)
            .Check("it has run away from the player, facing away, and bitten nobody", () =>
            {
                // Starting from 15 away, more than 25 means it gained over 10 in some three
                // seconds. The distance is put in the message because a near miss is hard to judge
                // without it.
                Assert.True(Distance(w, prey) > 25f, $"{Distance(w, prey)} m");
                Vector3 away = Vector3.Normalize(prey.Transform.Position - w.PlayerPosition);
                // The model is what turns, so its facing is compared with the line away from the
                // player. A dot product above 0.9 allows about 26 degrees of deviation.
                Assert.True(Vector3.Dot(prey.enemyModel!.Transform.Forward, away) > 0.9f);
                Assert.Equal(100f, w.Data.HP);
            })
            .Run();
    }

    [Fact]
    public void Attack_HitsEveryAnimalInReachOnce_AndAKillLeavesACarcassToEatOrCarry()
    {
        using RunWorld w = Launch();
        EnemyManager left = null!, right = null!;
        float leftHp = 0, rightHp = 0;
        BattleWithoutBatch(w)
            .Do("two gentle animals stand right beside the player", () =>
            {
                Template gentle = TemplateOf(w, EnemyType.Gentle);
                // One animal on either side, both from the same template, so they start with equal
                // health and have to fall to the same blow.
                left = Drop(w, gentle, new Vector3(-2.5f, 0, 0));
                right = Drop(w, gentle, new Vector3(2.5f, 0, 0));
            })
            .WaitUntil("both are in the player's reach", () => w.Player.seekEnemyList.Count == 2, 1)
            .Do("the player attacks", () =>
            {
                // The health comes from the game's template, so it is read before the blow and the
                // check compares differences instead of fixed numbers.
                leftHp = left.hp;
                rightHp = right.hp;
                w.Player.PlayerAttack();
            })
            .Check("each took 20 once", () =>
            {
                Assert.Equal(leftHp - 20f, left.hp);
                Assert.Equal(rightHp - 20f, right.hp);
            })
            .WaitUntil("the attack hands back to idle, and the player attacks again until both are dead", () =>
            {
                // The condition itself drives the fight: it is polled again and again, and attacks
                // whenever the player is back in idle. Attacks outside idle are ignored, so
                // calling without this test would do nothing more.
                if (w.PlayerState == PlayerStateConst.PlayerIdleState)
                    w.Player.PlayerAttack();
                return State(left) == EnemyStateConst.EnemyDiethState && State(right) == EnemyStateConst.EnemyDiethState;
            }, 20)
            .Check("they died in the same attack and lie as carcasses; the two kills raised the level", () =>
            {
                Assert.Equal(0f, left.hp);
                Assert.Equal(0f, right.hp);
                foreach (EnemyManager carcass in new[] { left, right })
                {
                    // These three traits make a dead animal a carcass: the trigger lets the player
                    // walk into it, the missing body keeps physics from moving it, and the layer
                    // has the contact reported as food.
                    Assert.True(carcass.GetComponent<BoxCollider>()!.IsTrigger);
                    Assert.Null(carcass.GetComponent<Rigidbody>());
                    Assert.Equal(GameLayers.Enemy, carcass.GameObject.Layer);
                }
                Assert.Empty(w.Player.seekEnemyList);
                Assert.Equal(2, w.Data.playerData.leve);
                Assert.Equal(420f, w.Data.playerData.adventurePoints);
            })
            .Do("the player walks onto the carcass", () =>
            {
                // Cleared before the move so that an older message cannot satisfy the waits. It is
                // not cleared again: walking off the carcass gives the first PlayerLostTarger, and
                // the last wait of this test looks for a second one after the meal.
                w.Messages.Clear();
                w.PlayerObject.Transform.Position = right.Transform.Position;
            })
            .WaitUntil("the carcass is touched", () => w.Messages.Contains("PlayerMeetFood"), 1)
            .Do("and away from it", () => PutPlayer(w, right.Transform.Position.X, right.Transform.Position.Z + 8f))
            .WaitUntil("it is left", () => w.Messages.Contains("PlayerLostTarger"), 1)
            .Do("back on it, it picks the carcass up", () => w.PlayerObject.Transform.Position = right.Transform.Position)
            .WaitUntil("it is touched again", () => w.Player._currentCollider?.GameObject == right.GameObject, 1)
            .Do("and carries it 10 m", () =>
            {
                w.Player.PlayerPickup();
                // The model is read afresh because reaching level 2 swapped it; one kept from
                // before the kills would be the hidden animal. At 8 units a second, 1.5 seconds of
                // full stick cover at most 12.
                w.Player.characterModel!.Transform.Rotation = Quaternion.Identity;
                w.Input.verticalValue = 1f;
            })
            .Wait("walking", 1.5)
            .Do("then drops it", () =>
            {
                w.Input.verticalValue = 0f;
                w.Player.PlayeuDiscard();
            })
            .Check("the carcass came along and lies under the enemy parent again", () =>
            {
                // The carcass had the enemy parent before the pickup and gets it back on the drop,
                // so it counts among that parent's children again.
                Assert.Same(w.EnemyParent, right.Transform.Parent);
                Assert.True(Vector3.Distance(right.Transform.Position, w.PlayerPosition) < 2.5f);
                Assert.False(w.Player.isTackWay);
            })
            .Wait("standing still by it", 0.5)
            .Do("the hunger is down; the player eats for a second, as the eat control does", () =>
            {
                // Eating takes two calls with time between them: PlayerEating enters the state,
                // and PlayerEatDown a second later consumes the carcass and refills the value
                // lowered here.
                w.Data.Thirsty = 30f;
                w.Player.PlayerEating();
            })
            .Wait("eating", 1)
            .Do("eating is finished", () => w.Player.PlayerEatDown())
            .Check("the carcass is gone and the hunger is full", () =>
            {
                Assert.False(right.GameObject.IsAlive());
                Assert.Equal(100f, w.Data.Thirsty);
                Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);
            })
            .WaitUntil("the eat control is withdrawn", () => w.Messages.Count(m => m == "PlayerLostTarger") >= 2, 1)
            .Run();
    }

    [Fact]
    public void Water_IsReportedOnContact()
    {
        using RunWorld w = Launch();
        // The spot is worked out from the launch position, which still holds later, since the
        // first run of a launch leaves the player where it stands.
        Vector3 shore = GameContent.Map.Shore.NearestSpot(w.PlayerPosition);
        BattleWithoutBatch(w)
            .Do("the player steps onto the shore", () =>
            {
                // Cleared first, so the wait is met by this contact and not by an earlier one. The
                // way back to the meadow uses a two-dimensional spawn point, whose Y is the map's
                // Z.
                w.Messages.Clear();
                PutPlayer(w, shore.X, shore.Z);
            })
            .WaitUntil("the water is touched", () => w.Messages.Contains("PlayerMeetWater"), 1)
            .Do("and back to the meadow", () => PutPlayer(w, GameScene.SpawnPoints[0].X, GameScene.SpawnPoints[0].Y))
            .WaitUntil("it is left", () => w.Messages.Contains("PlayerLostTarger"), 1)
            .Run();
    }

    [Fact]
    public void Death_EndsTheRun()
    {
        using RunWorld w = Launch();
        // Four bites of 25 use up the full 100. At two seconds each that is about 8, so the limit
        // of 12 leaves room for the approach.
        BattleWithoutBatch(w)
            .Do("the low-health offer is not made this run (it would stop time at half health)", () => DisarmHealthOffer())
            .Do("an invasive animal stands next to the player", () => Drop(w, TemplateOf(w, EnemyType.Invasive), new Vector3(2, 0, 0)))
            .WaitUntil("four bites have killed the player", () => w.Game.gameState == GameState.GameOver, 12)
            .Check("the player is dead, with no health left", () =>
            {
                Assert.Equal(PlayerStateConst.PlayerDiethState, w.PlayerState);
                Assert.Equal(0f, w.Data.HP);
                // A time scale of 1 shows that the world runs on after the death, so the following
                // four seconds really do expose the dead player to the animal.
                Assert.Equal(1f, w.Engine.Time.TimeScale);
            })
            .Wait("more bites", 4)
            .Check("the dead player stays dead", () => Assert.Equal(PlayerStateConst.PlayerDiethState, w.PlayerState))
            .Run();
    }

    [Fact]
    public void Fall_OffTheMapEndsTheRun()
    {
        using RunWorld w = Launch();
        BattleWithoutBatch(w)
            .Do("the player steps off the edge of the map", () => w.PlayerObject.Transform.Position = new Vector3(-30, 5, 500))
            .WaitUntil("the fall check ends the run", () => w.Game.gameState == GameState.GameOver, 17)
            .Check("below -100, and not dead", () =>
            {
                // A fall ends the run directly, without passing through the death state, so both
                // the depth and the absence of that state are checked.
                Assert.True(w.PlayerPosition.Y < -100f);
                Assert.NotEqual(PlayerStateConst.PlayerDiethState, w.PlayerState);
            })
            .Run();
    }

    [Fact]
    public void EnemyFallingOffTheMap_IsRemovedWithinFourSeconds()
    {
        using RunWorld w = Launch();
        EnemyManager faller = null!;
        double below = 0;
        BattleWithoutBatch(w)
            .Do("an animal is dropped beyond the edge of the map", () =>
            {
                // Placed by hand instead of through Drop, since there is no ground out here whose
                // height could be used.
                faller = w.Scene.Instantiate(TemplateOf(w, EnemyType.Gentle), new Vector3(-40, 5, 400), Quaternion.Identity, w.EnemyParent)
                    .GetComponent<EnemyManager>()!;
            })
            .WaitUntil("it is below -100", () => faller.Transform.Position.Y < -100f, 10)
            .Do("note the time", () => below = w.GameTime)
            .WaitUntil("it is removed", () => !faller.GameObject.IsAlive(), 4.1)
            .Check("within four seconds", () => Assert.InRange(w.GameTime - below, 0, 4.0 + RunWorld.Frame))
            .Run();
    }

    [Fact]
    public void Attack_HandsBackToIdleThroughTheAnimationEvents()
    {
        using RunWorld w = Launch();
        double start = 0;
        float length = 0;
        BattleWithoutBatch(w)
            .Wait("a moment of battle", 0.5)
            .Do("the player attacks", () =>
            {
                w.Player.PlayerAttack();
                start = w.GameTime;
                // Read while the attack model is shown, and narrowed to a clip that does not loop,
                // because a looping one has no end to measure from.
                length = w.Player.mAnimator!.AnimationClips.First(c => c.Name.Contains("Attack", StringComparison.Ordinal) && !c.IsLooping).Length;
            })
            .Check("it is attacking", () => Assert.Equal(PlayerStateConst.PlayerAttackState, w.PlayerState))
            .WaitUntil("it is idle again", () => w.PlayerState == PlayerStateConst.PlayerIdleState, 5)
            .Check("half a second before the attack clip ends", () =>
                Assert.InRange(w.GameTime - start, length - 0.5, length - 0.5 + 0.2))
            .Do("and jumps", () =>
            {
                // A jump is accepted only from idle, so this also shows that the attack's
                // animation events left the controller ready for the next action.
                w.Player.PlayerJump();
                start = w.GameTime;
            })
            .Check("it is jumping", () => Assert.Equal(PlayerStateConst.PlayerJumpState, w.PlayerState))
            .WaitUntil("it is idle again", () => w.PlayerState == PlayerStateConst.PlayerIdleState, 5)
            .Run();
    }

    [Fact]
    public void Camera_OrbitsOnADrag_AndFollowsOnRelease()
    {
        using RunWorld w = Launch();
        ScriptedInput mouse = w.Host.Input;
        float radius = 0;
        BattleWithoutBatch(w)
            .Do("a finger goes down on the world", () =>
            {
                // The pointer is placed before the press, so the drag starts from a known position
                // and the press itself brings no movement.
                mouse.MoveMouse(new Vector2(640, 360));
                mouse.Press(MouseButton.Left);
            })
            .Wait("a frame", RunWorld.Frame)
            .Check("the camera orbits the player at the camera point's distance", () =>
            {
                Assert.Equal(CameraState.LookEnv, w.Camera.mCameraState);
                // The orbit radius is taken from the player's own camera point, not from where the
                // camera happens to be, so the check also catches an orbit at the wrong distance.
                radius = Vector3.Distance(w.PlayerPosition, w.PlayerObject.Transform.Find("CameraPoint")!.Position);
                Assert.Equal(radius, Vector3.Distance(w.PlayerPosition, w.HostObject.Transform.Position), 0.05f);
            })
            .Do("and drags 40 pixels right every frame", () => mouse.MoveMouse(new Vector2(680, 360)))
            .WaitUntil("the drag has turned the orbit by a third of a turn", () =>
            {
                // Moves on from the current position with each poll, so the drag lasts as long as
                // the wait does. Dragging right makes rot fall; -2 radians is about 115 degrees, a
                // little under a third of a turn.
                mouse.MoveMouse(mouse.Held.MousePosition + new Vector2(40, 0));
                return w.Camera.rot < -2f;
            }, 5)
            .Check("still at the same distance", () =>
                Assert.Equal(radius, Vector3.Distance(w.PlayerPosition, w.HostObject.Transform.Position), 0.05f))
            .Do("the finger lifts", () => mouse.Release(MouseButton.Left))
            .Wait("two seconds", 2)
            .Check("the camera has followed back behind the player", () =>
            {
                Assert.Equal(CameraState.LookTarget, w.Camera.mCameraState);
                // While following, the camera's place is the player's position plus offset; being
                // within 0.1 of it after two seconds shows that the orbit has been given up and
                // not just paused.
                Assert.True(Vector3.Distance(w.PlayerPosition + w.Camera.offset, w.HostObject.Transform.Position) < 0.1f);
            })
            .Run();
    }
}
