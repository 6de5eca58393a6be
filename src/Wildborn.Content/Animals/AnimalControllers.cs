using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>The animation controllers: one for the player's animals, one for the wild ones, each with its own clips per species.</summary>
/// <remarks>
/// Clips are made per species and per template build, never shared between species: the game adds its hand-back
/// events to a player model's clips when it first shows that model, and a clip shared by two models would fire
/// them twice.
/// </remarks>
internal static class AnimalControllers
{
    public static readonly string[] PlayerTriggers = { "Idle", "Reset", "Jump", "Attack", "AttackPaw", "Eating", "Death" };
    public const string Forward = "Forwad";
    public static readonly string[] WildTriggers = { "Idle", "Run", "Attack", "Death" };

    /// <summary>
    /// Standing, walking and running blended by "Forwad" (0, 1, 2); the game's states set one trigger on entry and
    /// reset it on exit, and "Idle" brings the animal back to its feet from anywhere, death included.
    /// </summary>
    public static AnimatorController Player(Animal a, float pawReach)
    {
        var c = new AnimatorController(a.Name);
        c.AddTriggers(PlayerTriggers).AddFloat(Forward);
        c.AddBlendTree("Locomotion", Forward,
            new BlendMotion(0f, AnimalClips.Idle(a)),
            new BlendMotion(1f, AnimalClips.Locomotion(a, a.Walk, "Walk")),
            new BlendMotion(2f, AnimalClips.Locomotion(a, a.Run, "Run")));
        c.AddState("Rest", AnimalClips.Rest(a));
        c.AddState("Jump", AnimalClips.Jump(a));
        c.AddState("Attack", a.Attack == AttackKind.Bite
            ? AnimalClips.Bite(a, a.Name + "_Attack", AnimalClips.ActionLength, false)
            : AnimalClips.Butt(a, a.Name + "_Attack", AnimalClips.ActionLength, false));
        c.AddState("AttackPaw", AnimalClips.Paw(a, pawReach));
        c.AddState("Eating", AnimalClips.Eat(a));
        c.AddState("Death", AnimalClips.Death(a, a.Name + "_Death"));

        // Death first: it wins over anything set in the same frame.
        c.AddAnyStateTransition("Death").OnTrigger("Death").WithFade(0.15f);
        c.AddAnyStateTransition("Rest").OnTrigger("Reset").WithFade(0.4f);
        c.AddAnyStateTransition("Locomotion").OnTrigger("Idle").WithFade(0.25f);
        c.AddAnyStateTransition("Eating").OnTrigger("Eating").WithFade(0.3f);
        // The actions from whatever is playing, as idle, eating and resting already are: the player's state can change
        // in a frame in which the animator has not yet left the last one (an eat let go and an attack in one frame, a
        // jump in the half second after an attack has handed back), and an action that never plays never hands back.
        // Restarting itself too, so a jump right after a jump plays, and the tail of the first cannot end the second.
        foreach (string action in new[] { "Jump", "Attack", "AttackPaw" })
            c.AddAnyStateTransition(action).OnTrigger(action).WithFade(0.1f).AllowTransitionToSelf();
        foreach (string action in new[] { "Jump", "Attack", "AttackPaw" })
            c.AddTransition(action, "Locomotion").AtExitTime(1f).WithFade(0.2f);
        return c;
    }

    /// <summary>
    /// Idle, run, attack and death, each entered by its trigger from any of the living states. Death has no way out:
    /// a carcass stays down whatever is set on it later.
    /// </summary>
    public static AnimatorController Wild(Animal a)
    {
        var c = new AnimatorController(a.Name);
        c.AddTriggers(WildTriggers);
        c.AddState("Idle", AnimalClips.Idle(a));
        c.AddState("Run", AnimalClips.Locomotion(a, a.Run, "Run"));
        c.AddState("Attack", a.Attack == AttackKind.Bite
            ? AnimalClips.Bite(a, a.Name + "_Attack", AnimalClips.WildAttackLength, true)
            : AnimalClips.Butt(a, a.Name + "_Attack", AnimalClips.WildAttackLength, true));
        c.AddState("Death", AnimalClips.Death(a, a.Name + "_Death"));
        foreach (string from in new[] { "Idle", "Run", "Attack" })
        {
            c.AddTransition(from, "Death").OnTrigger("Death").WithFade(0.15f);
            foreach (string to in new[] { "Idle", "Run", "Attack" })
            {
                if (to != from)
                    c.AddTransition(from, to).OnTrigger(to).WithFade(0.2f);
            }
        }
        return c;
    }
}
