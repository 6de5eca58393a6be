/*
 * Checks what each player state does to the animator and the sound list, and how the player gets
 * back to idle. An action sets a trigger and plays a sound; events placed near the end of the clip
 * then call PlayerIdle, which hands control back. The tests run in a battle world and read
 * triggers right after a call or let frames pass until the state changes. Stick input goes through
 * the input manager and is picked up on a following step.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The player's states: their triggers and sounds, the steering in idle, and the hand-back events.</summary>
[Collection("Framework statics")]
public class PlayerStateTests
{
    private static RunWorld Battle()
    {
        RunWorld w = new RunWorld().Start();
        // Has to come between Start, which provides the game object, and StartBattle, so that the
        // battle begins with the count at zero.
        w.Game.initenemyCount = 0;
        return w.StartBattle();
    }

    [Fact]
    public void Attacks_AlternateBiteAndPaw_AndEachEndResetsBoth()
    {
        using RunWorld w = Battle();
        Animator animator = w.Player.mAnimator!;
        var set = new List<string>();

        for (int i = 0; i < 3; i++)
        {
            w.Player.PlayerAttack();
            set.Add(animator.IsTriggerSet("AttackPaw") ? "AttackPaw" : animator.IsTriggerSet("Attack") ? "Attack" : "none");
            // Back to idle by hand instead of waiting for the clip: an attack outside idle is
            // ignored, so the next round needs this.
            w.Player.PlayerIdle();
            Assert.False(animator.IsTriggerSet("Attack"));
            Assert.False(animator.IsTriggerSet("AttackPaw"));
        }

        // Reading "none" here would mean that an attack set neither trigger.
        Assert.Equal(new[] { "Attack", "AttackPaw", "Attack" }, set);
        Assert.Equal(3, w.Effects().Count(e => e == "Player-Attack"));
    }

    [Fact]
    public void HandBackEvents_SitHalfASecondAndLessBeforeTheEndOfEveryJumpAndAttackClip()
    {
        using RunWorld w = Battle();
        w.Step();

        foreach (AnimationClip clip in w.Player.mAnimator!.AnimationClips)
        {
            // Event times are tied to the clip length: a clip of 2 s would have them at 1.5, 1.7,
            // 1.9 and 2. The later ones repeat the hand-back should an earlier one have had no
            // effect.
            float[] times = clip.Events.Where(e => e.FunctionName == "PlayerIdle").Select(e => e.Time).ToArray();
            if (clip.Name.Contains("Jump") || clip.Name.Contains("Attack"))
                Assert.Equal(new[] { clip.Length - 0.5f, clip.Length - 0.3f, clip.Length - 0.1f, clip.Length }, times);
            else
                Assert.Empty(times);
        }
        Assert.Contains(w.Player.mAnimator.AnimationClips, c => c.Name == "RABBIT_Attack" && c.Length == RunWorld.AttackClipLength);
    }

    /// <summary>
    /// The expected times follow from the first event, half a second before the end: 0.7 s fits an
    /// attack clip of 1.2 s and 0.5 s a jump clip of 1 s.
    /// </summary>
    [Theory]
    [InlineData(PlayerStateConst.PlayerAttackState, 0.7)]
    [InlineData(PlayerStateConst.PlayerJumpState, 0.5)]
    public void Actions_HandThePlayerBackToIdle_HalfASecondBeforeTheirClipEnds(int action, double endsAfter)
    {
        using RunWorld w = Battle();
        w.Step();

        if (action == PlayerStateConst.PlayerAttackState)
            w.Player.PlayerAttack();
        else
            w.Player.PlayerJump();
        double start = w.GameTime;
        Assert.Equal(action, w.PlayerState);

        // Gives up after 2 s and returns false, so a player stuck in the action fails here.
        Assert.True(w.StepUntil(() => w.PlayerState == PlayerStateConst.PlayerIdleState, 2));
        // The clip starts in the frame after the trigger was set.
        Assert.InRange(w.GameTime - start, endsAfter, endsAfter + 3 * RunWorld.Frame + 1e-6);
        Assert.Equal(1, w.Effects().Count(e => e is "Player-Attack" or "Player-Jump"));
    }

    [Fact]
    public void Death_PlaysBothSoundsInOrder_ThenSetsTheTrigger()
    {
        using RunWorld w = Battle();
        // Sounds played while the battle was set up are skipped by their count.
        int before = w.Effects().Count;

        w.Player.PlayerDeath();

        Assert.Equal(new[] { "Player-Death", "Player - Game - Over" }, w.Effects().Skip(before));
        Assert.True(w.Player.mAnimator!.IsTriggerSet("Death"));
    }

    /// <summary>
    /// The parameter carries no sign: backward at full stick gives 1, forward gives 2 and a resting
    /// stick 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0f)]
    public void Idle_SetsForwadFromTheStick_DoubledWhenForward(float vertical, float forwad)
    {
        using RunWorld w = Battle();
        w.Input.verticalValue = vertical;
        w.Step();
        Assert.Equal(forwad, w.Player.mAnimator!.GetFloat("Forwad"), 1e-5f);
    }

    [Fact]
    public void Eating_TheStickNeitherMovesNorTurns()
    {
        using RunWorld w = Battle();
        // These frames pass before position and facing are read, so movement left over from the
        // start is not measured.
        w.Step(20);
        w.Player.PlayerEating();
        System.Numerics.Vector3 start = w.PlayerPosition;
        System.Numerics.Quaternion facing = w.Player.characterModel!.Transform.Rotation;

        // Both axes are at full deflection, which in idle would walk and turn the animal.
        w.Input.verticalValue = 1f;
        w.Input.horizontalValue = 1f;
        w.Advance(1);

        Assert.True(System.Numerics.Vector3.Distance(start, w.PlayerPosition) < 0.01f);
        Assert.Equal(facing, w.Player.characterModel.Transform.Rotation);
        // A trigger is used up when the animator follows it, so after a second the proof is either
        // the pending trigger or the state it led to.
        Assert.True(w.Player.mAnimator!.IsTriggerSet("Eating") || w.Player.mAnimator.CurrentStateInfo.IsName("Eating"));
    }

    [Theory]
    [InlineData(PlayerStateConst.PlayerHitUpState)]
    [InlineData(PlayerStateConst.PlayerRoaringState)]
    public void HitAndRoaring_ChangeNoAnimationParameter(int state)
    {
        using RunWorld w = Battle();
        w.Step();
        Animator animator = w.Player.mAnimator!;
        string[] triggers = { "Idle", "Reset", "Jump", "Attack", "AttackPaw", "Eating", "Death" };
        w.Player.PerformTranslate(state);
        // No step lies between the transition and this check, so the triggers are seen as the
        // enter hook left them.
        Assert.All(triggers, t => Assert.False(animator.IsTriggerSet(t), t));
        Assert.Equal(state, w.PlayerState);
    }
}
