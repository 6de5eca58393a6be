using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>
/// The clips of one animal, written from its body plan: every species moves the same joints by the same rules, with
/// its own sizes, gaits and reach, so that a mammoth ambles where a tiger gallops.
/// </summary>
/// <remarks>
/// Pitch is positive nose-down (and, on a leg, foot-back); a roll of +90° on the body lays the animal on its left
/// side. The action clips (jump, attacks) finish their motion half a second before their end: the game hands the
/// player back to standing that early, and the rest of the clip only holds the settled pose.
/// </remarks>
internal static class AnimalClips
{
    /// <summary>Seconds of the jump and attack clips; their motion is over by <see cref="ActionLength"/> − 0.5.</summary>
    public const float ActionLength = 1.3f;

    public const float IdleLength = 3f;
    public const float EatLength = 2f;
    public const float RestLength = 3f;
    public const float DeathLength = 1.6f;
    public const float WildAttackLength = 1.2f;

    private const int CycleKeys = 12;

    public static AnimationClip Idle(Animal a)
    {
        var w = new ClipWriter();
        float breath = 0.012f * a.Legs[0].Length + 0.004f;
        w.ShiftCycle(a.Body, IdleLength, 6, u => new Vector3(0, breath * MathF.Sin(MathF.Tau * u), 0));
        // A slow look round: the neck turns one way, the other, and back.
        RigJoint neck = a.Neck.Count > 0 ? a.Neck[0] : a.Head;
        w.Turn(neck, 0f, 0, 0).Turn(neck, 0.9f, -3, 9).Turn(neck, 1.6f, -2, 9).Turn(neck, 2.4f, 1, -7).Turn(neck, IdleLength, 0, 0);
        foreach (RigJoint t in a.Tail)
            w.TurnCycle(t, IdleLength, 6, u => new Vector3(0, 7f * MathF.Sin(MathF.Tau * u), 0));
        foreach (RigJoint ear in a.Ears)
            w.Turn(ear, 0f, 0).Turn(ear, 1.2f, 0).Turn(ear, 1.3f, -14).Turn(ear, 1.45f, 0).Turn(ear, IdleLength, 0);
        for (int i = 0; i < a.Trunk.Count; i++)
        {
            float k = 4f + 3f * i;
            w.TurnCycle(a.Trunk[i], IdleLength, 6, u => new Vector3(k * MathF.Sin(MathF.Tau * u), 3f * MathF.Cos(MathF.Tau * u), 0));
        }
        WingsCycle(w, a, IdleLength, u => 6f + 4f * MathF.Sin(MathF.Tau * u), u => 0f);
        return w.Build(a.Name + "_Idle", IdleLength, true);
    }

    /// <summary>A stride of <paramref name="gait"/>: walk or run (the run is the faster, bigger gait).</summary>
    public static AnimationClip Locomotion(Animal a, Gait gait, string kind)
    {
        var w = new ClipWriter();
        float T = gait.Period;
        (float fl, float fr, float bl, float br, float duty) = Phases(gait.Kind);
        foreach (Leg leg in a.Legs)
        {
            float phase = leg.Front ? (leg.Left ? fl : fr) : (leg.Left ? bl : br);
            // Hind legs reach a little less far forward than front ones: the body does not telescope.
            float swing = gait.Swing * (leg.Front ? 1f : 0.85f);
            w.TurnCycle(leg.Upper, T, CycleKeys, u => new Vector3(Stride(Frac(u - phase), duty, swing, gait.Knee).Upper, 0, 0));
            w.TurnCycle(leg.Lower, T, CycleKeys, u => new Vector3(Stride(Frac(u - phase), duty, swing, gait.Knee).Lower, 0, 0));
        }
        bool bounding = gait.Kind is GaitKind.Gallop or GaitKind.Hop;
        Func<float, float> bodyPitch = bounding
            ? u => gait.Pitch * MathF.Cos(MathF.Tau * u)
            : u => gait.Pitch * MathF.Sin(2f * MathF.Tau * u);
        Func<float, float> bodyRise = bounding
            ? u => gait.Bob * (0.5f + 0.5f * MathF.Sin(MathF.Tau * u))
            : u => gait.Bob * 0.5f * (1f + MathF.Cos(2f * MathF.Tau * u));
        float sway = a.Sway;
        w.TurnCycle(a.Body, T, CycleKeys, u => new Vector3(bodyPitch(u), sway * MathF.Sin(MathF.Tau * u), 0));
        w.ShiftCycle(a.Body, T, CycleKeys, u => new Vector3(0, bodyRise(u), 0));
        // The head stays steadier than the body: the neck takes back part of the rocking, and nods with the stride.
        float nod = bounding ? 4f : 3f;
        for (int i = 0; i < a.Neck.Count; i++)
            w.TurnCycle(a.Neck[i], T, CycleKeys, u => new Vector3(-0.5f * bodyPitch(u) / a.Neck.Count + nod * MathF.Sin(2f * MathF.Tau * u + 0.6f) / a.Neck.Count, -sway * 0.6f * MathF.Sin(MathF.Tau * u), 0));
        float tailLift = bounding ? -12f : -2f;
        for (int i = 0; i < a.Tail.Count; i++)
        {
            float k = i;
            w.TurnCycle(a.Tail[i], T, CycleKeys, u => new Vector3(tailLift / (k + 1f), (6f + sway) * MathF.Sin(MathF.Tau * u - k * 0.7f), 0));
        }
        foreach (RigJoint ear in a.Ears)
            w.TurnCycle(ear, T, 4, u => new Vector3(bounding ? -22f : -4f, 0, 0));
        for (int i = 0; i < a.Trunk.Count; i++)
        {
            float k = i + 1f;
            w.TurnCycle(a.Trunk[i], T, CycleKeys, u => new Vector3(6f * k * MathF.Sin(MathF.Tau * u), 4f * MathF.Sin(MathF.Tau * u + 1f), 0));
        }
        float flap = bounding ? 26f : 8f;
        WingsCycle(w, a, T, u => 4f + flap * MathF.Sin(MathF.Tau * u), u => flap * 0.8f * MathF.Sin(MathF.Tau * u - 0.8f));
        return w.Build(a.Name + "_" + kind, T, true);
    }

    /// <summary>Crouch, spring up, land and settle; the body rises <see cref="Animal.JumpHeight"/> at the top.</summary>
    public static AnimationClip Jump(Animal a)
    {
        var w = new ClipWriter();
        float crouch = 0.12f * a.Legs[0].Length;
        float[] t = { 0f, 0.15f, 0.45f, 0.75f, 0.85f, 1.0f, ActionLength };
        float[] rise = { 0f, -crouch, a.JumpHeight, 0f, -crouch * 0.5f, 0f, 0f };
        float[] pitch = { 0f, 4f, -12f, 7f, 2f, 0f, 0f };
        for (int i = 0; i < t.Length; i++)
        {
            w.Shift(a.Body, t[i], new Vector3(0, rise[i], 0));
            w.Turn(a.Body, t[i], pitch[i]);
        }
        foreach (Leg leg in a.Legs)
        {
            float[] upper = leg.Front ? new[] { 0f, 12f, -38f, -10f, 4f, 0f, 0f } : new[] { 0f, -18f, 38f, 12f, -6f, 0f, 0f };
            float[] lower = leg.Front ? new[] { 0f, 18f, 45f, 5f, 10f, 0f, 0f } : new[] { 0f, 35f, 8f, 25f, 15f, 0f, 0f };
            for (int i = 0; i < t.Length; i++)
            {
                w.Turn(leg.Upper, t[i], upper[i]);
                w.Turn(leg.Lower, t[i], lower[i]);
            }
        }
        foreach (RigJoint n in a.Neck)
            w.Turn(n, 0f, 0).Turn(n, 0.15f, 5f / a.Neck.Count).Turn(n, 0.45f, -12f / a.Neck.Count).Turn(n, 0.8f, 6f / a.Neck.Count).Turn(n, 1.0f, 0).Turn(n, ActionLength, 0);
        for (int i = 0; i < a.Tail.Count; i++)
            w.Turn(a.Tail[i], 0f, 0).Turn(a.Tail[i], 0.45f, -18f / (i + 1)).Turn(a.Tail[i], 0.8f, 10f / (i + 1)).Turn(a.Tail[i], 1.0f, 0).Turn(a.Tail[i], ActionLength, 0);
        foreach (RigJoint ear in a.Ears)
            w.Turn(ear, 0f, 0).Turn(ear, 0.45f, -25f).Turn(ear, 0.8f, 10f).Turn(ear, 1.0f, 0).Turn(ear, ActionLength, 0);
        // Wings beat hard through the leap.
        float[] wt = { 0f, 0.15f, 0.3f, 0.45f, 0.6f, 0.8f, 1.0f, ActionLength };
        float[] beat = { 0f, 40f, -30f, 35f, -20f, 10f, 0f, 0f };
        WingsKeys(w, a, wt, beat, beat.Select(b => b * 0.6f).ToArray());
        return w.Build(a.Name + "_Jump", ActionLength, false);
    }

    /// <summary>A bite: draw back, lunge with the jaws wide, snap shut, recover.</summary>
    public static AnimationClip Bite(Animal a, string name, float length, bool looping)
    {
        var w = new ClipWriter();
        float reach = 0.3f * a.BodyLength;
        float[] t = { 0f, 0.25f, 0.45f, 0.6f, 0.8f, length };
        float[] z = { 0f, -0.08f * a.BodyLength, reach, reach * 0.4f, 0f, 0f };
        float[] pitch = { 0f, -6f, 8f, 4f, 0f, 0f };
        for (int i = 0; i < t.Length; i++)
        {
            w.Shift(a.Body, t[i], new Vector3(0, 0, z[i]));
            w.Turn(a.Body, t[i], pitch[i]);
        }
        int n = Math.Max(a.Neck.Count, 1);
        foreach (RigJoint neck in a.Neck)
            w.Turn(neck, 0f, 0).Turn(neck, 0.25f, -16f / n).Turn(neck, 0.45f, 16f / n).Turn(neck, 0.6f, 6f / n).Turn(neck, 0.8f, 0).Turn(neck, length, 0);
        w.Turn(a.Head, 0f, 0).Turn(a.Head, 0.25f, -10f).Turn(a.Head, 0.45f, 6f).Turn(a.Head, 0.8f, 0).Turn(a.Head, length, 0);
        w.Turn(a.Jaw, 0f, 0).Turn(a.Jaw, 0.2f, 12f).Turn(a.Jaw, 0.42f, 42f).Turn(a.Jaw, 0.5f, 0f).Turn(a.Jaw, 0.8f, 0f).Turn(a.Jaw, length, 0);
        foreach (Leg leg in a.Legs)
        {
            float[] upper = leg.Front ? new[] { 0f, 6f, -26f, -10f, 0f, 0f } : new[] { 0f, -10f, 22f, 8f, 0f, 0f };
            for (int i = 0; i < t.Length; i++)
                w.Turn(leg.Upper, t[i], upper[i]);
        }
        foreach (RigJoint ear in a.Ears)
            w.Turn(ear, 0f, 0).Turn(ear, 0.25f, -30f).Turn(ear, 0.8f, -30f).Turn(ear, length, 0);
        for (int i = 0; i < a.Tail.Count; i++)
            w.Turn(a.Tail[i], 0f, 0).Turn(a.Tail[i], 0.45f, -14f / (i + 1)).Turn(a.Tail[i], 0.8f, 0).Turn(a.Tail[i], length, 0);
        for (int i = 0; i < a.Trunk.Count; i++)
            w.Turn(a.Trunk[i], 0f, 0).Turn(a.Trunk[i], 0.25f, 20f).Turn(a.Trunk[i], 0.45f, -35f).Turn(a.Trunk[i], 0.8f, 0).Turn(a.Trunk[i], length, 0);
        float[] wt = { 0f, 0.25f, 0.45f, 0.8f, length };
        WingsKeys(w, a, wt, new[] { 0f, 30f, -10f, 0f, 0f }, new[] { 0f, 20f, -10f, 0f, 0f });
        return w.Build(name, length, looping);
    }

    /// <summary>A charge with the head: lower it, drive forward, toss it up, back off.</summary>
    public static AnimationClip Butt(Animal a, string name, float length, bool looping)
    {
        var w = new ClipWriter();
        float reach = 0.35f * a.BodyLength;
        float[] t = { 0f, 0.3f, 0.5f, 0.62f, 0.9f, length };
        float[] z = { 0f, -0.1f * a.BodyLength, reach, reach * 0.8f, 0f, 0f };
        float[] pitch = { 0f, 6f, 10f, -6f, 0f, 0f };
        for (int i = 0; i < t.Length; i++)
        {
            w.Shift(a.Body, t[i], new Vector3(0, 0, z[i]));
            w.Turn(a.Body, t[i], pitch[i]);
        }
        int n = Math.Max(a.Neck.Count, 1);
        foreach (RigJoint neck in a.Neck)
            w.Turn(neck, 0f, 0).Turn(neck, 0.3f, 30f / n).Turn(neck, 0.5f, 28f / n).Turn(neck, 0.62f, -22f / n).Turn(neck, 0.9f, 0).Turn(neck, length, 0);
        w.Turn(a.Head, 0f, 0).Turn(a.Head, 0.3f, 15f).Turn(a.Head, 0.62f, -10f).Turn(a.Head, 0.9f, 0).Turn(a.Head, length, 0);
        foreach (Leg leg in a.Legs)
        {
            float[] upper = leg.Front ? new[] { 0f, 10f, -20f, -10f, 0f, 0f } : new[] { 0f, -12f, 24f, 10f, 0f, 0f };
            for (int i = 0; i < t.Length; i++)
                w.Turn(leg.Upper, t[i], upper[i]);
        }
        foreach (RigJoint ear in a.Ears)
            w.Turn(ear, 0f, 0).Turn(ear, 0.3f, -30f).Turn(ear, 0.9f, -30f).Turn(ear, length, 0);
        for (int i = 0; i < a.Tail.Count; i++)
            w.Turn(a.Tail[i], 0f, 0).Turn(a.Tail[i], 0.5f, -20f / (i + 1)).Turn(a.Tail[i], 0.9f, 0).Turn(a.Tail[i], length, 0);
        return w.Build(name, length, looping);
    }

    /// <summary>Rear up and swipe across with the right forepaw (a mammoth stamps and swings its trunk).</summary>
    /// <param name="reach">Degrees the forelimb rises.</param>
    public static AnimationClip Paw(Animal a, float reach)
    {
        var w = new ClipWriter();
        float length = ActionLength;
        float[] t = { 0f, 0.3f, 0.5f, 0.8f, length };
        float rear = reach / 100f;
        float lift = 0.08f * a.Legs[0].Length * rear;
        float[] pitch = { 0f, -18f * rear, -6f * rear, 0f, 0f };
        float[] yaw = { 0f, 10f, -12f, 0f, 0f };
        for (int i = 0; i < t.Length; i++)
        {
            w.Turn(a.Body, t[i], pitch[i], yaw[i]);
            w.Shift(a.Body, t[i], new Vector3(0, i == 1 ? lift : 0f, i == 2 ? 0.1f * a.BodyLength : 0f));
        }
        foreach (Leg leg in a.Legs)
        {
            if (leg.Front && !leg.Left)
            {
                w.Turn(leg.Upper, 0f, 0).Turn(leg.Upper, 0.3f, -reach, 0, 20f).Turn(leg.Upper, 0.5f, -reach * 0.35f, 0, -25f).Turn(leg.Upper, 0.8f, 0).Turn(leg.Upper, length, 0);
                w.Turn(leg.Lower, 0f, 0).Turn(leg.Lower, 0.3f, 0.6f * reach).Turn(leg.Lower, 0.5f, 10f).Turn(leg.Lower, 0.8f, 0).Turn(leg.Lower, length, 0);
            }
            else
            {
                float bend = leg.Front ? -8f : -10f * rear;
                w.Turn(leg.Upper, 0f, 0).Turn(leg.Upper, 0.3f, bend).Turn(leg.Upper, 0.5f, bend * 0.5f).Turn(leg.Upper, 0.8f, 0).Turn(leg.Upper, length, 0);
            }
        }
        w.Turn(a.Jaw, 0f, 0).Turn(a.Jaw, 0.3f, 26f).Turn(a.Jaw, 0.5f, 20f).Turn(a.Jaw, 0.8f, 0).Turn(a.Jaw, length, 0);
        RigJoint neck = a.Neck.Count > 0 ? a.Neck[0] : a.Head;
        w.Turn(neck, 0f, 0).Turn(neck, 0.3f, -8f, 6f).Turn(neck, 0.5f, 4f, -10f).Turn(neck, 0.8f, 0).Turn(neck, length, 0);
        for (int i = 0; i < a.Trunk.Count; i++)
            w.Turn(a.Trunk[i], 0f, 0).Turn(a.Trunk[i], 0.3f, -45f, 10f).Turn(a.Trunk[i], 0.5f, 25f, -20f).Turn(a.Trunk[i], 0.8f, 0).Turn(a.Trunk[i], length, 0);
        foreach (RigJoint ear in a.Ears)
            w.Turn(ear, 0f, 0).Turn(ear, 0.3f, -30f).Turn(ear, 0.8f, 0).Turn(ear, length, 0);
        WingsKeys(w, a, t, new[] { 0f, 40f, 10f, 0f, 0f }, new[] { 0f, 25f, 5f, 0f, 0f });
        return w.Build(a.Name + "_AttackPaw", length, false);
    }

    /// <summary>Head down to the ground and chewing (a mammoth lifts food with its trunk).</summary>
    public static AnimationClip Eat(Animal a)
    {
        var w = new ClipWriter();
        float L = EatLength;
        int n = Math.Max(a.Neck.Count, 1);
        foreach (RigJoint neck in a.Neck)
            w.Turn(neck, 0f, a.GrazeBend / n).Turn(neck, L * 0.5f, (a.GrazeBend - 4f) / n).Turn(neck, L, a.GrazeBend / n);
        w.Hold(a.Head, a.Neck.Count == 0 ? a.GrazeBend : 14f, 0, 0, 0f, L);
        for (int i = 0; i <= 8; i++)
            w.Turn(a.Jaw, L * i / 8f, i % 2 == 1 ? 16f : 0f);
        w.Hold(a.Body, 5f, 0, 0, 0f, L);
        w.Shift(a.Body, 0f, new Vector3(0, -0.03f * a.Legs[0].Length, 0)).Shift(a.Body, L, new Vector3(0, -0.03f * a.Legs[0].Length, 0));
        foreach (Leg leg in a.Legs)
        {
            if (leg.Front)
                w.Hold(leg.Upper, -6f, 0, 0, 0f, L).Hold(leg.Lower, 8f, 0, 0, 0f, L);
        }
        foreach (RigJoint ear in a.Ears)
            w.Turn(ear, 0f, 10f).Turn(ear, L * 0.6f, 10f).Turn(ear, L * 0.7f, -5f).Turn(ear, L, 10f);
        foreach (RigJoint tail in a.Tail)
            w.TurnCycle(tail, L, 4, u => new Vector3(0, 10f * MathF.Sin(MathF.Tau * u), 0));
        for (int i = 0; i < a.Trunk.Count; i++)
            w.Turn(a.Trunk[i], 0f, 30f).Turn(a.Trunk[i], L * 0.35f, 30f).Turn(a.Trunk[i], L * 0.7f, -70f).Turn(a.Trunk[i], L, 30f);
        return w.Build(a.Name + "_Eating", L, true);
    }

    /// <summary>Lying down with the legs folded, breathing slowly.</summary>
    public static AnimationClip Rest(Animal a)
    {
        var w = new ClipWriter();
        float L = RestLength;
        float drop = 0.55f * a.Legs[0].Length;
        w.ShiftCycle(a.Body, L, 6, u => new Vector3(0, -drop + 0.008f * a.Legs[0].Length * MathF.Sin(MathF.Tau * u), 0));
        w.Hold(a.Body, -3f, 0, 0, 0f, L);
        foreach (Leg leg in a.Legs)
        {
            if (leg.Front)
                w.Hold(leg.Upper, -75f, 0, 0, 0f, L).Hold(leg.Lower, 140f, 0, 0, 0f, L);
            else
                w.Hold(leg.Upper, -50f, 0, 0, 0f, L).Hold(leg.Lower, 115f, 0, 0, 0f, L);
        }
        foreach (RigJoint neck in a.Neck)
            w.TurnCycle(neck, L, 6, u => new Vector3(-6f / a.Neck.Count + 2f * MathF.Sin(MathF.Tau * u), 0, 0));
        for (int i = 0; i < a.Tail.Count; i++)
            w.Hold(a.Tail[i], 10f, 25f, 0, 0f, L);
        foreach (RigJoint ear in a.Ears)
            w.Hold(ear, 15f, 0, 0, 0f, L);
        for (int i = 0; i < a.Trunk.Count; i++)
            w.Hold(a.Trunk[i], 12f, 6f, 0, 0f, L);
        WingsKeys(w, a, new[] { 0f, L }, new[] { -12f, -12f }, new[] { -25f, -25f });
        return w.Build(a.Name + "_Rest", L, true);
    }

    /// <summary>Stagger, fall onto the left side, and stay down.</summary>
    public static AnimationClip Death(Animal a, string name)
    {
        var w = new ClipWriter();
        float L = DeathLength;
        Vector3 rest = a.Body.RestPosition;
        float lyingY = a.LyingHeight * 1.05f - rest.Y;
        float[] t = { 0f, 0.35f, 0.9f, 1.1f, L };
        float r = a.DeathRoll;
        float[] roll = { 0f, 12f, r, r - 6f, r - 2f };
        float[] y = { 0f, -0.08f * a.Legs[0].Length, lyingY, lyingY + 0.03f * a.Legs[0].Length, lyingY };
        for (int i = 0; i < t.Length; i++)
        {
            w.Turn(a.Body, t[i], i == 1 ? 6f : 0f, 0f, roll[i]);
            w.Shift(a.Body, t[i], new Vector3(i >= 2 ? -0.3f * a.LyingHeight : 0f, y[i], 0));
        }
        foreach (Leg leg in a.Legs)
        {
            // Stiff legs on its side; on its back the legs fold along the belly rather than point at the sky.
            float stiff = a.DeathRoll > 135f ? (leg.Front ? -75f : 75f) : (leg.Front ? -12f : 10f);
            w.Turn(leg.Upper, 0f, 0).Turn(leg.Upper, 0.35f, leg.Front ? 10f : -8f).Turn(leg.Upper, 0.9f, stiff).Turn(leg.Upper, L, stiff);
            w.Turn(leg.Lower, 0f, 0).Turn(leg.Lower, 0.35f, 25f).Turn(leg.Lower, 0.9f, 8f).Turn(leg.Lower, L, 8f);
        }
        foreach (RigJoint neck in a.Neck)
        {
            // The head sinks to the ground: nose down in the body's frame, nose up in it when the body is upside down.
            float sink = (a.DeathRoll > 135f ? -4f : 10f) / a.Neck.Count;
            float headRoll = a.DeathHeadRoll / a.Neck.Count;
            w.Turn(neck, 0f, 0).Turn(neck, 0.35f, 18f / a.Neck.Count).Turn(neck, 0.9f, sink, 0, headRoll).Turn(neck, L, sink, 0, headRoll);
        }
        // The mouth falls open on its side; belly up a long jaw would gape at the sky.
        float slack = a.DeathRoll > 135f ? 2f : 12f;
        w.Turn(a.Jaw, 0f, 0).Turn(a.Jaw, 0.35f, 20f).Turn(a.Jaw, 0.9f, slack).Turn(a.Jaw, L, slack);
        foreach (RigJoint ear in a.Ears)
            w.Turn(ear, 0f, 0).Turn(ear, 0.9f, 25f).Turn(ear, L, 25f);
        // The tail sinks to the ground: down in the body's frame, or up in it when the body lies upside down.
        float droop = a.DeathRoll > 135f ? -1.5f : 6f;
        for (int i = 0; i < a.Tail.Count; i++)
            w.Turn(a.Tail[i], 0f, 0).Turn(a.Tail[i], 0.9f, droop, 8f).Turn(a.Tail[i], L, droop, 8f);
        for (int i = 0; i < a.Trunk.Count; i++)
            w.Turn(a.Trunk[i], 0f, 0).Turn(a.Trunk[i], 0.9f, 20f, 10f).Turn(a.Trunk[i], L, 20f, 10f);
        // Wings fold up over the back, so that neither sticks up nor through the ground.
        WingsKeys(w, a, new[] { 0f, 0.35f, 0.9f, L }, new[] { 0f, 30f, 85f, 85f }, new[] { 0f, 10f, 15f, 15f });
        return w.Build(name, L, false);
    }

    // ---- Gait ----

    /// <summary>Phase of each foot in the stride (front left, front right, back left, back right) and the share of the stride a foot is on the ground.</summary>
    private static (float, float, float, float, float) Phases(GaitKind kind) => kind switch
    {
        GaitKind.Lateral => (0.25f, 0.75f, 0f, 0.5f, 0.62f),
        GaitKind.Trot => (0f, 0.5f, 0.5f, 0f, 0.5f),
        GaitKind.Gallop => (0f, 0.1f, 0.55f, 0.65f, 0.4f),
        _ => (0f, 0.04f, 0.5f, 0.54f, 0.36f),
    };

    /// <summary>Leg angles at stride fraction <paramref name="u"/>: on the ground the leg sweeps back, in the air it swings forward folded.</summary>
    private static (float Upper, float Lower) Stride(float u, float duty, float swing, float knee)
    {
        if (u < duty)
            return (-swing + 2f * swing * (u / duty), 0f);
        float s = (u - duty) / (1f - duty);
        return (swing - 2f * swing * (0.5f - 0.5f * MathF.Cos(MathF.PI * s)), knee * MathF.Sin(MathF.PI * s));
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    // ---- Wings ----

    /// <summary>Wings raised by <paramref name="lift"/>(u) degrees at the shoulder and <paramref name="tip"/>(u) at the wrist.</summary>
    private static void WingsCycle(ClipWriter w, Animal a, float length, Func<float, float> lift, Func<float, float> tip)
    {
        if (a.Wings.Count < 4)
            return;
        // Left and right mirror each other: a roll that raises the right wing lowers the left one.
        w.TurnCycle(a.Wings[0], length, CycleKeys, u => new Vector3(0, 0, -lift(u)));
        w.TurnCycle(a.Wings[1], length, CycleKeys, u => new Vector3(0, 0, -tip(u)));
        w.TurnCycle(a.Wings[2], length, CycleKeys, u => new Vector3(0, 0, lift(u)));
        w.TurnCycle(a.Wings[3], length, CycleKeys, u => new Vector3(0, 0, tip(u)));
    }

    private static void WingsKeys(ClipWriter w, Animal a, float[] times, float[] lift, float[] tip)
    {
        if (a.Wings.Count < 4)
            return;
        for (int i = 0; i < times.Length; i++)
        {
            w.Turn(a.Wings[0], times[i], 0, 0, -lift[i]);
            w.Turn(a.Wings[1], times[i], 0, 0, -tip[i]);
            w.Turn(a.Wings[2], times[i], 0, 0, lift[i]);
            w.Turn(a.Wings[3], times[i], 0, 0, tip[i]);
        }
    }
}
