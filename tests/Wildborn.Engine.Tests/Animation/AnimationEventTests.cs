using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>Clip events: when they fire, what they call, and on which models.</summary>
public class AnimationEventTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Records the game time of every call it receives, by method.</summary>
    private class Receiver : Component
    {
        public readonly List<(string Method, double Time)> Calls = new();
        public AnimationEvent? LastEvent;

        public void PlayerIdle() => Calls.Add((nameof(PlayerIdle), Time.Time));

        private void Footstep(AnimationEvent e)
        {
            LastEvent = e;
            Calls.Add((nameof(Footstep), Time.Time));
        }

        public int Count(string method) => Calls.Count(c => c.Method == method);
    }

    /// <summary>A second component class on the same object; inherits its handler.</summary>
    private sealed class DerivedReceiver : Receiver
    {
    }

    /// <summary>Hands the player back to idle as the game's event component does: through the trigger.</summary>
    private sealed class HandBack : Component
    {
        public int Calls;

        public void PlayerIdle()
        {
            Calls++;
            GetComponent<Animator>()!.SetTrigger("Idle");
        }
    }

    private (Animator Animator, Receiver Receiver, AnimalRig Rig) Spawn(float fade = 0f, string name = "rabbit")
    {
        var rig = new AnimalRig(name, fade);
        Animator a = rig.Spawn(_host, name);
        return (a, a.GameObject.AddComponent<Receiver>(), rig);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1f, 1f)]      // the clip's very end, in the frame its exit transition is taken
    [InlineData(-0.3f, 0f)]   // a clip shorter than its hand-back offsets: fires as the clip starts
    [InlineData(4f, 1f)]
    public void Event_FiresOnceInTheFrameThatPassesItsTime(float eventTime, float firesAt)
    {
        (Animator a, Receiver r, AnimalRig rig) = Spawn();
        rig.Jump.AddEvent(new AnimationEvent { FunctionName = "PlayerIdle", Time = eventTime });
        _host.Step(Frame);
        a.SetTrigger("Jump");
        _host.Step(Frame);
        double start = _host.Engine.Time.Time; // the jump was entered in this frame; its clip runs from the next one

        _host.Advance(2, Frame);

        Assert.Single(r.Calls);
        Assert.InRange(r.Calls[0].Time - start, firesAt - 1e-4, firesAt + Frame + 1e-4);
    }

    [Fact]
    public void Event_CallsTheNamedMethodOnEveryComponentThatHasIt_PassingTheEventWhenAsked()
    {
        (Animator a, Receiver r, AnimalRig rig) = Spawn();
        Receiver other = a.GameObject.AddComponent<DerivedReceiver>();
        var step = new AnimationEvent("Footstep", 0.25f);
        rig.Walk.AddEvent(step);
        a.SetFloat("Forwad", 1f);

        _host.Advance(0.5, Frame);

        Assert.Equal(1, r.Count("Footstep"));
        Assert.Equal(1, other.Count("Footstep"));
        Assert.Same(step, r.LastEvent);
        Assert.Equal(0, r.Count("PlayerIdle"));
    }

    [Fact]
    public void LoopingClip_FiresEachEventOncePerLoop_AcrossTheWrap()
    {
        (Animator a, Receiver r, AnimalRig rig) = Spawn();
        rig.Walk.AddEvent(new AnimationEvent("Footstep", 0f));
        rig.Walk.AddEvent(new AnimationEvent("PlayerIdle", 0.95f));
        a.SetFloat("Forwad", 1f);

        // Frames of 0.1 s straddle the wrap (0.9 to 1.0 to 1.1), the worst case for a missed or doubled event.
        _host.Advance(2.5, 0.1f);

        Assert.Equal(3, r.Count("Footstep"));   // at 0, 1 and 2 s
        Assert.Equal(2, r.Count("PlayerIdle")); // at 0.95 and 1.95 s
    }

    [Fact]
    public void NoEventFires_WhileGameTimeStandsStill()
    {
        (Animator a, Receiver r, AnimalRig rig) = Spawn();
        rig.Walk.AddEvent(new AnimationEvent("Footstep", 0f));
        rig.Walk.AddEvent(new AnimationEvent("Footstep", 0.5f));
        a.SetFloat("Forwad", 1f);
        _host.Engine.Time.TimeScale = 0f;
        _host.Advance(3, Frame);
        Assert.Empty(r.Calls);

        _host.Engine.Time.TimeScale = 1f;
        _host.Advance(0.6, Frame);
        Assert.Equal(2, r.Count("Footstep"));
    }

    [Fact]
    public void EventsAddedToASharedClip_FireForEveryModelThatPlaysIt()
    {
        // Two models with their own controllers share one jump clip; the event goes on the clip once.
        var rabbit = new AnimalRig("rabbit");
        var hare = new AnimatorController("hare").AddTrigger("Jump");
        hare.AddState("Stand", rabbit.Idle);
        hare.AddState("Hop", rabbit.Jump);
        hare.AddTransition("Stand", "Hop").OnTrigger("Jump").WithFade(0f);
        Animator first = rabbit.Spawn(_host, "rabbit");
        Animator second = AnimalRig.BuildModel(_host.Scene, "hare").AddComponent<Animator>();
        second.Controller = hare;
        Receiver firstReceiver = first.GameObject.AddComponent<Receiver>();
        Receiver secondReceiver = second.GameObject.AddComponent<Receiver>();

        AnimationClip jump = second.AnimationClips.Single(c => c.Name.Contains("Jump"));
        jump.AddEvent(new AnimationEvent("PlayerIdle", jump.Length - 0.5f));
        first.SetTrigger("Jump");
        second.SetTrigger("Jump");
        _host.Advance(1.5, Frame);

        Assert.Equal(1, firstReceiver.Count("PlayerIdle"));
        Assert.Equal(1, secondReceiver.Count("PlayerIdle"));
    }

    [Fact]
    public void HandBackEvents_EndTheActionOnce_AndTheStateFadingOutFiresNoMore()
    {
        // The game hangs four hand-back events near the end of every jump and attack clip. The first one leaves the
        // state; the others are passed while the jump fades out, and must not reach a state the player is in by then.
        (Animator a, _, AnimalRig rig) = Spawn(fade: 0.5f);
        HandBack handBack = a.GameObject.AddComponent<HandBack>();
        foreach (AnimationClip clip in a.AnimationClips.Where(c => c.Name.Contains("Jump") || c.Name.Contains("Attack")))
        {
            foreach (float beforeEnd in new[] { 0.5f, 0.3f, 0.1f, 0f })
                clip.AddEvent(new AnimationEvent("PlayerIdle", clip.Length - beforeEnd));
        }
        _host.Step(Frame);
        a.SetTrigger("Jump");

        _host.Advance(0.55, Frame);
        Assert.Equal(1, handBack.Calls);
        Assert.Equal("Locomotion", a.CurrentStateInfo.Name);
        Assert.True(a.IsInTransition);

        _host.Advance(1, Frame);
        Assert.Equal(1, handBack.Calls);
    }

    [Fact]
    public void EventWithoutAReceiver_IsLoggedOnce_AndPlaybackGoesOn()
    {
        using var log = new LogCapture(nameof(EventWithoutAReceiver_IsLoggedOnce_AndPlaybackGoesOn));
        (Animator a, _, AnimalRig rig) = Spawn(name: log.Tag);
        rig.Walk.AddEvent(new AnimationEvent("Roar", 0.5f));
        a.SetFloat("Forwad", 1f);
        _host.Advance(3, Frame);
        Assert.Single(log.Lines, l => l.Contains("'Roar'"));
        Assert.True(a.CurrentStateInfo.NormalizedTime > 2.9f);
    }

    [Fact]
    public void AddEvent_KeepsTheClipsEventsInOrderOfTime()
    {
        var clip = new AnimationClip("Attack", 1.2f);
        foreach (float t in new[] { 0.9f, 0.1f, 1.1f, -0.5f, 0.9f, 0.7f })
            clip.AddEvent(new AnimationEvent($"at{t}", t));
        Assert.Equal(new[] { "at-0.5", "at0.1", "at0.7", "at0.9", "at0.9", "at1.1" }, clip.Events.Select(e => e.FunctionName));
        Assert.Throws<ArgumentException>(() => clip.AddEvent(new AnimationEvent("", 0f)));
    }
}
