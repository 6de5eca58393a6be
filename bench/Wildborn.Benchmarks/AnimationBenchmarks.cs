using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildborn.Engine;

namespace Wildborn.Benchmarks;

/// <summary>A frame of 50 animals of 12 joints each, animated by blend trees, cross-fades and clip events.</summary>
/// <remarks>
/// "Blend": every animal trots, between walk and run, so two clips are sampled per joint. "CrossFade": every animal
/// is also halfway through a long fade into a jump, so three clips are sampled. The walk clip carries footstep events
/// that fire on every animal about twice a second. The allocation column must read 0 B.
/// </remarks>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int Animals = 50;

    private static readonly string[] Joints =
    {
        "body", "body/neck", "body/neck/head", "body/tail",
        "body/legFL", "body/legFL/foot", "body/legFR", "body/legFR/foot",
        "body/legBL", "body/legBL/foot", "body/legBR", "body/legBR/foot",
    };

    private sealed class Footsteps : Component
    {
        public int Count;
        public void Footstep() => Count++;
    }

    private GameEngine _engine = null!;

    [Params("Blend", "CrossFade")]
    public string Scenario = "Blend";

    [GlobalSetup]
    public void Setup()
    {
        // No rigid bodies here: leave the physics step out, so that the figure is the animators'.
        _engine = new GameEngine { Physics = null };
        AnimatorController controller = BuildController();
        for (int i = 0; i < Animals; i++)
        {
            GameObject model = _engine.Scene.CreateObject("animal");
            model.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            foreach (string path in Joints)
            {
                int slash = path.LastIndexOf('/');
                Transform parent = slash < 0 ? model.Transform : model.Transform.Find(path[..slash])!;
                _engine.Scene.CreateObject(path[(slash + 1)..], parent).Transform.LocalPosition = new Vector3(0, 0.4f, 0.1f);
            }
            model.AddComponent<Footsteps>();
            Animator animator = model.AddComponent<Animator>();
            animator.Controller = controller;
            animator.SetFloat("Forwad", 1.5f);
        }
        // Warm up: bind the joints, fill the event-method cache, settle the lists. The jump is triggered after the
        // first pose, because a transition taken before an animator has posed anything cuts instead of fading.
        for (int i = 0; i < 120; i++)
        {
            if (i == 10 && Scenario == "CrossFade")
            {
                foreach (Animator animator in _engine.Scene.FindAll<Animator>())
                    animator.SetTrigger("Jump");
            }
            _engine.RunFrame(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _engine.RunFrame(1f / 60f);

    private static AnimatorController BuildController()
    {
        AnimationClip idle = Gait("Idle", 2f, 3f);
        AnimationClip walk = Gait("Walk", 1f, 25f);
        AnimationClip run = Gait("Run", 0.6f, 50f);
        AnimationClip jump = Gait("Jump", 1f, 10f, looping: false);
        jump.SetPosition("body", new PositionKey(0f, new Vector3(0, 0.4f, 0.1f)), new PositionKey(0.5f, new Vector3(0, 1.4f, 0.1f)), new PositionKey(1f, new Vector3(0, 0.4f, 0.1f)));
        walk.AddEvent(new AnimationEvent("Footstep", 0.1f));
        walk.AddEvent(new AnimationEvent("Footstep", 0.6f));

        var controller = new AnimatorController("Benchmark animal").AddTrigger("Jump").AddFloat("Forwad");
        controller.AddBlendTree("Locomotion", "Forwad", new BlendMotion(0f, idle), new BlendMotion(1f, walk), new BlendMotion(2f, run));
        controller.AddState("Jump", jump);
        // A fade far longer than the run, so that every frame measured blends the two states.
        controller.AddTransition("Locomotion", "Jump").OnTrigger("Jump").WithFade(10_000f);
        return controller;
    }

    /// <summary>A swing of every joint, five keys a curve, <paramref name="swing"/> degrees each way.</summary>
    private static AnimationClip Gait(string name, float length, float swing, bool looping = true)
    {
        var clip = new AnimationClip(name, length, looping);
        for (int j = 0; j < Joints.Length; j++)
        {
            float phase = j % 2 == 0 ? 1f : -1f;
            clip.SetRotation(Joints[j],
                RotationKey.Euler(0f, 0, 0, 0),
                RotationKey.Euler(length * 0.25f, swing * phase, 0, 0),
                RotationKey.Euler(length * 0.5f, 0, swing * 0.2f, 0),
                RotationKey.Euler(length * 0.75f, -swing * phase, 0, 0),
                RotationKey.Euler(length, 0, 0, 0));
        }
        return clip;
    }
}
