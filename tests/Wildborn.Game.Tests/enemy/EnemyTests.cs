/*
 * Puts single enemies into a battle in the small test world and checks how distance, damage, and
 * the player's death or restart change what they do. The battle starts with the enemy count at
 * zero, so a test brings in its own enemy, moves it by hand, and either asks for a decision at
 * once or lets frames run. The spawn helper fixes sight at 30 and attack at 10, and the distances
 * in the tests are chosen around those two numbers. Frames last 0.02 s, so timings are compared
 * with a tolerance of a frame or slightly more.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The enemy controller and its states: deciding, chasing, fleeing, biting, dying and falling.</summary>
[Collection("Framework statics")]
public class EnemyTests
{
    /// <summary>
    /// The order matters: the game manager can be reached only after Start, and the count has to be
    /// zero before the intro runs into the battle.
    /// </summary>
    private static RunWorld Battle()
    {
        RunWorld w = new RunWorld().Start();
        w.Game.initenemyCount = 0;
        return w.StartBattle();
    }

    /// <summary>An enemy <paramref name="distance"/> east of the player, started (its state machine made).</summary>
    private static EnemyManager At(RunWorld w, string template, float distance)
    {
        // The ranges are set before the first step, because an enemy also decides by itself while
        // frames run.
        EnemyManager e = w.SpawnEnemy(template, w.PlayerPosition + new Vector3(distance, 0, 0));
        e.sightRange = 30f;
        e.attackRange = 10f;
        w.Step();
        return e;
    }

    /// <summary>
    /// Moves the enemy without running a frame, so its state stays as it was until EnemyStateDecide
    /// is called or the world steps.
    /// </summary>
    private static void PlaceAt(RunWorld w, EnemyManager e, float distance)
        => e.Transform.Position = w.PlayerPosition + new Vector3(distance, 0, 0);

    /// <summary>
    /// The state machine exists only once the enemy has had a frame, which At provides.
    /// </summary>
    private static int State(EnemyManager e) => e.enemyFSMSystem!.CurrentState.ID;

    /// <summary>
    /// The rows pin the edges of both ranges. Attack excludes its limit: 9.9 attacks, but 10 goes
    /// back to chasing. A chase begun at 20 still holds at exactly 30 and ends at 30.5. A Gentle
    /// enemy that fled at 20 keeps fleeing at 5, while one first deciding at 5 stays idle, yet both
    /// count as within the player's reach.
    /// </summary>
    [Theory]
    // type, distance it decided at before (0: none), distance now, state, in the player's reach
    [InlineData(EnemyType.Invasive, 20f, 9.9f, EnemyStateConst.EnemyAttackState, true)]
    [InlineData(EnemyType.Invasive, 5f, 10f, EnemyStateConst.EnemyChaseState, false)]
    [InlineData(EnemyType.Gentle, 20f, 5f, EnemyStateConst.EnemyChaseState, true)]
    [InlineData(EnemyType.Gentle, 0f, 5f, EnemyStateConst.EnemyIdleState, true)]
    [InlineData(EnemyType.Gentle, 0f, 30f, EnemyStateConst.EnemyIdleState, false)]
    [InlineData(EnemyType.Invasive, 20f, 30f, EnemyStateConst.EnemyChaseState, false)]
    [InlineData(EnemyType.Invasive, 20f, 30.5f, EnemyStateConst.EnemyIdleState, false)]
    public void Decision_FollowsTheDistanceToThePlayer(EnemyType type, float before, float distance, int state, bool inReach)
    {
        using RunWorld w = Battle();
        // At 100 the enemy is far outside its sight of 30, so each row starts from idle.
        EnemyManager e = At(w, type == EnemyType.Invasive ? "Wolf" : "Deer", 100f);
        Assert.Equal(EnemyStateConst.EnemyIdleState, State(e));
        if (before > 0f)
        {
            PlaceAt(w, e, before);
            e.EnemyStateDecide();
        }

        PlaceAt(w, e, distance);
        e.EnemyStateDecide();

        Assert.Equal(state, State(e));
        Assert.Equal(inReach, w.Player.seekEnemyList.Contains(e));
        Assert.Equal(inReach ? 1 : 0, w.Player.seekEnemyList.Count);
    }

    /// <summary>
    /// Each bite takes 25 health, so 100 falls to 75 two seconds after the attack state is entered
    /// and to 50 after four. The clock starts at that entry, not at the spawn, because the wolf
    /// first has to run in from 25.
    /// </summary>
    [Fact]
    public void Invasive_ClosesIn_BitesTwoSecondsLaterAndEveryTwoSeconds_AndStopsWhenThePlayerIsOutOfReach()
    {
        using RunWorld w = Battle();
        EnemyManager wolf = At(w, "Wolf", 25f);
        Assert.Equal(100f, w.Data.HP);

        Assert.True(w.StepUntil(() => State(wolf) == EnemyStateConst.EnemyAttackState, 10));
        double attacked = w.GameTime;
        Assert.True(w.StepUntil(() => w.Data.HP < 100f, 3));
        Assert.Equal(2.0, w.GameTime - attacked, 0.03);
        Assert.Equal(75f, w.Data.HP);
        Assert.True(w.StepUntil(() => w.Data.HP < 75f, 3));
        Assert.Equal(4.0, w.GameTime - attacked, 0.03);
        Assert.Equal(50f, w.Data.HP);

        // The player backs off: no more bites, not even the one that was due.
        w.Advance(1);
        // One second after the second bite, the third is due in one more. The move leaves the wolf
        // outside 10 but within 30, so it chases. The 1.5 s that follow run past the due time, yet
        // are too short for a new two-second wait to end in a bite.
        w.PlayerObject.Transform.Position += new Vector3(-20, 0, 0);
        w.Step();
        Assert.Equal(EnemyStateConst.EnemyChaseState, State(wolf));
        Assert.False(wolf.IsInvoking(nameof(EnemyManager.AttackPlayer)));
        w.Advance(1.5);
        Assert.Equal(50f, w.Data.HP);
    }

    [Fact]
    public void Restart_BesideABitingHunter_NoBiteInTheIntro_FirstBiteTwoSecondsAfterControlReturns()
    {
        using RunWorld w = Battle();
        EnemyManager wolf = At(w, "Wolf", 5f);
        Assert.True(w.StepUntil(() => w.Data.HP < 100f, 3));
        // The run ends while the wolf bites, and the restart puts the player where the wolf stands, its strike still due.
        w.Game.gameState = GameState.GameOver;
        w.Advance(1);
        w.Game.gameState = GameState.GameInit;
        PlaceAt(w, wolf, 5f);
        w.Step(3);
        Assert.Equal(100f, w.Data.HP);

        // The lowest health is sampled all through the intro, since checking only at its end would
        // miss a bite that was healed again.
        float lowest = 100f;
        Assert.True(w.StepUntil(() =>
        {
            lowest = MathF.Min(lowest, w.Data.HP);
            return w.Game.gameState == GameState.Battle;
        }, 20));
        Assert.Equal(100f, lowest);
        Assert.NotEqual(EnemyStateConst.EnemyAttackState, State(wolf));

        double control = w.GameTime;
        // The wolf is put back at 5 as control returns, so the full two seconds must count from
        // here; a strike left over from the earlier run would land sooner.
        PlaceAt(w, wolf, 5f);
        Assert.True(w.StepUntil(() => w.Data.HP < 100f, 3));
        Assert.Equal(2.0, w.GameTime - control, 0.05);
    }

    [Fact]
    public void Attack_LeftBeforeTwoSeconds_StrikesNothing()
    {
        using RunWorld w = Battle();
        EnemyManager wolf = At(w, "Wolf", 100f);
        PlaceAt(w, wolf, 5f);
        wolf.EnemyStateDecide();
        // Leaves 0.1 s before the strike. At 50 the wolf is out of sight and goes idle, and the
        // next three seconds run well past the moment the bite was due.
        w.Advance(1.9);
        PlaceAt(w, wolf, 50f);
        wolf.EnemyStateDecide();
        w.Advance(3);
        Assert.Equal(100f, w.Data.HP);
        Assert.Equal(EnemyStateConst.EnemyIdleState, State(wolf));
    }

    [Fact]
    public void Gentle_RunsAwayFromThePlayer_AndNeverBites()
    {
        using RunWorld w = Battle();
        EnemyManager deer = At(w, "Deer", 15f);
        w.Advance(2);

        Assert.Equal(EnemyStateConst.EnemyChaseState, State(deer));
        float distance = Vector3.Distance(deer.Transform.Position, w.PlayerPosition);
        Assert.True(distance > 20f, $"the deer is {distance} away");
        Vector3 away = Vector3.Normalize(deer.Transform.Position - w.PlayerPosition);
        // A dot product above 0.95 means the model faces within about 18 degrees of straight away
        // from the player.
        Assert.True(Vector3.Dot(deer.enemyModel!.Transform.Forward, away) > 0.95f);

        // Even at 3, well inside the attack range, five seconds pass without a bite, time enough
        // for two from an Invasive enemy.
        PlaceAt(w, deer, 3f);
        w.Advance(5);
        Assert.Equal(100f, w.Data.HP);
    }

    [Fact]
    public void Kill_AtExactlyZero_MakesATriggerCarcass_AndPaysOutOnce()
    {
        using RunWorld w = Battle();
        EnemyManager wolf = At(w, "Wolf", 100f);
        Slider bar = wolf.hpSlider!;
        // Health starts below full so that the rise to 100 paid out by the kill can be seen.
        w.Data.HP = 50f;

        // The wolf template has 40 health, so the first 20 leaves the bar at 0.5 and the second
        // lands on exactly zero.
        wolf.EnemyHitUp(20f);
        Assert.Equal(0.5f, bar.Value);
        wolf.EnemyHitUp(20f);

        Assert.Equal(EnemyStateConst.EnemyDiethState, State(wolf));
        Assert.Equal(0f, bar.Value);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.True(wolf.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal((100f, 700f, 210f), (w.Data.HP, w.Data.playerData.empirical, w.Data.playerData.adventurePoints));
        Assert.Equal(1, w.Effects().Count(e => e == "Mammoth-Death"));

        // A carcass: struck again it changes nothing; it lies still and stays among the enemies.
        wolf.EnemyHitUp(20f);
        w.Step();
        // The resting place is read a frame after death, then compared two seconds later; with the
        // rigid body gone, the carcass must not have moved at all.
        Vector3 at = wolf.Transform.Position;
        w.Advance(2);
        Assert.Null(wolf.GetComponent<Rigidbody>());
        Assert.Equal(at, wolf.Transform.Position);
        Assert.Equal(0f, wolf.hp);
        Assert.Equal((700f, 210f), (w.Data.playerData.empirical, w.Data.playerData.adventurePoints));
        Assert.Same(w.EnemyParent, wolf.Transform.Parent);
        Assert.Equal(1, w.Effects().Count(e => e == "Mammoth-Death"));
    }

    [Fact]
    public void Kill_ReArmsTheLowHealthPrompt()
    {
        using RunWorld w = Battle();
        UIAdPanelScirpt prompt = w.Scene.CreateObject("prompt").AddComponent<UIAdPanelScirpt>();
        prompt.timm2 = false;
        EnemyManager deer = At(w, "Deer", 100f);

        // Far more damage than the deer's 100 health, so this also covers a kill that overshoots
        // zero.
        deer.EnemyHitUp(500f);

        Assert.True(prompt.timm2);
    }

    [Fact]
    public void DeathDuringAttack_StopsTheBites()
    {
        using RunWorld w = Battle();
        EnemyManager wolf = At(w, "Wolf", 5f);
        w.Step();
        Assert.Equal(EnemyStateConst.EnemyAttackState, State(wolf));
        Assert.True(wolf.IsInvoking(nameof(EnemyManager.AttackPlayer)));

        // Five seconds would have held two bites, so unchanged health shows that death cancelled
        // the pending strike as well as the repeats.
        wolf.EnemyHitUp(1000f);
        w.Advance(5);

        Assert.False(wolf.IsInvoking(nameof(EnemyManager.AttackPlayer)));
        Assert.Equal(100f, w.Data.HP);
    }

    [Fact]
    public void States_ChaseSoundsPlayOncePerEntry_AndUnregisteredIdsAreIgnored()
    {
        using RunWorld w = Battle();
        EnemyManager wolf = At(w, "Wolf", 100f);
        Assert.True(wolf.mAnimator!.CurrentStateInfo.IsName("Idle"));
        // Sounds already played are counted first and skipped later, so only those of the chase
        // are compared.
        int before = w.Effects().Count;

        PlaceAt(w, wolf, 20f);
        wolf.EnemyStateDecide();
        // Ten frames of chasing still give one pair of sounds. The pair comes again only after the
        // wolf has gone to attack and back to chase, which is a second entry.
        w.Step(10);
        Assert.Equal(new[] { "Rabbit-Death", "Energy-Low" }, w.Effects().Skip(before));
        Assert.True(wolf.mAnimator.CurrentStateInfo.IsName("Run"));

        PlaceAt(w, wolf, 5f);
        wolf.EnemyStateDecide();
        w.Step();
        Assert.True(wolf.mAnimator.CurrentStateInfo.IsName("Attack"));
        PlaceAt(w, wolf, 20f);
        wolf.EnemyStateDecide();
        w.Step();
        Assert.True(wolf.mAnimator.CurrentStateInfo.IsName("Run"));
        Assert.False(wolf.IsInvoking(nameof(EnemyManager.AttackPlayer)));
        Assert.Equal(new[] { "Rabbit-Death", "Energy-Low", "Rabbit-Death", "Energy-Low" }, w.Effects().Skip(before));

        foreach (int id in new[] { 3, 5, 6, 7 })
        {
            wolf.PerformTranslate(id);
            Assert.Equal(EnemyStateConst.EnemyChaseState, State(wolf));
        }
    }

    [Fact]
    public void DeadPlayer_StopsDecisionsAndTurning_ButAChaseRunsOnStraight()
    {
        using RunWorld w = Battle();
        EnemyManager wolf = At(w, "Wolf", 20f);
        w.Step();
        Assert.Equal(EnemyStateConst.EnemyChaseState, State(wolf));
        w.Player.PlayerDeath();
        Quaternion facing = wolf.Transform.Rotation;
        Vector3 start = wolf.Transform.Position;

        // The wolf starts 20 away and runs more than 30, so its path takes it into the range where
        // a living player would make it attack; staying in the chase shows that no decision was
        // made.
        w.Advance(8);

        Assert.Equal(EnemyStateConst.EnemyChaseState, State(wolf));
        Assert.Equal(facing, wolf.Transform.Rotation);
        Assert.True(Vector3.Distance(start, wolf.Transform.Position) > 30f);
    }

    [Fact]
    public void Falling_BelowTheMap_IsRemovedWithinFourSeconds()
    {
        using RunWorld w = Battle();
        // The ground's underside is at -1, so a deer placed at -90 has nothing beneath it and soon
        // falls past -100.
        EnemyManager deer = w.SpawnEnemy("Deer", new Vector3(700, -90, 700));
        // Negative means not yet below -100. The first frame under that height is recorded once,
        // and the removal is timed from there, with one frame of slack.
        double below = -1;
        Assert.True(w.StepUntil(() =>
        {
            if (below < 0 && deer.Transform.Position.Y < -100f)
                below = w.GameTime;
            return !deer.GameObject.IsAlive();
        }, 10));
        Assert.True(below > 0);
        Assert.InRange(w.GameTime - below, 0, 4.0 + RunWorld.Frame);
        w.Step();
        Assert.DoesNotContain(deer.Transform, Enumerable.Range(0, w.EnemyParent.ChildCount).Select(w.EnemyParent.GetChild));
    }

    [Fact]
    public void AnimatorEvent_OnAnEnemyModel_HandsThePlayerBackToIdle()
    {
        using RunWorld w = Battle();
        EnemyManager wolf = At(w, "Wolf", 100f);
        // The event component sits on the wolf's model, yet its call must move the player from
        // attack to idle and leave the wolf's own state alone.
        EnemyAnimatorEvent events = wolf.enemyModel!.AddComponent<EnemyAnimatorEvent>();
        w.Player.PlayerAttack();

        events.PlayerIdle();

        Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);
        Assert.Equal(EnemyStateConst.EnemyIdleState, State(wolf));
    }
}
