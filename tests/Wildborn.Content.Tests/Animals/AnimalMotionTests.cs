using System.Numerics;
using Wildborn.Engine;
using static Wildborn.Content.Tests.AnimalFixture;

namespace Wildborn.Content.Tests;

/// <summary>The animals move as the game drives them: states by trigger, gaits by "Forwad", a jump that leaves the ground, a death that lies down.</summary>
public class AnimalMotionTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = Host();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, string, string> PlayerTriggers()
    {
        var data = new TheoryData<string, string, string>();
        foreach (string model in PlayerModels)
        {
            foreach ((string trigger, string state) in new[] { ("Jump", "Jump"), ("Attack", "Attack"), ("AttackPaw", "AttackPaw"), ("Eating", "Eating"), ("Reset", "Rest"), ("Death", "Death") })
                data.Add(model, trigger, state);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayerTriggers))]
    public void PlayerTrigger_EntersItsState_AndIdleBringsTheAnimalBackToItsFeet(string model, string trigger, string state)
    {
        Animator animator = Spawn(_host, "Player/" + model);
        _host.Step(Frame);
        Assert.Equal("Locomotion", animator.CurrentStateInfo.Name);

        animator.SetTrigger(trigger);
        _host.StepFrames(3, Frame);
        Assert.Equal(state, animator.CurrentStateInfo.Name);

        // The game's idle state: the action's state resets its trigger on exit, idle sets its own.
        animator.ResetTrigger(trigger);
        animator.SetTrigger("Idle");
        _host.StepFrames(3, Frame);
        Assert.Equal("Locomotion", animator.CurrentStateInfo.Name);
    }

    [Theory]
    [InlineData("Attack")]
    [InlineData("AttackPaw")]
    [InlineData("Jump")]
    public void Action_FromRest_WithIdleResetInTheSameFrame_StillPlays(string action)
    {
        // A run's first battle frame sets idle and, on an attack press, resets it at once: the animator, still
        // resting from the intro, must go straight into the action or the player never gets back to idle.
        Animator animator = Spawn(_host, "Player/RABBIT");
        animator.SetTrigger("Reset");
        _host.StepFrames(30, Frame);
        Assert.Equal("Rest", animator.CurrentStateInfo.Name);

        animator.SetTrigger("Idle");
        animator.ResetTrigger("Idle");
        animator.SetTrigger(action);
        _host.StepFrames(3, Frame);
        Assert.Equal(action, animator.CurrentStateInfo.Name);
    }

    [Theory]
    [MemberData(nameof(PlayerModelNames), MemberType = typeof(AnimalFixture))]
    public void Jump_LiftsTheWholeAnimalOffTheGround_BeforeTheGameHandsBack(string model)
    {
        Animator animator = Spawn(_host, "Player/" + model);
        SkinnedMeshRenderer skin = animator.GetComponent<SkinnedMeshRenderer>()!;
        _host.StepFrames(2, Frame);
        (Vector3 restMin, Vector3 restMax) = Bounds(SkinnedVertices(skin));

        animator.SetTrigger("Jump");
        float clip = animator.Controller!.FindState("Jump")!.Clip.Length;
        float highestFeet = float.MinValue;
        // The game returns the player to idle half a second before the clip ends: the leap must be over by then.
        for (float t = 0f; t < clip - 0.5f; t += Frame)
        {
            _host.Step(Frame);
            highestFeet = MathF.Max(highestFeet, Bounds(SkinnedVertices(skin)).Min.Y);
        }
        float height = restMax.Y - restMin.Y;
        Assert.True(highestFeet > restMin.Y + 0.1f * height, $"{model}: its lowest point rose only to {highestFeet:0.00} m ({height:0.00} m tall)");

        _host.StepFrames(60, Frame);
        Assert.Equal(restMin.Y, Bounds(SkinnedVertices(skin)).Min.Y, 1);
    }

    [Theory]
    [MemberData(nameof(PlayerModelNames), MemberType = typeof(AnimalFixture))]
    public void Running_SwingsTheLegsFurtherAndFasterThanWalking(string model)
    {
        Animator animator = Spawn(_host, "Player/" + model);
        Transform leg = animator.Transform.Find("body/legFL")!;

        (float Reach, int Strides) Measure(float forward)
        {
            animator.SetFloat("Forwad", forward);
            _host.StepFrames(30, Frame);
            float reach = 0f;
            int turns = 0;
            float last = Pitch(leg.LocalRotation);
            float lastStep = 0f;
            for (int i = 0; i < 180; i++)
            {
                _host.Step(Frame);
                float p = Pitch(leg.LocalRotation);
                reach = MathF.Max(reach, MathF.Abs(p));
                float step = p - last;
                if (step * lastStep < 0f)
                    turns++;
                if (step != 0f)
                    lastStep = step;
                last = p;
            }
            return (reach, turns);
        }

        (float standReach, _) = Measure(0f);
        (float walkReach, int walkTurns) = Measure(1f);
        (float runReach, int runTurns) = Measure(2f);
        Assert.True(standReach < 3f, $"{model} moves its legs standing still ({standReach:0.0}°)");
        Assert.True(walkReach > 10f, $"{model} walks with a swing of {walkReach:0.0}°");
        Assert.True(runReach > walkReach * 1.3f, $"{model}: run swing {runReach:0.0}° against walk {walkReach:0.0}°");
        Assert.True(runTurns > walkTurns, $"{model}: {runTurns} swings running against {walkTurns} walking");
    }

    [Theory]
    [MemberData(nameof(AllModels), MemberType = typeof(AnimalFixture))]
    public void Death_LaysTheAnimalOnItsSide_AndItStaysThere(string key)
    {
        Animator animator = Spawn(_host, key);
        SkinnedMeshRenderer skin = animator.GetComponent<SkinnedMeshRenderer>()!;
        _host.StepFrames(2, Frame);
        (Vector3 restMin, Vector3 restMax) = Bounds(SkinnedVertices(skin));

        animator.SetTrigger("Death");
        _host.Advance(3.0, Frame);
        Transform body = animator.Transform.Find("body")!;
        Vector3 firstUp = body.Up;
        (Vector3 min, Vector3 max) = Bounds(SkinnedVertices(skin));
        // Down on its side (a crocodile on its back): the body's up axis no longer points up.
        Assert.True(firstUp.Y < 0.25f, $"{key}: the body's up axis is {firstUp} after dying");
        // Lying, a tall animal is clearly lower than standing (no wing or antler left sticking up); a flat one
        // such as a crocodile lies about as high as it stands.
        float allowed = restMax.Y > 1f ? restMax.Y * 0.85f : restMax.Y;
        Assert.True(max.Y < allowed, $"{key} still stands {max.Y:0.00} m tall");
        Assert.True(min.Y > -0.15f * (restMax.Y - restMin.Y), $"{key} sinks {min.Y:0.00} m into the ground");

        _host.Advance(3.0, Frame);
        Assert.True(Vector3.Distance(firstUp, body.Up) < 1e-3f, $"{key} moved after lying down");
    }
}
