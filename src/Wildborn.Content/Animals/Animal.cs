using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>How a pair of legs moves at one pace: the order the feet fall in and how far they swing.</summary>
internal enum GaitKind
{
    /// <summary>Four beats, one foot after another (a walk; an elephant's amble).</summary>
    Lateral,
    /// <summary>Diagonal pairs together (a trot; a crocodile's waddle).</summary>
    Trot,
    /// <summary>Front pair, then hind pair, each a little split (a gallop).</summary>
    Gallop,
    /// <summary>Both hind feet at once, then both front feet (a hare's hop).</summary>
    Hop,
}

/// <summary>One pace of an animal.</summary>
/// <param name="Period">Seconds per stride.</param>
/// <param name="Swing">Degrees the upper legs swing either side of upright.</param>
/// <param name="Knee">Degrees the lower legs fold while a foot is carried forward.</param>
/// <param name="Bob">Height the body rises and falls, in metres.</param>
/// <param name="Pitch">Degrees the body rocks nose up and down.</param>
internal readonly record struct Gait(GaitKind Kind, float Period, float Swing, float Knee, float Bob, float Pitch);

/// <summary>What an attack looks like: jaws, or the head driven forward (horns, tusks, a brow).</summary>
internal enum AttackKind
{
    Bite,
    Butt,
}

/// <summary>A leg: its upper joint at the hip or shoulder, its lower joint at the knee.</summary>
internal readonly record struct Leg(RigJoint Upper, RigJoint Lower, bool Front, bool Left, float Length);

/// <summary>
/// An animal model under construction, with the roles of its joints, which the clips are written against: every
/// species shares one body plan (body, neck, head with jaw, legs, tail), some add wings, ears or a trunk.
/// </summary>
internal sealed class Animal
{
    /// <param name="species">Names the clips and the controller ("Tiger_Jump").</param>
    /// <param name="modelName">Name of the model object.</param>
    /// <param name="layer">Layer of the model and its joints.</param>
    public Animal(string species, string modelName, int layer)
    {
        Name = species;
        Rig = new AnimalRig(modelName, layer);
    }

    public AnimalRig Rig { get; }

    /// <summary>The species, which names the clips.</summary>
    public string Name { get; }

    public RigJoint Body { get; set; } = null!;

    /// <summary>From the body to the head, the head excluded.</summary>
    public List<RigJoint> Neck { get; } = new();

    public RigJoint Head { get; set; } = null!;

    public RigJoint Jaw { get; set; } = null!;

    public List<RigJoint> Ears { get; } = new();

    /// <summary>From its root to its tip.</summary>
    public List<RigJoint> Tail { get; } = new();

    /// <summary>From the head down.</summary>
    public List<RigJoint> Trunk { get; } = new();

    public List<Leg> Legs { get; } = new();

    /// <summary>Left wing, then right wing, each root then tip; empty for an animal without wings.</summary>
    public List<RigJoint> Wings { get; } = new();

    public Gait Walk { get; set; } = new(GaitKind.Lateral, 1f, 20f, 30f, 0.02f, 1f);

    public Gait Run { get; set; } = new(GaitKind.Gallop, 0.6f, 32f, 50f, 0.06f, 5f);

    public AttackKind Attack { get; set; } = AttackKind.Bite;

    /// <summary>Degrees the body swings from side to side with each stride (a crocodile's waddle).</summary>
    public float Sway { get; set; }

    /// <summary>How high the jump carries the body, in metres.</summary>
    public float JumpHeight { get; set; } = 0.8f;

    /// <summary>Degrees the neck bends down to reach food on the ground (shared out over the neck's joints).</summary>
    public float GrazeBend { get; set; } = 45f;

    /// <summary>Height of the torso's centre once the animal lies dead: half its width on its side, half its height on its back.</summary>
    public float LyingHeight { get; set; } = 0.3f;

    /// <summary>Degrees the body rolls as it falls dead: 90 onto its left side; a crocodile goes belly up.</summary>
    public float DeathRoll { get; set; } = 90f;

    /// <summary>Degrees the neck rolls back against the fall, so that antlers rest on the ground instead of through it.</summary>
    public float DeathHeadRoll { get; set; } = -8f;

    /// <summary>Length of the body from chest to rump, for the reach of a lunge.</summary>
    public float BodyLength { get; set; } = 1f;

    // ---- Body-plan helpers the species share ----

    /// <summary>The root joint at the torso's centre.</summary>
    public RigJoint AddBody(Vector3 center)
    {
        Body = Rig.Joint("body", null, center);
        return Body;
    }

    /// <summary>
    /// Four legs hanging straight down to the ground from their hips, with their joints "legFL", "shinFL" and so on.
    /// </summary>
    /// <param name="front">Right front hip (x, height, z); the left one mirrors it.</param>
    /// <param name="back">Right hind hip.</param>
    /// <param name="upper">Fraction of each leg above the knee.</param>
    public void AddLegs(Vector3 front, Vector3 back, LegLook frontLook, LegLook backLook, float upper = 0.5f)
    {
        foreach ((bool isFront, bool left) in new[] { (true, true), (true, false), (false, true), (false, false) })
        {
            Vector3 hip = isFront ? front : back;
            if (left)
                hip.X = -hip.X;
            string side = (isFront ? "F" : "B") + (left ? "L" : "R");
            LegLook look = isFront ? frontLook : backLook;
            float length = hip.Y;
            Vector3 knee = hip - new Vector3(0, length * upper, 0);
            RigJoint thigh = Rig.Joint("leg" + side, Body, hip);
            RigJoint shin = Rig.Joint("shin" + side, thigh, knee);
            Vector3 foot = new(hip.X + look.Splay * (left ? -1 : 1), look.FootHeight, hip.Z + look.FootForward);
            if (look.Thigh.X > 0f)
                Rig.Ellipsoid(thigh, hip + look.ThighOffset * new Vector3(left ? -1 : 1, 1, 1), look.Thigh, look.Coat, 4, 7);
            Rig.Limb(thigh, hip + new Vector3(0, look.Top * 0.5f, 0), knee, look.Top, look.Knee, look.Coat, look.Sides);
            Rig.Limb(shin, knee + new Vector3(0, look.Knee * 0.5f, 0), foot, look.Knee, look.Ankle, look.Lower ?? look.Coat, look.Sides);
            look.Foot(Rig, shin, foot, left);
            Legs.Add(new Leg(thigh, shin, isFront, left, length));
        }
    }

    /// <summary>A tail of one joint per point after the first, following <paramref name="points"/> from the rump.</summary>
    public void AddTail(Vector3[] points, float baseRadius, float tipRadius, Color color, int sides = 6, Paint? paint = null)
    {
        RigJoint parent = Body;
        int n = points.Length - 1;
        for (int i = 0; i < n; i++)
        {
            RigJoint joint = Rig.Joint(i == 0 ? "tail" : "tail" + (i + 1), parent, points[i]);
            float r0 = baseRadius + (tipRadius - baseRadius) * i / n;
            float r1 = baseRadius + (tipRadius - baseRadius) * (i + 1) / n;
            Vector3 to = i + 1 < n ? points[i + 1] + Vector3.Normalize(points[i + 1] - points[i]) * r1 * 0.6f : points[i + 1];
            Rig.Limb(joint, points[i], to, r0, r1, color, sides, paint);
            Tail.Add(joint);
            parent = joint;
        }
    }
}

/// <summary>How a pair of legs looks.</summary>
internal sealed class LegLook
{
    public Color Coat;
    /// <summary>Colour below the knee, when it differs (a moose's pale stockings).</summary>
    public Color? Lower;
    public float Top = 0.08f;
    public float Knee = 0.06f;
    public float Ankle = 0.05f;
    public int Sides = 6;
    /// <summary>Radii of a muscle mass over the hip (0 for none).</summary>
    public Vector3 Thigh;
    /// <summary>Where the muscle mass sits from the hip (x mirrored on the left).</summary>
    public Vector3 ThighOffset;
    /// <summary>How far out (+) the foot stands from under the hip: a crocodile's sprawl.</summary>
    public float Splay;
    /// <summary>How far ahead of the hip the foot stands.</summary>
    public float FootForward;
    /// <summary>Height of the ankle above the ground, where the foot part starts.</summary>
    public float FootHeight = 0.05f;
    /// <summary>Draws the foot at the ankle (a paw, a hoof, claws).</summary>
    public Action<AnimalRig, RigJoint, Vector3, bool> Foot = (_, _, _, _) => { };

    public LegLook Clone() => (LegLook)MemberwiseClone();

    /// <summary>A soft paw with a row of claws in front.</summary>
    public static Action<AnimalRig, RigJoint, Vector3, bool> Paw(Vector3 size, Color color, Color? claws = null) => (rig, joint, ankle, _) =>
    {
        Vector3 center = new(ankle.X, size.Y * 0.5f, ankle.Z + size.Z * 0.2f);
        rig.Ellipsoid(joint, center, size * 0.5f, color, 3, 7);
        if (claws is Color c)
        {
            for (int k = -1; k <= 1; k++)
            {
                Vector3 root = new(ankle.X + k * size.X * 0.3f, size.Y * 0.45f, ankle.Z + size.Z * 0.55f);
                rig.Limb(joint, root, root + new Vector3(0, -size.Y * 0.25f, size.Z * 0.3f), MathF.Min(size.X * 0.1f, size.Y * 0.2f), 0f, c, 4);
            }
        }
    };

    /// <summary>A hoof: a dark block, split for cloven-hoofed animals.</summary>
    public static Action<AnimalRig, RigJoint, Vector3, bool> Hoof(float width, float height, Color color, bool cloven) => (rig, joint, ankle, _) =>
    {
        if (cloven)
        {
            for (int k = -1; k <= 1; k += 2)
                rig.Box(joint, new Vector3(ankle.X + k * width * 0.26f, height * 0.5f, ankle.Z + width * 0.12f), new Vector3(width * 0.46f, height, width * 1.1f), color, AnimalRig.Euler(0, k * 6f, 0));
        }
        else
        {
            rig.Limb(joint, new Vector3(ankle.X, 0f, ankle.Z), new Vector3(ankle.X, height, ankle.Z), width * 0.6f, width * 0.45f, color, 7);
        }
    };

    /// <summary>A broad round foot (an elephant's pad) with toenails.</summary>
    public static Action<AnimalRig, RigJoint, Vector3, bool> Pad(float radius, float height, Color color, Color nails) => (rig, joint, ankle, _) =>
    {
        rig.Limb(joint, new Vector3(ankle.X, 0f, ankle.Z), new Vector3(ankle.X, height, ankle.Z), radius, radius * 0.92f, color, 8);
        for (int k = -1; k <= 1; k++)
        {
            Vector3 at = new(ankle.X + k * radius * 0.55f, height * 0.35f, ankle.Z + radius * 0.85f);
            rig.Box(joint, at, new Vector3(radius * 0.35f, height * 0.5f, radius * 0.3f), nails);
        }
    };
}
