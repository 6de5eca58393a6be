/*
 * Exercises the player controller in small worlds where the tests place the few things they need
 * by hand. Battle() brings a RunWorld into the battle state; a test then adds trigger volumes or
 * gentle enemies, calls the controller's methods or sets the stick, and reads back states, data,
 * recorded messages and effects. Contacts and the reach list are filled while the engine steps, so
 * a test has to step after placing or moving something and before acting on it. Sharing one xUnit
 * collection keeps these tests from running in parallel with others of that collection, and the
 * using declarations dispose the world at the end of a test.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The player controller: actions, damage, movement, contacts, carrying, eating, models, death and the fall.</summary>
[Collection("Framework statics")]
public class PlayerTests
{
    /// <summary>A battle without the batch of random enemies, so that only the enemies a test places are about.</summary>
    private static RunWorld Battle()
    {
        RunWorld w = new RunWorld().Start();
        // Has to be set before StartBattle, because the batch is dropped on entering the battle.
        w.Game.initenemyCount = 0;
        return w.StartBattle();
    }

    /// <summary>A still trigger volume on <paramref name="layer"/> around <paramref name="at"/>, as water volumes are.</summary>
    private static BoxCollider Volume(RunWorld w, string name, int layer, Vector3 at)
    {
        // The box is 4 on a side, so it reaches 2 to either side of its centre: a volume at z 20
        // covers 18 to 22. The tests pick their stopping places from these spans. As a trigger it
        // reports contact without blocking the player.
        GameObject v = w.Scene.CreateObject(name);
        v.Layer = layer;
        v.Transform.Position = at;
        BoxCollider box = v.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Puts the player at <paramref name="at"/> and lets its contacts settle.</summary>
    private static void StandAt(RunWorld w, Vector3 at)
    {
        // Writing the position reports no contact by itself; entering and leaving come out of the
        // physics steps, so the position has to be written first and the steps run after it.
        w.PlayerObject.Transform.Position = at;
        w.Step(3);
    }

    /// <summary>A gentle enemy next to the player that has put itself in the player's reach.</summary>
    private static EnemyManager InReach(RunWorld w, float hp, float dx)
    {
        EnemyManager deer = w.SpawnEnemy("Deer", w.PlayerPosition + new Vector3(dx, 0, 3));
        deer.hp = hp;
        // The enemy enters itself in the player's reach list during its own update, so one step
        // has to pass before an attack can find it. The assertion stops a test from going on with
        // an attack that would hit nothing.
        w.Step();
        Assert.Contains(deer, w.Player.seekEnemyList);
        return deer;
    }

    [Fact]
    public void Attack_HitsEveryEnemyInReachOnce_EvenWhenTheFirstDies()
    {
        using RunWorld w = Battle();
        // At level 1 a hit takes 20, so the first deer dies inside the attack and leaves the reach
        // list while the attack is still working through it. The second must neither be skipped
        // nor hit twice because of that: 100 - 20 = 80.
        EnemyManager first = InReach(w, 20f, -2f);
        EnemyManager second = InReach(w, 100f, 2f);
        EnemyManager far = w.SpawnEnemy("Deer", w.PlayerPosition + new Vector3(0, 0, 50));
        w.Step();

        w.Player.PlayerAttack();

        Assert.Equal(PlayerStateConst.PlayerAttackState, w.PlayerState);
        Assert.Equal(0f, first.hp);
        Assert.Equal(EnemyStateConst.EnemyDiethState, first.enemyFSMSystem!.CurrentState.ID);
        Assert.Equal(80f, second.hp);
        Assert.Equal(100f, far.hp);
        // No step runs between the attack and this line, so the dead enemy has to be out of the
        // list by the time PlayerAttack returns.
        Assert.Equal(new[] { second }, w.Player.seekEnemyList);
    }

    /// <summary>
    /// Damage follows the model shown for the level. Levels 8 and 12 both give 55, which covers a
    /// level beyond the last gain in strength.
    /// </summary>
    [Theory]
    [InlineData(1, 20f)]
    [InlineData(4, 35f)]
    [InlineData(8, 55f)]
    [InlineData(12, 55f)]
    public void AttackDamage_IsAttackPlusTheStrengthOfTheLevelsModel(int level, float damage)
    {
        using RunWorld w = Battle();
        w.Data.playerData.leve = level;
        // The level is written straight into the data here, without the experience path that swaps
        // the model, so the model and its strength have to be applied by hand before the attack.
        w.Player.PlayModelSet();
        EnemyManager deer = InReach(w, 100f, 0f);

        w.Player.PlayerAttack();

        Assert.Equal(100f - damage, deer.hp);
    }

    [Theory]
    [InlineData(PlayerStateConst.PlayerJumpState)]
    [InlineData(PlayerStateConst.PlayerEatingState)]
    [InlineData(PlayerStateConst.PlayerAttackState)]
    public void AttackAndJump_OutsideIdle_AreIgnored(int state)
    {
        using RunWorld w = Battle();
        // The deer is brought into reach first because InReach runs a step. After the state is set
        // no frame passes, so an unchanged state at the end means that both calls were refused,
        // not that the state ran out in between.
        EnemyManager deer = InReach(w, 100f, 0f);
        w.Player.PerformTranslate(state);

        w.Player.PlayerAttack();
        w.Player.PlayerJump();

        Assert.Equal(state, w.PlayerState);
        Assert.Equal(100f, deer.hp);
    }

    [Fact]
    public void Stick_BarelyForwardAndFullyRight_TurnsEightyDegreesASecond_WithoutMoving()
    {
        using RunWorld w = Battle();
        // Lets the body come to rest before the start position is taken, so that settling is not
        // counted as walking.
        w.Step(25);
        Vector3 start = w.PlayerPosition;
        GameObject model = w.Player.characterModel!;
        float yaw = model.Transform.EulerAngles.Y;

        w.Input.horizontalValue = 1f;
        // Full stick walks 8 units a second, so a proportional 0.05 would cover 0.4 in this
        // second. The limit of 0.01 below therefore shows that so small a push turns the model
        // without walking it.
        w.Input.verticalValue = 0.05f;
        w.Advance(1);

        // The sum may pass a full circle, hence the wrap: a yaw of 300 would give 380, which is
        // read back as 20.
        Assert.Equal(MathUtil.Wrap360(yaw + 80f), model.Transform.EulerAngles.Y, 0.01f);
        Assert.True(Vector3.Distance(start, w.PlayerPosition) < 0.01f);
        // The player object itself is not turned; the rotation point follows the model.
        Assert.Equal(Quaternion.Identity, w.PlayerObject.Transform.Rotation);
        Assert.Equal(model.Transform.Rotation, w.PlayerObject.Transform.Find("point/rorationPoint")!.Rotation);
    }

    [Theory]
    [InlineData(1f, 8f)]
    [InlineData(-1f, -8f)]
    [InlineData(0.5f, 4f)]
    public void Stick_Vertical_WalksAlongTheModelsFacing(float vertical, float speed)
    {
        using RunWorld w = Battle();
        // The model is turned, not the player object, because walking follows the model's facing.
        // The quarter turn also tells the model's axis from the world's: walking along world Z
        // would fail both assertions.
        w.Player.characterModel!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +X
        w.Input.verticalValue = vertical;
        // The first half second is left out of the measurement, so that getting up to speed does
        // not lower the distance covered in the measured second.
        w.Advance(0.5);
        Vector3 start = w.PlayerPosition;
        w.Advance(1);

        Vector3 moved = w.PlayerPosition - start;
        Assert.Equal(speed, moved.X, 0.1f);
        Assert.Equal(0f, moved.Z, 0.05f);
    }

    [Fact]
    public void Contacts_TellTheHudOfFoodAndWater_AndTheLatestContactWins()
    {
        using RunWorld w = Battle();
        Vector3 p = w.PlayerPosition;
        // The volumes stand 20 apart and reach 2 either way, so the stops at 30, 50 and 70 touch
        // nothing. That forces a leaving before the next meeting and fixes the order of the
        // messages.
        BoxCollider water = Volume(w, "pond", GameLayers.Water, p + new Vector3(0, 1, 20));
        BoxCollider food = Volume(w, "carcass", GameLayers.Enemy, p + new Vector3(0, 1, 40));
        Volume(w, "bush", Layers.Default, p + new Vector3(0, 1, 60));
        w.Messages.Clear();
        void WalkTo(float z) => StandAt(w, p + new Vector3(0, 0, z));

        WalkTo(20);
        Assert.Same(water, w.Player._currentCollider);
        WalkTo(30);
        WalkTo(40);
        Assert.Same(food, w.Player._currentCollider);
        WalkTo(50);
        WalkTo(60);
        Assert.Equal("bush", w.Player._currentCollider!.GameObject.Name);
        WalkTo(70);
        Assert.Null(w.Player._currentCollider);
        // The bush is neither food nor water: touching it says nothing, leaving it clears the eat and drink controls.
        Assert.Equal(
            new[] { "PlayerMeetWater", "PlayerLostTarger", "PlayerMeetFood", "PlayerLostTarger", "PlayerLostTarger" },
            w.Messages.Where(m => m.StartsWith("Player", StringComparison.Ordinal)));
    }

    /// <summary>A kill at the shore lies inside the drinking band: stepping out of the band keeps the carcass to eat.</summary>
    [Fact]
    public void LeavingOneOfTwoTouchedObjects_HandsTheContactBackToTheOneStillTouched()
    {
        using RunWorld w = Battle();
        Vector3 p = w.PlayerPosition;
        // The band covers z 18 to 22 and the carcass 21 to 25. Standing at 22 touches both, at 20
        // or 19 the band alone, and at 24.5 the carcass alone.
        BoxCollider water = Volume(w, "band", GameLayers.Water, p + new Vector3(0, 1, 20));
        BoxCollider food = Volume(w, "carcass", GameLayers.Enemy, p + new Vector3(0, 1, 23));
        w.Messages.Clear();
        void WalkTo(float z) => StandAt(w, p + new Vector3(0, 0, z));

        WalkTo(20); // the band only
        WalkTo(22); // both: the carcass is the latest
        Assert.Same(food, w.Player._currentCollider);
        WalkTo(24.5f); // out of the band, still on the carcass
        Assert.Same(food, w.Player._currentCollider);
        WalkTo(22); // back into the band: the latest wins again
        Assert.Same(water, w.Player._currentCollider);
        WalkTo(19); // off the carcass, still in the band
        Assert.Same(water, w.Player._currentCollider);
        WalkTo(0);
        Assert.Null(w.Player._currentCollider);
        // Leaving one object while another is still touched announces the remaining one again,
        // even when it was already the current contact. That is why food and water each appear
        // twice in a row, and why PlayerLostTarger comes just once, when nothing is touched any
        // more.
        Assert.Equal(
            new[] { "PlayerMeetWater", "PlayerMeetFood", "PlayerMeetFood", "PlayerMeetWater", "PlayerMeetWater", "PlayerLostTarger" },
            w.Messages.Where(m => m.StartsWith("Player", StringComparison.Ordinal)));
    }

    [Fact]
    public void Carrying_IgnoresContacts_PickupWithNothingStillCarries_AndDropPutsTheFoodBack()
    {
        using RunWorld w = Battle();
        Vector3 p = w.PlayerPosition;

        // Nothing is touched yet, but the pickup still sets the carrying flag, and that flag is
        // what makes the pond below go unnoticed.
        w.Player.PlayerPickup();
        Assert.True(w.Player.isTackWay);
        Volume(w, "pond", GameLayers.Water, p + new Vector3(0, 1, 0));
        w.Messages.Clear();
        w.Step(3);
        Assert.Null(w.Player._currentCollider);
        Assert.DoesNotContain(w.Messages, m => m.StartsWith("Player", StringComparison.Ordinal));
        // The discard has to come before the carcass is approached, since its contact would be
        // ignored as well while the flag is set.
        w.Player.PlayeuDiscard();

        BoxCollider food = Volume(w, "carcass", GameLayers.Enemy, p + new Vector3(0, 1, 30));
        w.PlayerObject.Transform.Position = p + new Vector3(0, 0, 30);
        w.Step(3);
        Assert.Same(food, w.Player._currentCollider);
        w.Player.PlayerPickup();
        Assert.Same(w.Player.characterModel!.Transform.Find("PickupPoint"), food.Transform.Parent);

        // The food hangs under the pickup point, so moving the player 30 further brings it along,
        // and it stays the current contact all the way.
        w.PlayerObject.Transform.Position = p + new Vector3(0, 0, 60);
        w.Step(3);
        Assert.Same(food, w.Player._currentCollider);
        Assert.Equal(60f, food.Transform.Position.Z - p.Z, 0.5f);

        w.Player.PlayeuDiscard();
        Assert.False(w.Player.isTackWay);
        // Dropping gives the food back the parent it had before the pickup, here none, and leaves
        // it at its place in the world.
        Assert.Null(food.Transform.Parent);
        Assert.Equal(60f, food.Transform.Position.Z - p.Z, 0.5f);
    }

    [Fact]
    public void EatDown_AtACarcass_EatsIt_AndRefillsHunger_ButNotWhileCarrying()
    {
        using RunWorld w = Battle();
        Vector3 p = w.PlayerPosition;
        BoxCollider food = Volume(w, "carcass", GameLayers.Enemy, p + new Vector3(0, 1, 0));
        w.Step(3);
        // Thirsty is the value that eating refills, with 100 as full. Starting at 20 makes a meal
        // visible, and makes a refused meal visible too.
        w.Data.Thirsty = 20f;

        w.Player.PlayerPickup();
        w.Player.PlayerEating();
        w.Player.PlayerEatDown();
        Assert.True(food.GameObject.IsAlive());
        Assert.Equal(20f, w.Data.Thirsty);
        // A refused meal still ends the eating state; otherwise the player would be stuck in it
        // and the second attempt could not start from idle.
        Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);

        w.Player.PlayeuDiscard();
        w.Player.PlayerEating();
        w.Player.PlayerEatDown();
        Assert.False(food.GameObject.IsAlive());
        Assert.Equal(100f, w.Data.Thirsty);
        Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);
        // Effects are not cleared between the two attempts, so the count spans both of them.
        Assert.Equal(2, w.Effects().Count(e => e == "Food-Eaten-Completely"));
        w.Step();
        Assert.Null(w.Player._currentCollider);
    }

    /// <summary>The game-over panel's tally: the run's kills, meals, gains and the game time lived, counted from the game start.</summary>
    [Fact]
    public void The_run_tally_counts_kills_meals_gains_and_the_time_lived_until_the_death()
    {
        using RunWorld w = Battle();
        RunTally tally = w.Data.runTally;
        float points = w.Data.playerData.adventurePoints;
        EnemyManager deer = InReach(w, 1f, 0f);
        w.Player.PlayerAttack();
        Assert.Equal(EnemyStateConst.EnemyDiethState, deer.enemyFSMSystem!.CurrentState.ID);
        BoxCollider food = Volume(w, "carcass", GameLayers.Enemy, w.PlayerPosition + new Vector3(0, 1, 0));
        w.Step(3);
        w.Player.PlayerEating();
        w.Player.PlayerEatDown();
        Assert.False(food.GameObject.IsAlive());
        // The time lived is noted before two more seconds pass. Three seconds follow the death, so
        // a clock that kept running would show about lived + 5, well outside the tolerance of 1
        // that whole seconds need.
        int lived = tally.SecondsSurvived(w.Engine.Time.Time);
        w.Advance(2);

        w.Data.SubHP(1000f);
        w.Advance(3); // the clock stopped at the death

        Assert.Equal((1, 1), (tally.Kills, tally.Meals));
        Assert.Equal(w.Data.playerData.adventurePoints - points, tally.AdventurePoints);
        Assert.True(tally.Experience > 0f);
        Assert.Equal(lived + 2, tally.SecondsSurvived(w.Engine.Time.Time), 1f);
    }

    [Fact]
    public void EatDown_AtWater_EatsNothing()
    {
        using RunWorld w = Battle();
        // This volume differs from an edible carcass in its name and layer, so the test pins that
        // a touched object has to be food before it can be eaten or refill anything.
        BoxCollider water = Volume(w, "pond", GameLayers.Water, w.PlayerPosition + new Vector3(0, 1, 0));
        w.Step(3);
        w.Data.Thirsty = 20f;

        w.Player.PlayerEatDown();

        Assert.True(water.GameObject.IsAlive());
        Assert.Equal(20f, w.Data.Thirsty);
    }

    [Fact]
    public void LevelUp_FromOneToTwo_SwapsTheRabbitForTheSabertooth_WithItsFacing()
    {
        using RunWorld w = Battle();
        GameObject rabbit = w.PlayerObject.Transform.Find("RABBIT")!.GameObject;
        GameObject sabertooth = w.PlayerObject.Transform.Find("SabertoothLP")!.GameObject;
        // The turn of 1 radian gives the rabbit a facing of its own, so the equality below can
        // hold only if the swap copies it.
        rabbit.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // 900 + 200 = 1100 is enough for level 2. AddEmpirical raises the level and brings the
        // model swap with it, so the test does not call PlayModelSet.
        w.Data.playerData.empirical = 900f;

        w.Data.AddEmpirical(200f);

        Assert.Equal(2, w.Data.playerData.leve);
        Assert.False(rabbit.ActiveSelf);
        Assert.True(sabertooth.ActiveSelf);
        Assert.Same(sabertooth, w.Player.characterModel);
        Assert.Same(sabertooth.GetComponent<Animator>(), w.Player.mAnimator);
        Assert.Equal(rabbit.Transform.Rotation, sabertooth.Transform.Rotation);
        Assert.Equal(15f, w.Data.playerData.strength);
        Assert.NotNull(sabertooth.GetComponent<PlayerAnimatorEvent>());
        Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);
    }

    [Fact]
    public void LevelUp_WhileCarrying_KeepsTheFoodOnTheShownAnimal_AndItCanBeDropped()
    {
        using RunWorld w = Battle();
        // As the game's content has it: only the first animal has a pickup point of its own.
        w.Scene.Destroy(w.PlayerObject.Transform.Find("SabertoothLP/PickupPoint")!.GameObject);
        BoxCollider food = Volume(w, "carcass", GameLayers.Enemy, w.PlayerPosition + new Vector3(0, 1, 0));
        w.Step(3);
        w.Player.PlayerPickup();
        w.Data.playerData.empirical = 900f;

        w.Data.AddEmpirical(200f);
        w.Step(3);

        GameObject sabertooth = w.PlayerObject.Transform.Find("SabertoothLP")!.GameObject;
        Assert.True(food.Transform.IsChildOf(sabertooth.Transform));
        // The swap switches the rabbit off. Food left under the rabbit's pickup point would vanish
        // with it, so it has to move to the shown animal even where that one has no pickup point.
        Assert.True(food.GameObject.ActiveInHierarchy);
        Assert.Same(food, w.Player._currentCollider);
        w.Player.PlayeuDiscard();
        Assert.Null(food.Transform.Parent);

        // A model with a point of its own takes the food over to it.
        w.Step(3);
        w.Player.PlayerPickup();
        w.Data.playerData.leve = 3;
        w.Player.PlayModelSet();
        Assert.Same(w.PlayerObject.Transform.Find("SabertoothLP_2/PickupPoint"), food.Transform.Parent);
    }

    [Fact]
    public void Fall_BelowTheMap_EndsTheRunAtTheNextCheck_WithoutTheDeathState()
    {
        using RunWorld w = Battle();
        // The prompt is created here so that the end of the run has one to tell; its deathflag
        // shows that the message arrived.
        UIAdPanelScirpt prompt = w.Scene.CreateObject("prompt").AddComponent<UIAdPanelScirpt>();
        w.Scene.Find("Ground")!.SetActive(false);

        Assert.True(w.StepUntil(() => w.Game.gameState == GameState.GameOver, 20));
        Assert.True(w.PlayerPosition.Y < -100f);
        Assert.NotEqual(PlayerStateConst.PlayerDiethState, w.PlayerState);
        Assert.True(prompt.deathflag);

        // Every later check while the animal stays down there ends the run again.
        w.ForceState(GameState.Battle);
        Assert.True(w.StepUntil(() => w.Game.gameState == GameState.GameOver, 8.1));
    }

    [Fact]
    public void Death_EndsTheRunOnce()
    {
        using RunWorld w = Battle();
        UIAdPanelScirpt prompt = w.Scene.CreateObject("prompt").AddComponent<UIAdPanelScirpt>();

        w.Player.PlayerDeath();
        Assert.True(w.Player.PlayerIsDeath());
        Assert.Equal(GameState.GameOver, w.Game.gameState);
        Assert.True(prompt.deathflag);

        // Putting the battle back by hand makes a second ending visible: if the repeated death
        // were acted on, the state would be GameOver again and the effect would count 2.
        w.ForceState(GameState.Battle);
        w.Player.PlayerDeath();
        Assert.Equal(GameState.Battle, w.Game.gameState);
        Assert.Equal(1, w.Effects().Count(e => e == "Player-Death"));
    }

    [Fact]
    public void WithoutAPlayer_TheControllerSaysSoOnce_AndEverythingElseCarriesOn()
    {
        using RunWorld w = new RunWorld(new RunWorldOptions { Player = false }).Start();
        w.Game.gameState = GameState.GameInit;
        // A second of frames and three direct calls would each have cause to complain about the
        // missing player. None of them may throw, and together they may leave a single warning.
        w.Advance(1);
        w.Player.PlayerAttack();
        w.Player.PlayerPickup();
        w.Player.PlayerEatDown();

        Assert.Null(w.Player.playerObj);
        Assert.Single(w.Warnings, t => t.StartsWith("PlayerManager:", StringComparison.Ordinal));
    }
}
