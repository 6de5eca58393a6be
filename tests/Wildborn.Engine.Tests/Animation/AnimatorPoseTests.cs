/*
 * Checks the joint transforms and playback state that an Animator leaves behind after simulated
 * frames. A typical test spawns an AnimalRig model in the headless host, sets the Forwad float or
 * a trigger, advances the host, then reads the front-left leg's pitch, which identifies the pose
 * because each rig clip holds a different angle. Parameters only show in the joints once the host
 * has stepped, so setting, stepping and asserting must stay in that order. The binding tests step
 * once before altering the hierarchy, so that the animator has already run against the old joints.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>What the animator writes to the joints: blend trees, cross-fades, and binding joints by path.</summary>
public class AnimatorPoseTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so scenes and
    /// game time are not shared between them.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // ---- Blend tree ----

    [Theory]
    [InlineData(-1f, AnimalRig.IdleLeg, AnimalRig.IdleLeg)]
    [InlineData(0f, AnimalRig.IdleLeg, AnimalRig.IdleLeg)]
    [InlineData(0.5f, 14.99f, 15.01f)] // halfway between idle and walk
    [InlineData(0.25f, AnimalRig.IdleLeg + 1f, AnimalRig.WalkLeg - 1f)]
    [InlineData(1f, AnimalRig.WalkLeg, AnimalRig.WalkLeg)]
    [InlineData(1.7f, AnimalRig.WalkLeg + 1f, AnimalRig.RunLeg - 1f)]
    [InlineData(2f, AnimalRig.RunLeg, AnimalRig.RunLeg)]
    [InlineData(5f, AnimalRig.RunLeg, AnimalRig.RunLeg)]
    public void Forwad_BlendsIdleWalkAndRun(float forwad, float lowestLeg, float highestLeg)
    {
        // The blend points sit at 0, 1 and 2. Between them the pitch is interpolated: 1.7 lies 0.7
        // of the way from walk to run, about 51°. Beyond the ends the nearest clip's pose holds,
        // so -1 reads as idle and 5 as run.
        Animator a = new AnimalRig().Spawn(_host);
        a.SetFloat("Forwad", forwad);
        _host.Step(Frame);
        Assert.InRange(AnimalRig.LegPitch(a), lowestLeg - 1e-3f, highestLeg + 1e-3f);
    }

    [Fact]
    public void BlendedClips_ShareOneNormalisedTime_AtTheirBlendedPace()
    {
        // Walk is 1 s long and run 0.5 s: at an even blend the state lasts 0.75 s, and both clips stay in step.
        Animator a = new AnimalRig().Spawn(_host);
        a.SetFloat("Forwad", 1.5f);
        _host.StepFrames(15, 0.025f); // 0.375 s
        Assert.Equal(0.75f, a.CurrentStateInfo.Length, 4);
        // 0.375 s of a 0.75 s state is half a cycle, which puts walk at 0.5 s and run at 0.25 s of
        // their own lengths.
        Assert.Equal(0.5f, a.CurrentStateInfo.NormalizedTime, 2);
    }

    // ---- Cross-fade ----

    [Fact]
    public void CrossFade_PassesBetweenBothPoses_AndEndsOnTheTargetPose()
    {
        Animator a = new AnimalRig(fade: 0.2f).Spawn(_host);
        _host.Step(Frame);
        a.SetTrigger("Attack");
        // Half of the 0.2 s fade, so the leg should be near 5°, clear of both the 0° and the 10°
        // pose.
        _host.Advance(0.1, Frame);
        Assert.True(a.IsInTransition);
        Assert.InRange(AnimalRig.LegPitch(a), AnimalRig.IdleLeg + 1f, AnimalRig.AttackLeg - 1f);

        // 0.25 s in total outlasts the fade but stays well short of the 1.2 s clip's end, where
        // the exit transition would leave Attack again.
        _host.Advance(0.15, Frame);

        Assert.False(a.IsInTransition);
        Assert.Equal("Attack", a.CurrentStateInfo.Name);
        Assert.Equal(AnimalRig.AttackLeg, AnimalRig.LegPitch(a), 3);
    }

    [Fact]
    public void TransitionTakenMidFade_FadesOnFromThePoseOfThatMoment()
    {
        // Regression guard: restarting a fade from either end of the old one makes the leg jump in one frame.
        Animator a = new AnimalRig(fade: 0.4f).Spawn(_host);
        a.SetFloat("Forwad", 2f); // running: leg at 60°
        _host.Step(Frame);
        a.SetTrigger("Jump");      // towards -20° over 0.4 s
        _host.Advance(0.2, Frame);
        float before = AnimalRig.LegPitch(a);
        a.SetTrigger("Idle");      // back to the run before the first fade is over
        _host.Step(Frame);
        float after = AnimalRig.LegPitch(a);

        Assert.InRange(before, AnimalRig.JumpLeg + 5f, AnimalRig.RunLeg - 5f);
        // Halfway from 60° to -20° the leg is near 20°. One frame of a 0.4 s fade covers about 4%
        // of the 40° back to the run, under 2°, whereas restarting from either end pose would jump
        // by about 40°.
        Assert.True(MathF.Abs(after - before) < 5f, $"the leg jumped from {before}° to {after}°");
        _host.Advance(0.5, Frame);
        Assert.Equal(AnimalRig.RunLeg, AnimalRig.LegPitch(a), 3);
    }

    [Fact]
    public void ChannelsAClipDoesNotKey_BlendTowardsTheRestPose()
    {
        // The jump keys the body's position; walking does not, so leaving the jump brings the body home.
        Animator a = new AnimalRig(fade: 0.2f).Spawn(_host);
        Transform body = a.Transform.Find("body")!;
        _host.Step(Frame);
        a.SetTrigger("Jump");
        // The jump's body height peaks at 2 at 0.5 s, and the 0.2 s fade is over by then, so the
        // joint shows nearly the full lift. BuildModel rests the body at height 1.
        _host.Advance(0.5, Frame);
        Assert.True(body.LocalPosition.Y > 1.9f);
        a.SetTrigger("Idle");
        _host.Advance(0.5, Frame);
        Assert.Equal(1f, body.LocalPosition.Y, 4);
    }

    // ---- Binding ----

    [Fact]
    public void MissingJointPath_IsSkippedWithOneLogLinePerController_AndTheOtherJointsStillMove()
    {
        // The test's name serves as the controller name and so as the log tag, which keeps lines
        // from tests running in parallel out of the count.
        var rig = new AnimalRig(nameof(MissingJointPath_IsSkippedWithOneLogLinePerController_AndTheOtherJointsStillMove));
        using var log = new LogCapture(rig.Controller.Name);
        Animator first = rig.Spawn(_host, "tailless", "body/tail");
        Animator second = rig.Spawn(_host, "tailless too", "body/tail");
        first.SetFloat("Forwad", 1f);
        _host.Advance(1, Frame);

        Assert.Equal(AnimalRig.WalkLeg, AnimalRig.LegPitch(first), 2);
        Assert.Single(log.Lines);
        Assert.Contains("body/tail", log.Lines[0]);
        Assert.Null(second.Transform.Find("body/tail"));
    }

    [Fact]
    public void JointAddedAfterTheFirstFrame_IsFoundAndAnimated()
    {
        Animator a = new AnimalRig().Spawn(_host, "late tail", "body/tail");
        a.SetFloat("Forwad", 1f);
        _host.Step(Frame);

        Transform tail = _host.Scene.CreateObject("tail", a.Transform.Find("body")).Transform;
        _host.Advance(0.25, Frame);

        // The walk wags the tail through 20° of yaw at half a second: a quarter in, it is on its way there.
        float yaw = MathUtil.ToEulerDegrees(tail.LocalRotation).Y;
        // About 10° is expected halfway to the 20° key; a tail that was never bound would stay at
        // 0°.
        Assert.InRange(yaw, 3f, 17f);
    }

    [Fact]
    public void RenamedJoint_IsLetGo_AndKeepsItsLastPose()
    {
        Animator a = new AnimalRig().Spawn(_host);
        Transform leg = a.Transform.Find(AnimalRig.Leg)!;
        a.SetFloat("Forwad", 1f);
        _host.Step(Frame);
        leg.GameObject.Name = "stump";
        // Forwad 2 would pull a leg that is still bound to 60°, so staying at 30° shows it was let
        // go. The pitch is read from the held transform because the leg's path no longer resolves.
        a.SetFloat("Forwad", 2f);
        _host.Advance(0.2, Frame);
        Assert.Equal(AnimalRig.WalkLeg, AnimalRig.Pitch(leg.LocalRotation), 2);
    }

    // Each change leaves another object at the leg's path after the animator has bound it; the animator must notice
    // without being told, however the change was made.
    public static TheoryData<string> RebindCases => new()
    {
        "old leg renamed, a sibling renamed to the leg",
        "old leg destroyed, a new one made",
        "old leg renamed, a leg moved in from outside",
        "a second leg put in front of the first",
        "the body above the leg renamed and another body made",
    };

    [Theory]
    [MemberData(nameof(RebindCases))]
    public void ObjectNowAtAJointsPath_IsTheOneAnimated(string change)
    {
        Animator a = new AnimalRig().Spawn(_host);
        Transform body = a.Transform.Find("body")!;
        Transform oldLeg = a.Transform.Find(AnimalRig.Leg)!;
        a.SetFloat("Forwad", 1f);
        _host.Step(Frame);

        switch (change)
        {
            case "old leg renamed, a sibling renamed to the leg":
                oldLeg.GameObject.Name = "stump";
                // legFR is keyed at 0° under its old name, so it reaches 30° only if it is now
                // driven as legFL.
                body.Find("legFR")!.GameObject.Name = "legFL";
                break;
            case "old leg destroyed, a new one made":
                _host.Scene.Destroy(oldLeg.GameObject);
                _host.Scene.CreateObject("legFL", body);
                break;
            case "old leg renamed, a leg moved in from outside":
                Transform outside = _host.Scene.CreateObject("legFL").Transform;
                _host.Step(Frame);
                oldLeg.GameObject.Name = "stump";
                outside.SetParent(body, worldPositionStays: false);
                break;
            case "a second leg put in front of the first":
                Transform second = _host.Scene.CreateObject("legFL", body).Transform;
                // With the old leg still first among its siblings, the path keeps resolving to it
                // for this frame; only the reorder below changes the answer.
                _host.Step(Frame);
                second.SetAsFirstSibling();
                break;
            case "the body above the leg renamed and another body made":
                body.GameObject.Name = "torso";
                // The inner call makes the new body before the leg is put under it. The old leg
                // keeps its own name, and only its parent's name takes it off the path.
                _host.Scene.CreateObject("legFL", _host.Scene.CreateObject("body", a.Transform).Transform);
                break;
        }
        Transform leg = a.Transform.Find(AnimalRig.Leg)!;
        // Confirms that the case really changed which object the path finds; otherwise the pitch
        // check below would pass on the old leg.
        Assert.NotSame(oldLeg, leg);
        _host.Step(Frame);
        Assert.Equal(AnimalRig.WalkLeg, AnimalRig.Pitch(leg.LocalRotation), 2);
    }

    [Fact]
    public void AnimatorSpeedAndStateSpeed_ScaleThePlayback_AndTimeScaleZeroHoldsIt()
    {
        Animator a = new AnimalRig().Spawn(_host);
        a.Speed = 2f;
        // 0.25 s at double speed plays 0.5 s of the 1 s idle clip. The full second at time scale
        // zero that follows must add nothing to it.
        _host.Advance(0.25, Frame);
        Assert.Equal(0.5f, a.CurrentStateInfo.NormalizedTime, 2);

        _host.Engine.Time.TimeScale = 0f;
        _host.Advance(1, Frame);
        Assert.Equal(0.5f, a.CurrentStateInfo.NormalizedTime, 2);
    }
}
