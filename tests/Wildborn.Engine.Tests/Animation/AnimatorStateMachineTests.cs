/*
 * Runs animators on a headless host and checks three things after each step: the state they are
 * in, which triggers are still set, and how far the leg is pitched. Tests of ordinary behaviour
 * use the shared rig, while the gating and exit-time tests build a small controller of their own
 * so that one transition can be studied alone. A controller has to be complete before an animator
 * uses it, because later additions throw. Setting a parameter changes no state by itself; the next
 * host step evaluates the transitions, whereas Play acts at once.
 */
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>Parameters, triggers and transitions of the animator, over the real frame loop.</summary>
public class AnimatorStateMachineTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new();
    private readonly AnimalRig _rig = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps one frame before returning, so the caller's first trigger meets an animator that is
    /// already running in its default state.
    /// </summary>
    private Animator SpawnStarted(string name = "rabbit")
    {
        Animator a = _rig.Spawn(_host, name);
        _host.Step(Frame);
        return a;
    }

    // ---- Triggers ----

    [Theory]
    [InlineData("Jump", "Jump", AnimalRig.JumpLeg)]
    [InlineData("Attack", "Attack", AnimalRig.AttackLeg)]
    [InlineData("Jump,Idle", "Locomotion", AnimalRig.IdleLeg)] // the any-state hand-back leaves the jump early
    public void EachTrigger_MovesToItsStateInTheFrameItIsSet_AndIsConsumed(string triggers, string expectedState, float expectedLeg)
    {
        Animator a = SpawnStarted();
        // Each trigger gets a frame of its own. With "Jump,Idle" the first step enters the jump
        // and the second hands back to locomotion, where the untouched speed parameter of 0 gives
        // the idle leg.
        foreach (string trigger in triggers.Split(','))
        {
            a.SetTrigger(trigger);
            _host.Step(Frame);
            Assert.False(a.IsTriggerSet(trigger));
        }
        Assert.Equal(expectedState, a.CurrentStateInfo.Name);
        // The full target angle one frame after the trigger holds only because this rig is built
        // without a fade argument; the fading rigs need several frames to reach it.
        Assert.Equal(expectedLeg, AnimalRig.LegPitch(a), 2);
    }

    [Fact]
    public void ConsumedTrigger_DoesNotFireTwice()
    {
        Animator a = SpawnStarted();
        a.SetTrigger("Jump");
        int jumps = 0;
        string last = a.CurrentStateInfo.Name;
        // 240 frames are 4 s, four times the length of the jump, which leaves ample time for a
        // second one to show. Entries are counted by comparing with the previous frame, since the
        // state stays "Jump" for many frames in a row.
        for (int i = 0; i < 240; i++)
        {
            _host.Step(Frame);
            string now = a.CurrentStateInfo.Name;
            if (now == "Jump" && last != "Jump")
                jumps++;
            last = now;
        }
        Assert.Equal(1, jumps);
        Assert.Equal("Locomotion", last); // the 1 s jump ended by its exit time and nothing started it again
    }

    [Theory]
    [InlineData(false, "Attack")]
    [InlineData(true, "Locomotion")]
    public void TriggerSetWhereNoTransitionTakesIt_WaitsUntilOneDoes_UnlessReset(bool reset, string stateAfterTheJump)
    {
        Animator a = SpawnStarted();
        a.SetTrigger("Jump");
        _host.Step(Frame);
        // The jump is one frame old here. After 0.5 s it is still playing, and the further 0.6 s
        // bring it to about 1.12 s, past its end at 1 s. Locomotion then has about 0.1 s to take
        // the waiting trigger, and the 1.2 s attack is still playing when the state is read.
        a.SetTrigger("Attack"); // only the locomotion state attacks
        _host.Advance(0.5, Frame);
        Assert.Equal("Jump", a.CurrentStateInfo.Name);
        Assert.True(a.IsTriggerSet("Attack"));
        if (reset)
            a.ResetTrigger("Attack");

        _host.Advance(0.6, Frame);

        Assert.Equal(stateAfterTheJump, a.CurrentStateInfo.Name);
    }

    [Fact]
    public void AnyStateTransition_DoesNotRestartTheStateItLeadsTo_AndLeavesItsTriggerSet()
    {
        Animator a = SpawnStarted();
        // Half a second of playback puts the normalised time near 0.5. A restart would drop it to
        // almost 0, so the comparison below can tell a restart from a state that simply played on.
        _host.Advance(0.5, Frame);
        float before = a.CurrentStateInfo.NormalizedTime;
        a.SetTrigger("Idle");
        _host.Step(Frame);
        Assert.Equal("Locomotion", a.CurrentStateInfo.Name);
        Assert.True(a.CurrentStateInfo.NormalizedTime > before);
        Assert.True(a.IsTriggerSet("Idle"));
    }

    // ---- Conditions and exit time ----

    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(true, 0.2f, false)]
    public void FloatAndBoolConditions_GateATriggeredTransition(bool grounded, float forward, bool taken)
    {
        var idle = AnimalRig.Pose("Idle", 1f, true, 0f);
        var jump = AnimalRig.Pose("Jump", 1f, false, 45f);
        var controller = new AnimatorController("gated").AddTrigger("Jump").AddBool("Grounded").AddFloat("Forwad");
        controller.AddState("Idle", idle);
        controller.AddState("Jump", jump);
        // All three conditions must hold in the same frame. With grounded true and a value of 0.2
        // the comparison 0.2 > 0.5 fails, so the state stays Idle and the trigger stays set.
        // Parameters and states are declared first because a transition that names an unknown one
        // throws.
        controller.AddTransition("Idle", "Jump").OnTrigger("Jump").When("Grounded", true).When("Forwad", AnimatorCompare.Greater, 0.5f).WithFade(0f);
        Animator a = AnimalRig.BuildModel(_host.Scene, "m").AddComponent<Animator>();
        a.Controller = controller;

        a.SetBool("Grounded", grounded);
        a.SetFloat("Forwad", forward);
        a.SetTrigger("Jump");
        _host.Step(Frame);

        Assert.Equal(taken ? "Jump" : "Idle", a.CurrentStateInfo.Name);
        Assert.Equal(!taken, a.IsTriggerSet("Jump")); // a transition that is not taken consumes nothing
    }

    [Theory]
    [InlineData(false, 1f, -1f, 1f)]
    [InlineData(false, 0.5f, -1f, 0.5f)]
    [InlineData(true, 0.5f, -1f, 0.5f)]
    [InlineData(true, 1f, -1f, 1f)]
    [InlineData(true, 1.5f, -1f, 1.5f)]
    [InlineData(false, 0.5f, 0.7f, 0.7f)] // a non-looping state past its exit time leaves as soon as the trigger comes
    [InlineData(true, 0.5f, 0.7f, 1.5f)]  // a looping one waits for the exit point of its next loop
    public void ExitTime_LeavesOnceTheStateReachesIt(bool looping, float exitTime, float triggerAt, float expectedLeave)
    {
        // Both clips last 1 s, so an exit time in normalised units reads directly as seconds: 1.5
        // means halfway through the second loop.
        var controller = new AnimatorController("exit").AddTrigger("Go");
        controller.AddState("A", AnimalRig.Pose("A", 1f, looping, 0f));
        controller.AddState("B", AnimalRig.Pose("B", 1f, true, 45f));
        AnimatorTransition leave = controller.AddTransition("A", "B").AtExitTime(exitTime).WithFade(0f);
        // A negative triggerAt stands for a transition that depends on the exit time alone.
        if (triggerAt >= 0f)
            leave.OnTrigger("Go");
        Animator a = AnimalRig.BuildModel(_host.Scene, "m").AddComponent<Animator>();
        a.Controller = controller;

        const float step = 0.05f;
        double left = -1;
        // The limit of 60 steps is 3 s, twice the latest expected exit. If the state is never
        // left, left stays at -1 and the range check fails instead of the loop running on.
        for (int i = 1; i <= 60 && left < 0; i++)
        {
            // The small tolerance absorbs float rounding in i * step, so a trigger due at 0.7 is
            // set before step 14 and not one step late.
            if (triggerAt >= 0f && i * step >= triggerAt - 1e-4)
                a.SetTrigger("Go");
            _host.Step(step);
            if (a.CurrentStateInfo.Name == "B")
                left = i * step;
        }

        // Time moves in steps of 0.05 s, so the change may be seen up to one step after the exit
        // point: for 1.5 anything from 1.5 to 1.55 passes, give or take the rounding margin.
        Assert.InRange(left, expectedLeave - 1e-4, expectedLeave + step + 1e-4);
    }

    // ---- Bad input ----

    [Fact]
    public void UnknownParameters_AndParametersOfAnotherKind_AreIgnoredSilently()
    {
        using var log = new LogCapture(nameof(UnknownParameters_AndParametersOfAnotherKind_AreIgnoredSilently));
        // The animal is spawned under the capture's tag, so a log line that names it would be
        // collected and fail the check for an empty log.
        Animator a = SpawnStarted(log.Tag);
        a.SetTrigger("Jmup");
        a.SetTrigger("Forwad");
        a.SetFloat("Jump", 5f);
        a.SetBool("Forwad", true);
        a.ResetTrigger("Nope");
        a.SetTrigger(null!);
        _host.Step(Frame);

        Assert.Equal("Locomotion", a.CurrentStateInfo.Name);
        // This parameter was addressed both as a trigger and as a bool above; its value must still
        // be the initial 0.
        Assert.Equal(0f, a.GetFloat("Forwad"));
        Assert.Equal(0f, a.GetFloat("Nope"));
        Assert.False(a.GetBool("Jump"));
        Assert.Empty(log.Lines);

        // An animator without a controller must accept the same calls, survive a frame and report
        // an empty state name and no clips.
        Animator bare = _host.Scene.CreateObject("bare").AddComponent<Animator>();
        bare.SetTrigger("Jump");
        bare.Play("Jump");
        _host.Step(Frame);
        Assert.Equal("", bare.CurrentStateInfo.Name);
        Assert.Empty(bare.AnimationClips);
    }

    [Fact]
    public void Play_JumpsToAStateAtOnce_AndAnUnknownStateIsLoggedOnceAndChangesNothing()
    {
        // The controller is named after the test, which lets the capture pick its lines out of a
        // log shared with tests running in parallel.
        var rig = new AnimalRig(nameof(Play_JumpsToAStateAtOnce_AndAnUnknownStateIsLoggedOnceAndChangesNothing));
        using var log = new LogCapture(rig.Controller.Name);
        Animator a = rig.Spawn(_host);
        _host.Step(Frame);

        // The three checks that follow run before any step, so they prove that Play switches
        // immediately. The second argument is normalised time: 0.5 of the 1.2 s attack is 0.6 s
        // in.
        a.Play("Attack", 0.5f);
        Assert.Equal("Attack", a.CurrentStateInfo.Name);
        Assert.Equal(0.5f, a.CurrentStateInfo.NormalizedTime);
        Assert.Equal(1.2f, a.CurrentStateInfo.Length);

        a.Play("Fly");
        a.Play("Fly");
        _host.Step(Frame);
        Assert.Equal("Attack", a.CurrentStateInfo.Name);
        Assert.Single(log.Lines, l => l.Contains("'Fly'"));
    }

    // ---- Per-instance state ----

    [Fact]
    public void CopiesOfATemplate_KeepTheirOwnParametersPlaybackAndJoints()
    {
        GameObject root = AnimalRig.BuildModel(null, "rabbit");
        root.AddComponent<Animator>().Controller = _rig.Controller;
        var template = new Template(root);
        Animator first = _host.Scene.Instantiate(template).GetComponent<Animator>()!;
        Animator second = _host.Scene.Instantiate(template).GetComponent<Animator>()!;
        _host.Step(Frame);

        // Both copies use the same controller object, so a parameter or playback position stored
        // there would leak from one to the other. Each copy therefore gets a different input
        // before the same step.
        first.SetTrigger("Jump");
        second.SetFloat("Forwad", 2f);
        _host.Step(Frame);

        Assert.Equal("Jump", first.CurrentStateInfo.Name);
        Assert.Equal("Locomotion", second.CurrentStateInfo.Name);
        Assert.Equal(0f, first.GetFloat("Forwad"));
        Assert.Equal(AnimalRig.JumpLeg, AnimalRig.LegPitch(first), 2);
        Assert.Equal(AnimalRig.RunLeg, AnimalRig.LegPitch(second), 2);
        Assert.Equal(0f, AnimalRig.Pitch(root.Transform.Find(AnimalRig.Leg)!.LocalRotation), 2); // the template is untouched
    }

    [Fact]
    public void HidingTheModel_StartsItOverInTheDefaultState_WithoutItsTriggers_ButKeepsFloats()
    {
        Animator a = SpawnStarted();
        a.SetFloat("Forwad", 1f);
        a.SetTrigger("Jump");
        _host.Step(Frame);
        // The jump does not take this trigger, so it is still pending when the model is hidden;
        // that makes its absence afterwards meaningful.
        a.SetTrigger("Attack");

        a.GameObject.SetActive(false);
        _host.Advance(0.3, Frame);
        a.GameObject.SetActive(true);
        _host.Step(Frame);

        Assert.Equal("Locomotion", a.CurrentStateInfo.Name);
        Assert.False(a.IsTriggerSet("Attack"));
        Assert.Equal(1f, a.GetFloat("Forwad"));
        // The float of 1 survived, so the restarted locomotion state shows the walk pose and not
        // the idle one.
        Assert.Equal(AnimalRig.WalkLeg, AnimalRig.LegPitch(a), 2);
    }

    // ---- Definition ----

    public static TheoryData<string, Action<AnimatorController, AnimationClip>> DefinitionMistakes => new()
    {
        { "unknown source state", (c, _) => c.AddTransition("Swim", "Idle") },
        { "unknown target state", (c, _) => c.AddAnyStateTransition("Swim") },
        { "undeclared trigger", (c, _) => c.AddTransition("Idle", "Idle").OnTrigger("Jmup") },
        { "trigger used as a float", (c, _) => c.AddTransition("Idle", "Idle").When("Jump", AnimatorCompare.Greater, 1f) },
        { "blend over a trigger", (c, clip) => c.AddBlendTree("Move", "Jump", new BlendMotion(0f, clip)) },
        { "duplicate state", (c, clip) => c.AddState("Idle", clip) },
        { "duplicate parameter", (c, _) => c.AddFloat("Jump") },
        { "unknown default state", (c, _) => c.DefaultState = "Swim" },
    };

    [Theory]
    [MemberData(nameof(DefinitionMistakes))]
    public void DefinitionMistakes_ThrowWhereContentMakesThem(string mistake, Action<AnimatorController, AnimationClip> define)
    {
        // The controller starts with one trigger, "Jump", and one state, "Idle", which the rows
        // build on. Redeclaring "Jump" as a float, for instance, must throw although the kinds
        // differ.
        var clip = AnimalRig.Pose("Idle", 1f, true, 0f);
        var controller = new AnimatorController(mistake).AddTrigger("Jump");
        controller.AddState("Idle", clip);
        Assert.Throws<ArgumentException>(() => define(controller, clip));
    }

    [Fact]
    public void ControllerAndClips_AreFixedOnceAnAnimatorUsesThem()
    {
        Animator a = SpawnStarted();
        Assert.Throws<InvalidOperationException>(() => _rig.Controller.AddState("Swim", _rig.Idle));
        Assert.Throws<InvalidOperationException>(() => _rig.Controller.AddTrigger("Swim"));
        // The walk clip is locked even though the speed parameter is 0 and only the idle pose
        // shows: the lock covers the controller's clips, not just the one being played.
        Assert.Throws<InvalidOperationException>(() => _rig.Walk.SetRotation("body/neck", RotationKey.Euler(0f, 5, 0, 0)));
        _rig.Walk.AddEvent(new AnimationEvent("Step", 0.5f)); // events stay open
        _host.Step(Frame);
        Assert.Equal("Locomotion", a.CurrentStateInfo.Name);
    }
}
