using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>
/// A small four-legged model with its clips and controller, built the way content builds them. Every clip holds
/// one pose, so the front-left leg's pitch tells which clip is showing: idle 0°, walk 30°, run 60°, jump −20°,
/// attack 10°.
/// </summary>
internal sealed class AnimalRig
{
    public const string Leg = "body/legFL";
    public const float IdleLeg = 0f, WalkLeg = 30f, RunLeg = 60f, JumpLeg = -20f, AttackLeg = 10f;

    public static readonly string[] Joints =
    {
        "body", "body/legFL", "body/legFR", "body/legBL", "body/legBR", "body/neck", "body/neck/head", "body/tail",
    };

    public readonly AnimationClip Idle = Pose("Idle", 1f, true, IdleLeg);
    public readonly AnimationClip Walk = Pose("Walk", 1f, true, WalkLeg);
    public readonly AnimationClip Run = Pose("Run", 0.5f, true, RunLeg);
    public readonly AnimationClip Jump = Pose("Rabbit_Jump", 1f, false, JumpLeg);
    public readonly AnimationClip Attack = Pose("Rabbit_Attack", 1.2f, false, AttackLeg);
    public readonly AnimatorController Controller;

    /// <param name="name">Controller name; tests that read the log give each rig its own.</param>
    /// <param name="fade">Cross-fade of every transition; 0 makes each switch show in the same frame.</param>
    public AnimalRig(string name = "Rabbit", float fade = 0f)
    {
        // The jump lifts the body and the tail wags, so clips key more than the leg.
        Jump.SetPosition("body", new PositionKey(0f, new Vector3(0, 1, 0)), new PositionKey(0.5f, new Vector3(0, 2, 0)), new PositionKey(1f, new Vector3(0, 1, 0)));
        Walk.SetRotation("body/tail", RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(0.5f, 0, 20, 0), RotationKey.Euler(1f, 0, 0, 0));

        Controller = new AnimatorController(name)
            .AddTriggers("Idle", "Reset", "Jump", "Attack", "AttackPaw", "Eating", "Death", "Run")
            .AddFloat("Forwad");
        Controller.AddBlendTree("Locomotion", "Forwad", new BlendMotion(0f, Idle), new BlendMotion(1f, Walk), new BlendMotion(2f, Run));
        Controller.AddState("Jump", Jump);
        Controller.AddState("Attack", Attack);
        Controller.AddTransition("Locomotion", "Jump").OnTrigger("Jump").WithFade(fade);
        Controller.AddTransition("Locomotion", "Attack").OnTrigger("Attack").WithFade(fade);
        Controller.AddTransition("Jump", "Locomotion").AtExitTime(1f).WithFade(fade);
        Controller.AddTransition("Attack", "Locomotion").AtExitTime(1f).WithFade(fade);
        Controller.AddAnyStateTransition("Locomotion").OnTrigger("Idle").WithFade(fade);
    }

    /// <summary>A clip that holds the front-left leg at <paramref name="legPitch"/> degrees and the other legs still.</summary>
    public static AnimationClip Pose(string name, float length, bool looping, float legPitch)
    {
        var clip = new AnimationClip(name, length, looping);
        clip.SetRotation(Leg, RotationKey.Euler(0f, legPitch, 0, 0), RotationKey.Euler(length, legPitch, 0, 0));
        foreach (string other in new[] { "body/legFR", "body/legBL", "body/legBR" })
            clip.SetRotation(other, RotationKey.Euler(0f, 0, 0, 0));
        return clip;
    }

    /// <summary>The model's object tree, in <paramref name="scene"/> or detached (for a template) when it is null; <paramref name="leaveOut"/> joints are not made.</summary>
    public static GameObject BuildModel(Scene? scene, string name, params string[] leaveOut)
    {
        GameObject root = scene?.CreateObject(name) ?? new GameObject(name);
        foreach (string path in Joints)
        {
            if (leaveOut.Contains(path))
                continue;
            int slash = path.LastIndexOf('/');
            Transform parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash])!;
            string child = path[(slash + 1)..];
            GameObject obj = scene?.CreateObject(child, parent) ?? new GameObject(child);
            if (scene == null)
                obj.Transform.SetParent(parent, false);
            if (path == "body")
                obj.Transform.LocalPosition = new Vector3(0, 1, 0);
        }
        return root;
    }

    /// <summary>A model in the host's scene, animated by this rig's controller.</summary>
    public Animator Spawn(HeadlessHost host, string name = "rabbit", params string[] leaveOut)
    {
        GameObject model = BuildModel(host.Scene, name, leaveOut);
        Animator animator = model.AddComponent<Animator>();
        animator.Controller = Controller;
        return animator;
    }

    /// <summary>Pitch in degrees of a rotation about the X axis alone.</summary>
    public static float Pitch(Quaternion q)
    {
        if (q.W < 0f)
            q = -q; // the same rotation, on the side where atan2 reads the angle in (-180, 180)
        return 2f * MathF.Atan2(q.X, q.W) * MathUtil.Rad2Deg;
    }

    public static float LegPitch(Animator animator) => Pitch(animator.Transform.Find(Leg)!.LocalRotation);
}
