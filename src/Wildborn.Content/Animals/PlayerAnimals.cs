/*
 * Builds the eight player models in code, as simple shapes hung on a tree of joints. Build picks a
 * species method by level; that method fills an Animal with joints, shapes, legs, gaits and body
 * measures, and Build then finishes the rig and makes an animator controller from the same Animal.
 * Positions are in model space, not relative to the parent joint: y is up from the ground, z runs
 * towards the nose, and positive x is the right side. Within a species method a joint has to exist
 * before shapes or child joints can hang on it.
 */
using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;
using static Wildborn.Content.Coats;

namespace Wildborn.Content;

/// <summary>
/// The eight animals the player grows through, from the rabbit of level 1 to the dragon of level 8. Each is bigger
/// than the one before it, so a level-up reads at once.
/// </summary>
internal static class PlayerAnimals
{
    /// <summary>The model children of the player, by level (the name the controller looks each one up by).</summary>
    public static readonly string[] ModelNames =
    {
        "RABBIT", "SabertoothLP", "SabertoothLP_2", "Tiger", "Bear_Polar", "MooseLP", "MammothLP", "Dragon_actor",
    };

    /// <summary>Where carried food sits on the rabbit: at its mouth.</summary>
    public static readonly Vector3 RabbitMouth = new(0f, 0.34f, 0.35f);

    /// <summary>Builds the model of level <paramref name="level"/> (1 to 8) with its skin and animator.</summary>
    public static GameObject Build(int level)
    {
        (Animal animal, float pawReach) = level switch
        {
            1 => (Rabbit(), 70f),
            2 => (Sabertooth("SabertoothLP", 1f, Rgb(204, 164, 102), Rgb(236, 218, 178), null, 0.3f), 100f),
            3 => (Sabertooth("SabertoothLP_2", 1.18f, Rgb(128, 88, 56), Rgb(206, 178, 136), Rgb(48, 30, 18), 0.34f), 100f),
            4 => (Tiger(), 100f),
            5 => (PolarBear(), 95f),
            6 => (Moose(), 60f),
            7 => (Mammoth(), 45f),
            8 => (Dragon(), 100f),
            _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Player animals run from level 1 to 8."),
        };
        // Called once the species method has added its joints and shapes, and before the animator
        // goes on; a new part belongs in the species method, ahead of this call.
        animal.Rig.Finish();
        Animator animator = animal.Rig.Model.AddComponent<Animator>();
        // The controller is built from the filled Animal, so joint lists, gaits and measures must
        // be set by now. The paw reach comes from the switch above; the two animals that attack
        // with a butt, moose and mammoth, have the lowest values, 60 and 45.
        animator.Controller = AnimalControllers.Player(animal, pawReach);
        if (level == 1)
        {
            // A direct child of the model, so the controller finds it by name; it is no joint, so the food rides steady.
            var pickup = new GameObject("PickupPoint") { Layer = animal.Rig.Model.Layer };
            // Parented first and placed second, so that RabbitMouth counts from the model's
            // origin. That puts the point at z 0.35, level with the front of the muzzle (centre
            // 0.305 plus radius 0.045).
            pickup.Transform.SetParent(animal.Rig.Model.Transform, false);
            pickup.Transform.LocalPosition = RabbitMouth;
        }
        return animal.Rig.Model;
    }

    /// <summary>
    /// Runs a build step for the right side (1) and then for the left (-1). The order shows in the
    /// result: lists filled inside the step, such as Ears and Wings, hold the right side first, and
    /// the dragon's wing swap depends on that.
    /// </summary>
    internal static void Both(Action<float> side)
    {
        side(1f);
        side(-1f);
    }

    /// <summary>
    /// Mirrors a point by flipping x alone: M(-1, 0.056, 0.405, 0.275) gives (-0.056, 0.405,
    /// 0.275). Rotations are not covered, so callers multiply a roll angle by the side themselves,
    /// and sizes stay plain vectors because they must not turn negative.
    /// </summary>
    internal static Vector3 M(float side, float x, float y, float z) => new(side * x, y, z);

    /// <summary>
    /// The smallest animal and the only one that hops. It shows the pattern the other species
    /// follow: body, neck, head, jaw, ears, legs, tail, then gaits and measures.
    /// </summary>
    private static Animal Rabbit()
    {
        Color fur = Rgb(156, 126, 96), pale = Rgb(236, 226, 210), pink = Rgb(232, 158, 168), dark = Rgb(34, 26, 24);
        var a = new Animal("RABBIT", "RABBIT", GameLayers.Player);
        AnimalRig r = a.Rig;
        // Shared by both body shapes so the pale underside runs on across their seam. The height
        // 0.17 lies between the torso's lowest point, 0.25 - 0.14 = 0.11, and its centre at 0.25.
        Paint belly = Belly(0.17f, pale);
        RigJoint body = a.AddBody(new Vector3(0, 0.24f, 0));
        r.Ellipsoid(body, new Vector3(0, 0.25f, -0.04f), new Vector3(0.13f, 0.14f, 0.19f), fur, 6, 9, paint: belly);
        r.Ellipsoid(body, new Vector3(0, 0.26f, 0.09f), new Vector3(0.1f, 0.12f, 0.11f), fur, 5, 8, paint: belly);
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 0.3f, 0.14f));
        a.Neck.Add(neck);
        r.Ellipsoid(neck, new Vector3(0, 0.33f, 0.16f), new Vector3(0.07f, 0.075f, 0.07f), fur);
        // Hung on the neck joint, so bending the neck carries the head along with its jaw and
        // ears.
        a.Head = r.Joint("head", neck, new Vector3(0, 0.36f, 0.19f));
        r.Ellipsoid(a.Head, new Vector3(0, 0.385f, 0.235f), new Vector3(0.075f, 0.075f, 0.095f), fur, 5, 8);
        r.Ellipsoid(a.Head, new Vector3(0, 0.36f, 0.305f), new Vector3(0.05f, 0.042f, 0.045f), pale);
        r.Box(a.Head, new Vector3(0, 0.372f, 0.348f), new Vector3(0.026f, 0.018f, 0.012f), pink);
        Both(s => r.Ellipsoid(a.Head, M(s, 0.056f, 0.405f, 0.275f), new Vector3(0.016f, 0.02f, 0.016f), dark, 3, 6));
        // The jaw is a joint of its own, so it can open without moving the rest of the face.
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 0.345f, 0.26f));
        r.Ellipsoid(a.Jaw, new Vector3(0, 0.332f, 0.3f), new Vector3(0.034f, 0.018f, 0.036f), pale, 3, 6);
        Both(s =>
        {
            RigJoint ear = r.Joint(s > 0 ? "earR" : "earL", a.Head, M(s, 0.035f, 0.445f, 0.2f));
            a.Ears.Add(ear);
            // The roll is mirrored by hand, -10 degrees on the right and 10 on the left, while the
            // pitch of -12 is the same for both. Outer and inner ear share this tilt, so they stay
            // parallel.
            Quaternion tilt = AnimalRig.Euler(-12f, 0, -s * 10f);
            r.Ellipsoid(ear, M(s, 0.05f, 0.565f, 0.18f), new Vector3(0.036f, 0.13f, 0.016f), fur, 5, 7, tilt);
            // The pink must stand proud of the fur to be seen: before the tilt its front is at z
            // 0.194 + 0.008 = 0.202, against 0.18 + 0.016 = 0.196 for the outer ear.
            r.Ellipsoid(ear, M(s, 0.05f, 0.56f, 0.194f), new Vector3(0.022f, 0.1f, 0.008f), pink, 4, 6, tilt);
        });
        var front = new LegLook { Coat = fur, Top = 0.032f, Knee = 0.026f, Ankle = 0.022f, Foot = LegLook.Paw(new Vector3(0.05f, 0.03f, 0.07f), pale) };
        // Written out in full and not cloned from the front, since little is shared: the hind leg
        // has a thigh, and its foot is 0.17 long against 0.07 in front.
        var back = new LegLook
        {
            Coat = fur, Top = 0.045f, Knee = 0.035f, Ankle = 0.026f, Thigh = new Vector3(0.06f, 0.085f, 0.1f), ThighOffset = new Vector3(0.01f, -0.01f, 0),
            FootForward = 0.04f, Foot = LegLook.Paw(new Vector3(0.055f, 0.035f, 0.17f), pale),
        };
        a.AddLegs(new Vector3(0.07f, 0.15f, 0.12f), new Vector3(0.09f, 0.17f, -0.1f), front, back);
        RigJoint tail = r.Joint("tail", body, new Vector3(0, 0.27f, -0.2f));
        // The tail is a single ball, so its joint is made and listed by hand; the other animals
        // let AddTail fill this list.
        a.Tail.Add(tail);
        r.Ellipsoid(tail, new Vector3(0, 0.28f, -0.235f), new Vector3(0.05f, 0.05f, 0.045f), pale, 4, 7);
        a.Walk = new Gait(GaitKind.Hop, 0.7f, 24f, 35f, 0.05f, 8f);
        a.Run = new Gait(GaitKind.Hop, 0.42f, 40f, 55f, 0.12f, 14f);
        a.JumpHeight = 0.5f;
        a.GrazeBend = 35f;
        // Fits the torso: lowering the body joint from 0.24 to 0.13 is a drop of 0.11, which
        // brings the torso's lowest point, also at 0.11, just to the ground. Change the body's
        // shape or height and this has to follow.
        a.LyingHeight = 0.13f;
        a.BodyLength = 0.4f;
        return a;
    }

    /// <summary>A sabre-toothed cat; <paramref name="scale"/> grows the second one, <paramref name="spots"/> marks its coat.</summary>
    private static Animal Sabertooth(string name, float scale, Color coat, Color pale, Color? spots, float fang)
    {
        Color nose = Rgb(58, 40, 34), ivory = Rgb(246, 240, 222), eye = Rgb(30, 24, 20);
        var a = new Animal(name, name, GameLayers.Player);
        AnimalRig r = a.Rig;
        float k = scale;
        // Scales a point or a size in one go, so the figures below are those of the first cat: y
        // 0.8 becomes 0.944 at scale 1.18. Single lengths outside P need their own * k, and angles
        // get none. The fang length is used inside P, so 0.34 comes out as about 0.4 on the larger
        // cat.
        Vector3 P(float x, float y, float z) => new Vector3(x, y, z) * k;
        // Paint compares against scaled positions, so its height is multiplied by k as well; left
        // at 0.6, the pale belly would shrink on the larger cat.
        Paint coatPaint = Belly(0.6f * k, pale);
        // No spot colour means a plain coat. The pattern's first figure is divided by the scale, 1
        // / 1.18 = 0.85, so the spots grow with the cat. This must happen before the first shape
        // is built, because the shapes below are handed the finished paint.
        if (spots is Color sp)
            coatPaint = coatPaint.Then(Spots(1f / k, 0.24f, sp, 0.62f * k));
        RigJoint body = a.AddBody(P(0, 0.8f, 0));
        r.Ellipsoid(body, P(0, 0.8f, -0.05f), P(0.25f, 0.27f, 0.66f), coat, 6, 10, paint: coatPaint);
        r.Ellipsoid(body, P(0, 0.81f, 0.36f), P(0.27f, 0.3f, 0.3f), coat, 6, 10, paint: coatPaint);
        r.Ellipsoid(body, P(0, 0.77f, -0.48f), P(0.24f, 0.26f, 0.28f), coat, 5, 9, paint: coatPaint);
        // The spot colour also colours the crest, so a cat without spots has no crest either. The
        // four tufts step back by 0.15 with a radius of 0.11, so neighbours overlap by 0.07 before
        // scaling and read as one ridge.
        if (spots is Color mane)
        {
            // A dark crest of fur along the neck and shoulders.
            for (int i = 0; i < 4; i++)
                r.Ellipsoid(body, P(0, 1.07f - i * 0.02f, 0.5f - i * 0.15f), P(0.07f, 0.06f, 0.11f), mane, 3, 6);
        }
        // A thick, short neck and a big head: a cat built to hold on, not to run.
        RigJoint neck = r.Joint("neck", body, P(0, 0.92f, 0.52f));
        a.Neck.Add(neck);
        // Starts well inside the chest and ends exactly at the head joint, so no gap shows at
        // either end.
        r.Limb(neck, P(0, 0.86f, 0.46f), P(0, 1.0f, 0.74f), 0.21f * k, 0.18f * k, coat, 8, coatPaint);
        a.Head = r.Joint("head", neck, P(0, 1.0f, 0.74f));
        // The head needs a belly height of its own: the body's 0.6 lies below the head's lowest
        // point, 1.04 - 0.17 = 0.87, and would leave the face without a pale chin.
        r.Ellipsoid(a.Head, P(0, 1.04f, 0.85f), P(0.19f, 0.17f, 0.2f), coat, 5, 9, paint: Belly(0.97f * k, pale));
        // A short, flat muzzle between puffed cheeks: a cat's face, not a bear's snout.
        r.Ellipsoid(a.Head, P(0, 0.98f, 0.99f), P(0.12f, 0.09f, 0.085f), pale, 4, 8);
        Both(s => r.Ellipsoid(a.Head, P(s * 0.12f, 0.99f, 0.93f), P(0.08f, 0.08f, 0.08f), coat, 3, 6));
        r.Box(a.Head, P(0, 1.03f, 1.07f), P(0.075f, 0.045f, 0.03f), nose);
        Both(s => r.Ellipsoid(a.Head, P(s * 0.1f, 1.1f, 0.99f), P(0.032f, 0.024f, 0.02f), eye, 3, 6));
        // The fangs: long, slightly curved, well below the chin.
        Both(s => r.Horn(a.Head, new[] { P(s * 0.055f, 0.96f, 1.02f), P(s * 0.06f, 0.96f - fang * 0.5f, 1.04f), P(s * 0.065f, 0.96f - fang, 1.0f) }, 0.032f * k, ivory));
        a.Jaw = r.Joint("jaw", a.Head, P(0, 0.93f, 0.86f));
        r.Ellipsoid(a.Jaw, P(0, 0.89f, 0.94f), P(0.09f, 0.045f, 0.09f), pale, 3, 7);
        Both(s =>
        {
            RigJoint ear = r.Joint(s > 0 ? "earR" : "earL", a.Head, P(s * 0.11f, 1.15f, 0.8f));
            a.Ears.Add(ear);
            r.Ellipsoid(ear, P(s * 0.12f, 1.2f, 0.8f), P(0.055f, 0.06f, 0.025f), coat, 3, 6);
        });
        var front = new LegLook
        {
            Coat = coat, Top = 0.1f * k, Knee = 0.078f * k, Ankle = 0.066f * k, Thigh = P(0.11f, 0.2f, 0.14f), ThighOffset = P(0.01f, -0.04f, 0.02f),
            Foot = LegLook.Paw(P(0.16f, 0.09f, 0.19f), pale),
        };
        // The hind legs start as a copy, so the two thigh settings below change them and leave the
        // front legs as they are.
        LegLook back = front.Clone();
        back.Thigh = P(0.11f, 0.22f, 0.18f);
        back.ThighOffset = P(0.01f, -0.03f, -0.02f);
        a.AddLegs(P(0.16f, 0.66f, 0.4f), P(0.15f, 0.66f, -0.48f), front, back);
        a.AddTail(new[] { P(0, 0.92f, -0.72f), P(0, 0.86f, -0.86f) }, 0.07f * k, 0.05f * k, coat);
        // In both gaits only the fifth value is a length and grows with k; the others are passed
        // unscaled, so the two cats move with the same timing and angles.
        a.Walk = new Gait(GaitKind.Lateral, 1.1f, 20f, 35f, 0.02f * k, 1f);
        a.Run = new Gait(GaitKind.Gallop, 0.55f, 36f, 65f, 0.09f * k, 8f);
        a.JumpHeight = 0.9f * k;
        a.GrazeBend = 40f;
        a.LyingHeight = 0.3f * k;
        a.BodyLength = 1.3f * k;
        return a;
    }

    /// <summary>
    /// Built like the sabre-tooth but longer and with a jointed tail. Its markings come from paint,
    /// apart from the white face parts and the black ears, which are shapes in their own colour.
    /// </summary>
    private static Animal Tiger()
    {
        Color orange = Rgb(234, 124, 30), white = Rgb(246, 240, 230), black = Rgb(26, 20, 20), nose = Rgb(190, 110, 100);
        var a = new Animal("Tiger", "Tiger", GameLayers.Player);
        AnimalRig r = a.Rig;
        // The order of the chain decides which pattern ends on top where both apply. Here the
        // belly follows the stripes, while the sabre-tooth puts its spots after the belly.
        Paint coat = Stripes(4.2f, 0.24f, black, 0.78f).Then(Belly(0.74f, white));
        RigJoint body = a.AddBody(new Vector3(0, 0.95f, 0));
        // The mesh counts, 9 and 14, are higher than on the other animals' bodies (7 and 11 at
        // most). Paint picks its colour by position, so a finer mesh follows the stripes more
        // closely.
        r.Ellipsoid(body, new Vector3(0, 0.95f, -0.05f), new Vector3(0.27f, 0.29f, 0.86f), orange, 9, 14, paint: coat);
        r.Ellipsoid(body, new Vector3(0, 0.99f, 0.45f), new Vector3(0.29f, 0.32f, 0.3f), orange, 6, 10, paint: coat);
        r.Ellipsoid(body, new Vector3(0, 0.93f, -0.6f), new Vector3(0.26f, 0.28f, 0.3f), orange, 6, 10, paint: coat);
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 1.08f, 0.66f));
        a.Neck.Add(neck);
        r.Limb(neck, new Vector3(0, 1.02f, 0.58f), new Vector3(0, 1.14f, 0.88f), 0.22f, 0.19f, orange, 8, coat);
        a.Head = r.Joint("head", neck, new Vector3(0, 1.16f, 0.92f));
        // Stripes only the sides and upper part of the face: the middle 0.14 and all up to y 1.18
        // keep their colour. Bands repeat each 1/16 = 0.0625 of height, and the lowest 0.3 of a
        // band is black. At y 1.26, 1.26 * 16 = 20.16 leaves 0.16, so black; at y 1.3 the rest is
        // 0.8, so orange.
        Paint face = (c, n, color) => MathF.Abs(c.X) > 0.07f && c.Y > 1.18f && (c.Y * 16f) % 1f < 0.3f ? black : color;
        r.Ellipsoid(a.Head, new Vector3(0, 1.2f, 1.02f), new Vector3(0.21f, 0.19f, 0.19f), orange, 6, 10, paint: face);
        // White cheek ruffs and muzzle.
        Both(s => r.Ellipsoid(a.Head, M(s, 0.13f, 1.12f, 1.05f), new Vector3(0.09f, 0.08f, 0.09f), white, 4, 7));
        r.Ellipsoid(a.Head, new Vector3(0, 1.13f, 1.16f), new Vector3(0.11f, 0.08f, 0.1f), white, 4, 8);
        r.Box(a.Head, new Vector3(0, 1.18f, 1.255f), new Vector3(0.07f, 0.045f, 0.03f), nose);
        Both(s => r.Ellipsoid(a.Head, M(s, 0.09f, 1.25f, 1.14f), new Vector3(0.032f, 0.022f, 0.02f), Rgb(230, 190, 60), 3, 6));
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 1.08f, 1.02f));
        r.Ellipsoid(a.Jaw, new Vector3(0, 1.055f, 1.12f), new Vector3(0.09f, 0.04f, 0.1f), white, 3, 7);
        Both(s =>
        {
            RigJoint ear = r.Joint(s > 0 ? "earR" : "earL", a.Head, M(s, 0.11f, 1.32f, 0.98f));
            a.Ears.Add(ear);
            r.Ellipsoid(ear, M(s, 0.12f, 1.37f, 0.98f), new Vector3(0.06f, 0.065f, 0.025f), black, 3, 6);
        });
        var front = new LegLook
        {
            Coat = orange, Top = 0.095f, Knee = 0.075f, Ankle = 0.065f, Thigh = new Vector3(0.11f, 0.2f, 0.14f), ThighOffset = new Vector3(0.01f, -0.05f, 0.02f),
            Foot = LegLook.Paw(new Vector3(0.15f, 0.08f, 0.18f), white),
        };
        LegLook back = front.Clone();
        back.Thigh = new Vector3(0.11f, 0.23f, 0.18f);
        a.AddLegs(new Vector3(0.18f, 0.82f, 0.45f), new Vector3(0.17f, 0.82f, -0.62f), front, back);
        // The long tail, black-ringed, carried low in a curve.
        a.AddTail(new[] { new Vector3(0, 1.05f, -0.88f), new Vector3(0, 0.86f, -1.28f), new Vector3(0, 0.64f, -1.55f), new Vector3(0, 0.6f, -1.86f) },
            0.065f, 0.045f, orange, 6, Rings(5f, 0.3f, black));
        a.Walk = new Gait(GaitKind.Lateral, 1.15f, 20f, 35f, 0.02f, 1f);
        a.Run = new Gait(GaitKind.Gallop, 0.55f, 38f, 68f, 0.1f, 8f);
        a.JumpHeight = 1.1f;
        a.GrazeBend = 40f;
        // A drop of 0.95 - 0.3 = 0.65, the height of the lowest point of the hindquarters (0.93 -
        // 0.28), so the lying tiger just meets the ground.
        a.LyingHeight = 0.3f;
        a.BodyLength = 1.6f;
        return a;
    }

    /// <summary>
    /// The bear uses no paint: its contrast comes from giving muzzle, jaw and feet the darker
    /// shade, and nose and eyes black. Three wide, overlapping ellipsoids make the heavy trunk.
    /// </summary>
    private static Animal PolarBear()
    {
        Color white = Rgb(240, 238, 228), shade = Rgb(218, 214, 198), black = Rgb(22, 22, 26), claw = Rgb(70, 64, 58);
        var a = new Animal("Bear_Polar", "Bear_Polar", GameLayers.Player);
        AnimalRig r = a.Rig;
        RigJoint body = a.AddBody(new Vector3(0, 1.2f, 0));
        r.Ellipsoid(body, new Vector3(0, 1.18f, -0.1f), new Vector3(0.58f, 0.58f, 1.05f), white, 7, 11);
        r.Ellipsoid(body, new Vector3(0, 1.24f, 0.42f), new Vector3(0.56f, 0.58f, 0.5f), white, 6, 10);
        r.Ellipsoid(body, new Vector3(0, 1.16f, -0.72f), new Vector3(0.54f, 0.58f, 0.5f), white, 6, 10);
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 1.32f, 0.8f));
        a.Neck.Add(neck);
        // The neck runs almost level, from y 1.3 down to 1.26, which carries the head low in front
        // of the shoulders.
        r.Limb(neck, new Vector3(0, 1.3f, 0.7f), new Vector3(0, 1.26f, 1.28f), 0.38f, 0.3f, white, 9);
        a.Head = r.Joint("head", neck, new Vector3(0, 1.26f, 1.28f));
        r.Ellipsoid(a.Head, new Vector3(0, 1.28f, 1.42f), new Vector3(0.26f, 0.24f, 0.3f), white, 6, 9);
        r.Ellipsoid(a.Head, new Vector3(0, 1.2f, 1.68f), new Vector3(0.15f, 0.13f, 0.2f), shade, 4, 8);
        r.Ellipsoid(a.Head, new Vector3(0, 1.24f, 1.86f), new Vector3(0.07f, 0.05f, 0.04f), black, 3, 6);
        Both(s => r.Ellipsoid(a.Head, M(s, 0.12f, 1.38f, 1.62f), new Vector3(0.03f, 0.025f, 0.02f), black, 3, 6));
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 1.14f, 1.46f));
        r.Ellipsoid(a.Jaw, new Vector3(0, 1.1f, 1.62f), new Vector3(0.12f, 0.055f, 0.17f), shade, 3, 7);
        Both(s =>
        {
            RigJoint ear = r.Joint(s > 0 ? "earR" : "earL", a.Head, M(s, 0.16f, 1.46f, 1.34f));
            a.Ears.Add(ear);
            r.Ellipsoid(ear, M(s, 0.17f, 1.5f, 1.34f), new Vector3(0.07f, 0.07f, 0.04f), white, 3, 6);
        });
        var front = new LegLook
        {
            Coat = white, Top = 0.2f, Knee = 0.17f, Ankle = 0.15f, Sides = 8, Thigh = new Vector3(0.22f, 0.3f, 0.26f), ThighOffset = new Vector3(0.02f, -0.1f, 0.02f),
            FootHeight = 0.1f, Foot = LegLook.Paw(new Vector3(0.34f, 0.15f, 0.4f), shade, claw),
        };
        LegLook back = front.Clone();
        back.Thigh = new Vector3(0.24f, 0.36f, 0.32f);
        a.AddLegs(new Vector3(0.34f, 0.95f, 0.5f), new Vector3(0.32f, 0.95f, -0.75f), front, back);
        // A mere stub: it begins at z -1.2, just inside the hindquarters, which end at -0.72 - 0.5
        // = -1.22, and reaches 0.1 beyond them. A larger rump would swallow it.
        a.AddTail(new[] { new Vector3(0, 1.3f, -1.2f), new Vector3(0, 1.22f, -1.32f) }, 0.09f, 0.06f, white);
        a.Walk = new Gait(GaitKind.Lateral, 1.3f, 18f, 30f, 0.03f, 1.5f);
        a.Run = new Gait(GaitKind.Gallop, 0.7f, 30f, 50f, 0.12f, 7f);
        a.JumpHeight = 0.9f;
        a.GrazeBend = 40f;
        a.LyingHeight = 0.58f;
        a.BodyLength = 2f;
        return a;
    }

    /// <summary>
    /// The tall animal with antlers. The antlers hang on the head joint and so follow its
    /// movements, and the pale lower legs come from the Lower colour in the leg look.
    /// </summary>
    private static Animal Moose()
    {
        Color coat = Rgb(92, 62, 40), dark = Rgb(60, 40, 27), legs = Rgb(176, 160, 134), antler = Rgb(186, 162, 118), hoof = Rgb(40, 32, 26);
        var a = new Animal("MooseLP", "MooseLP", GameLayers.Player);
        AnimalRig r = a.Rig;
        RigJoint body = a.AddBody(new Vector3(0, 1.75f, 0));
        r.Ellipsoid(body, new Vector3(0, 1.74f, -0.1f), new Vector3(0.42f, 0.46f, 1.05f), coat, 6, 10);
        // The shoulder hump: its top is at 1.95 + 0.56 = 2.51, about 0.3 above the torso's 1.74 +
        // 0.46 = 2.2.
        r.Ellipsoid(body, new Vector3(0, 1.95f, 0.48f), new Vector3(0.44f, 0.56f, 0.48f), dark, 6, 10);
        r.Ellipsoid(body, new Vector3(0, 1.7f, -0.72f), new Vector3(0.4f, 0.42f, 0.4f), coat, 5, 9);
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 2.0f, 0.85f));
        a.Neck.Add(neck);
        r.Limb(neck, new Vector3(0, 1.92f, 0.72f), new Vector3(0, 2.16f, 1.26f), 0.3f, 0.21f, dark, 8);
        r.Box(neck, new Vector3(0, 2.28f, 0.9f), new Vector3(0.1f, 0.2f, 0.42f), dark, AnimalRig.Euler(-20f, 0, 0));
        a.Head = r.Joint("head", neck, new Vector3(0, 2.16f, 1.26f));
        r.Ellipsoid(a.Head, new Vector3(0, 2.2f, 1.38f), new Vector3(0.2f, 0.22f, 0.24f), dark, 5, 8);
        r.Ellipsoid(a.Head, new Vector3(0, 2.05f, 1.66f), new Vector3(0.16f, 0.18f, 0.32f), dark, 5, 8, AnimalRig.Euler(28f, 0, 0));
        r.Ellipsoid(a.Head, new Vector3(0, 1.93f, 1.9f), new Vector3(0.17f, 0.15f, 0.15f), coat, 4, 8);
        Both(s => r.Ellipsoid(a.Head, M(s, 0.16f, 2.25f, 1.5f), new Vector3(0.03f, 0.025f, 0.025f), Rgb(20, 16, 14), 3, 6));
        // The bell hanging under the throat.
        r.Limb(a.Head, new Vector3(0, 1.98f, 1.42f), new Vector3(0, 1.62f, 1.36f), 0.07f, 0.03f, dark, 5);
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 1.96f, 1.48f));
        // Pitched by the same 28 degrees as the long upper muzzle, so the closed mouth keeps an
        // even line; change the two angles together.
        r.Ellipsoid(a.Jaw, new Vector3(0, 1.86f, 1.72f), new Vector3(0.11f, 0.055f, 0.22f), coat, 3, 7, AnimalRig.Euler(28f, 0, 0));
        Both(s =>
        {
            RigJoint ear = r.Joint(s > 0 ? "earR" : "earL", a.Head, M(s, 0.16f, 2.36f, 1.28f));
            a.Ears.Add(ear);
            r.Ellipsoid(ear, M(s, 0.24f, 2.42f, 1.26f), new Vector3(0.1f, 0.05f, 0.03f), dark, 3, 6, AnimalRig.Euler(0, 0, s * 25f));
            // Palmate antlers: a beam out to each side ending in a broad, upturned palm with a crown of tines.
            r.Limb(a.Head, M(s, 0.1f, 2.4f, 1.32f), M(s, 0.42f, 2.52f, 1.3f), 0.06f, 0.05f, antler, 6);
            // The points go round the outline in order. The beam above ends at x 0.42, between the
            // inner points at 0.38 and 0.46, so the palm grows out of it without a gap.
            r.Plate(a.Head, new[]
            {
                M(s, 0.38f, 2.48f, 1.18f), M(s, 0.7f, 2.5f, 1.02f), M(s, 1.02f, 2.74f, 1.02f),
                M(s, 1.08f, 2.95f, 1.26f), M(s, 0.82f, 2.86f, 1.5f), M(s, 0.46f, 2.6f, 1.46f),
            }, 0.07f, antler);
            // Roots of the tines, set on or close to the palm's outer edge; when the outline
            // moves, these must move with it.
            Vector3[] rim = { M(s, 0.72f, 2.52f, 1.0f), M(s, 0.98f, 2.72f, 1.0f), M(s, 1.08f, 2.95f, 1.2f), M(s, 1.02f, 2.96f, 1.38f), M(s, 0.84f, 2.87f, 1.5f) };
            // Each tine is 0.2 long whatever its lean, because the direction is normalised first;
            // the fixed 1 in y keeps that vector from being zero. The z part fans them out around
            // 1.25: a root at 1.5 leans forward, one at 1.0 leans back. The end radius of 0 makes
            // a point.
            foreach (Vector3 p in rim)
                r.Limb(a.Head, p, p + Vector3.Normalize(new Vector3(s * 0.6f, 1f, p.Z - 1.25f)) * 0.2f, 0.035f, 0f, antler, 4);
        });
        var front = new LegLook
        {
            Coat = coat, Lower = legs, Top = 0.13f, Knee = 0.08f, Ankle = 0.065f, Thigh = new Vector3(0.14f, 0.3f, 0.2f), ThighOffset = new Vector3(0.02f, -0.05f, 0f),
            FootHeight = 0.1f, Foot = LegLook.Hoof(0.14f, 0.1f, hoof, true),
        };
        LegLook back = front.Clone();
        back.Thigh = new Vector3(0.16f, 0.34f, 0.26f);
        a.AddLegs(new Vector3(0.26f, 1.4f, 0.55f), new Vector3(0.25f, 1.4f, -0.75f), front, back, 0.45f);
        a.AddTail(new[] { new Vector3(0, 1.92f, -1.1f), new Vector3(0, 1.78f, -1.2f) }, 0.07f, 0.05f, dark);
        a.Walk = new Gait(GaitKind.Lateral, 1.3f, 18f, 40f, 0.03f, 1f);
        a.Run = new Gait(GaitKind.Trot, 0.7f, 30f, 70f, 0.08f, 2f);
        // Only the moose and the mammoth set the attack; the other species keep the default of
        // Animal.
        a.Attack = AttackKind.Butt;
        a.JumpHeight = 1.0f;
        a.GrazeBend = 70f;
        a.LyingHeight = 0.44f;
        a.DeathHeadRoll = -70f;
        a.BodyLength = 2f;
        return a;
    }

    /// <summary>
    /// The heaviest build, with two parts the others lack: a skirt of hair along the flanks and a
    /// trunk made of a chain of joints.
    /// </summary>
    private static Animal Mammoth()
    {
        Color hair = Rgb(128, 80, 46), shag = Rgb(96, 58, 34), skin = Rgb(112, 74, 50), ivory = Rgb(242, 232, 204), nail = Rgb(58, 48, 40);
        var a = new Animal("MammothLP", "MammothLP", GameLayers.Player);
        AnimalRig r = a.Rig;
        RigJoint body = a.AddBody(new Vector3(0, 2.5f, 0));
        r.Ellipsoid(body, new Vector3(0, 2.45f, -0.15f), new Vector3(0.95f, 0.95f, 1.5f), hair, 7, 11);
        r.Ellipsoid(body, new Vector3(0, 2.8f, 0.5f), new Vector3(0.9f, 1.0f, 0.8f), hair, 6, 10);
        // Long shaggy hair hanging from the flanks: the mammoth's skirt.
        for (int i = 0; i < 7; i++)
        {
            // Seven tufts from z -1.3 to 0.98. They stand 0.38 apart and are 0.48 long, so they
            // overlap by 0.1 and close into a curtain.
            float z = -1.3f + i * 0.38f;
            // This is the height of the tuft's centre, so a smaller value hangs lower: 1.7 in the
            // middle (i = 3) and 1.7 - 0.18 = 1.52 at both ends.
            float drop = 1.7f - 0.06f * MathF.Abs(i - 3);
            Both(s => r.Ellipsoid(body, M(s, 0.8f, drop, z), new Vector3(0.2f, 0.48f, 0.24f), shag, 4, 6, AnimalRig.Euler(0, 0, s * 8f)));
        }
        r.Ellipsoid(body, new Vector3(0, 1.7f, 1.05f), new Vector3(0.7f, 0.5f, 0.25f), shag, 4, 8);
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 2.8f, 1.0f));
        a.Neck.Add(neck);
        r.Ellipsoid(neck, new Vector3(0, 2.85f, 1.15f), new Vector3(0.7f, 0.75f, 0.45f), hair, 5, 9);
        a.Head = r.Joint("head", neck, new Vector3(0, 2.95f, 1.35f));
        r.Ellipsoid(a.Head, new Vector3(0, 3.1f, 1.5f), new Vector3(0.6f, 0.72f, 0.55f), hair, 6, 10);
        r.Ellipsoid(a.Head, new Vector3(0, 3.65f, 1.4f), new Vector3(0.45f, 0.38f, 0.4f), shag, 5, 8);
        Both(s => r.Ellipsoid(a.Head, M(s, 0.45f, 3.12f, 1.88f), new Vector3(0.06f, 0.05f, 0.04f), Rgb(24, 18, 14), 3, 6));
        // The tusks sweep down, out and up in a long curve.
        Both(s => r.Horn(a.Head, new[] { M(s, 0.34f, 2.62f, 1.92f), M(s, 0.56f, 1.95f, 2.38f), M(s, 0.55f, 1.58f, 2.98f), M(s, 0.3f, 1.72f, 3.42f) }, 0.13f, ivory, 6));
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 2.58f, 1.62f));
        r.Ellipsoid(a.Jaw, new Vector3(0, 2.5f, 1.8f), new Vector3(0.28f, 0.14f, 0.26f), skin, 3, 7);
        // Moves down the trunk as the loop runs, so each joint hangs on the one before and a bend
        // near the head carries the rest along. Three segments need four points and four radii,
        // since the loop reads entry i + 1.
        RigJoint parent = a.Head;
        Vector3[] trunk = { new(0, 2.8f, 1.96f), new(0, 2.05f, 2.1f), new(0, 1.35f, 2.08f), new(0, 0.85f, 2.22f) };
        float[] radius = { 0.3f, 0.21f, 0.15f, 0.11f };
        for (int i = 0; i < 3; i++)
        {
            RigJoint joint = r.Joint(i == 0 ? "trunk" : "trunk" + (i + 1), parent, trunk[i]);
            // Starts 0.1 above and 0.03 behind its own pivot, so it reaches into the segment
            // before it and no gap opens when the trunk bends.
            r.Limb(joint, trunk[i] + new Vector3(0, 0.1f, -0.03f), trunk[i + 1], radius[i], radius[i + 1], skin, 8);
            a.Trunk.Add(joint);
            parent = joint;
        }
        Both(s =>
        {
            RigJoint ear = r.Joint(s > 0 ? "earR" : "earL", a.Head, M(s, 0.5f, 3.2f, 1.3f));
            a.Ears.Add(ear);
            r.Ellipsoid(ear, M(s, 0.6f, 3.15f, 1.25f), new Vector3(0.08f, 0.26f, 0.22f), shag, 4, 6);
        });
        var front = new LegLook
        {
            Coat = hair, Top = 0.36f, Knee = 0.31f, Ankle = 0.3f, Sides = 8, Thigh = new Vector3(0.42f, 0.55f, 0.42f), ThighOffset = new Vector3(0.02f, -0.25f, 0),
            FootHeight = 0.18f, Foot = LegLook.Pad(0.33f, 0.18f, skin, nail),
        };
        // Front and hind legs look alike, but the hind pair gets its own copy, so the two do not
        // share one settings object.
        a.AddLegs(new Vector3(0.55f, 2.0f, 0.6f), new Vector3(0.55f, 1.95f, -0.95f), front, front.Clone());
        a.AddTail(new[] { new Vector3(0, 2.55f, -1.6f), new Vector3(0, 1.9f, -1.82f) }, 0.08f, 0.06f, shag);
        // The hair tuft at the tail's end. It can only be added after AddTail, which fills the
        // Tail list, and it hangs on the tail joint so that it swings along.
        r.Ellipsoid(a.Tail[0], new Vector3(0, 1.82f, -1.84f), new Vector3(0.1f, 0.16f, 0.1f), shag, 3, 6);
        a.Walk = new Gait(GaitKind.Lateral, 1.6f, 15f, 30f, 0.04f, 1f);
        // The mammoth does not change gait to run: it keeps the lateral step of its walk with a
        // shorter first value and larger ones after it.
        a.Run = new Gait(GaitKind.Lateral, 0.95f, 24f, 45f, 0.1f, 2f);
        a.Attack = AttackKind.Butt;
        a.JumpHeight = 0.6f;
        a.GrazeBend = 12f;
        a.LyingHeight = 0.95f;
        a.BodyLength = 3f;
        return a;
    }

    /// <summary>
    /// The largest rig: two neck joints, a long spiked tail and two-part wings. Spikes are limbs
    /// that taper to radius 0, each hung on the joint of the part it grows from.
    /// </summary>
    private static Animal Dragon()
    {
        Color scale = Rgb(150, 30, 36), belly = Rgb(218, 168, 72), membrane = Rgb(104, 26, 46), horn = Rgb(236, 226, 200), spike = Rgb(62, 20, 26);
        var a = new Animal("Dragon_actor", "Dragon_actor", GameLayers.Player);
        AnimalRig r = a.Rig;
        Paint under = Belly(1.45f, belly);
        RigJoint body = a.AddBody(new Vector3(0, 1.75f, 0));
        r.Ellipsoid(body, new Vector3(0, 1.75f, -0.1f), new Vector3(0.75f, 0.7f, 1.4f), scale, 7, 11, paint: under);
        r.Ellipsoid(body, new Vector3(0, 1.9f, 0.75f), new Vector3(0.78f, 0.8f, 0.62f), scale, 6, 10, paint: under);
        // Five back spikes, 0.45 apart, with tips leaning 0.15 backwards. The sine only varies the
        // height of the roots a little, between about 2.34 and 2.47, while the tips stay in line
        // at 2.78.
        for (int i = 0; i < 5; i++)
            r.Limb(body, new Vector3(0, 2.4f + 0.08f * MathF.Sin(i), 0.9f - i * 0.45f), new Vector3(0, 2.78f, 0.75f - i * 0.45f), 0.13f, 0f, spike, 4);
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 2.2f, 1.15f));
        RigJoint neck2 = r.Joint("neck2", neck, new Vector3(0, 2.95f, 1.9f));
        a.Neck.Add(neck);
        a.Neck.Add(neck2);
        // Runs 0.05 up and forward past the pivot of neck2, so the two neck parts overlap and the
        // bend stays closed.
        r.Limb(neck, new Vector3(0, 2.05f, 1.0f), new Vector3(0, 3.0f, 1.95f), 0.42f, 0.3f, scale, 8, under);
        r.Limb(neck2, new Vector3(0, 2.95f, 1.9f), new Vector3(0, 3.62f, 2.42f), 0.3f, 0.25f, scale, 8);
        r.Limb(neck, new Vector3(0, 2.75f, 1.3f), new Vector3(0, 3.05f, 1.2f), 0.1f, 0f, spike, 4);
        r.Limb(neck2, new Vector3(0, 3.4f, 1.95f), new Vector3(0, 3.65f, 1.8f), 0.09f, 0f, spike, 4);
        a.Head = r.Joint("head", neck2, new Vector3(0, 3.62f, 2.42f));
        r.Ellipsoid(a.Head, new Vector3(0, 3.78f, 2.7f), new Vector3(0.34f, 0.3f, 0.42f), scale, 6, 9);
        r.Ellipsoid(a.Head, new Vector3(0, 3.7f, 3.18f), new Vector3(0.24f, 0.19f, 0.42f), scale, 5, 8);
        Both(s =>
        {
            r.Ellipsoid(a.Head, M(s, 0.24f, 3.9f, 2.9f), new Vector3(0.07f, 0.05f, 0.06f), Rgb(255, 214, 60), 3, 6);
            r.Horn(a.Head, new[] { M(s, 0.18f, 3.98f, 2.58f), M(s, 0.32f, 4.35f, 2.15f), M(s, 0.42f, 4.55f, 1.7f) }, 0.1f, horn, 6);
            r.Limb(a.Head, M(s, 0.12f, 3.85f, 3.45f), M(s, 0.13f, 4.0f, 3.3f), 0.045f, 0f, horn, 4);
        });
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 3.58f, 2.62f));
        r.Ellipsoid(a.Jaw, new Vector3(0, 3.5f, 3.08f), new Vector3(0.2f, 0.09f, 0.42f), belly, 3, 8);
        // Four teeth on each side, 0.15 apart. They hang on the head and not on the jaw, so they
        // stay in place when the mouth opens.
        Both(s =>
        {
            for (int i = 0; i < 4; i++)
                r.Limb(a.Head, M(s, 0.16f, 3.56f, 2.95f + i * 0.15f), M(s, 0.16f, 3.44f, 2.97f + i * 0.15f), 0.03f, 0f, horn, 4);
        });
        var front = new LegLook
        {
            Coat = scale, Top = 0.24f, Knee = 0.19f, Ankle = 0.16f, Sides = 7, Thigh = new Vector3(0.28f, 0.36f, 0.32f), ThighOffset = new Vector3(0.05f, 0f, 0f),
            FootHeight = 0.12f, Foot = LegLook.Paw(new Vector3(0.34f, 0.16f, 0.4f), scale, horn),
        };
        LegLook back = front.Clone();
        back.Thigh = new Vector3(0.32f, 0.5f, 0.5f);
        a.AddLegs(new Vector3(0.56f, 1.25f, 0.82f), new Vector3(0.6f, 1.3f, -0.85f), front, back);
        a.AddTail(new[] { new Vector3(0, 1.85f, -1.35f), new Vector3(0, 1.45f, -2.6f), new Vector3(0, 0.95f, -3.8f), new Vector3(0, 0.55f, -5.0f) }, 0.42f, 0.08f, scale, 7, under);
        for (int i = 0; i < a.Tail.Count; i++)
        {
            RigJoint t = a.Tail[i];
            // The spike stands halfway to the next tail joint. The last joint has no next one, so
            // the tail's end point is used; it repeats the final point given to AddTail and must
            // change with it.
            Vector3 p = Vector3.Lerp(t.Pivot, i + 1 < a.Tail.Count ? a.Tail[i + 1].Pivot : new Vector3(0, 0.55f, -5f), 0.5f);
            // Shrinks by 0.1 per joint to follow the thinning tail: the root is lifted by 0.6 of
            // it, 0.228, then 0.168, then 0.108. The spike's own rise of 0.3 stays the same.
            float h = 0.38f - i * 0.1f;
            r.Limb(t, p + new Vector3(0, h * 0.6f, 0), p + new Vector3(0, h * 0.6f + 0.3f, -0.15f), 0.1f, 0f, spike, 4);
        }
        // The fin begins at z -4.85, before the tail's end at -5, so it overlaps the tail and
        // moves with the last joint.
        r.Plate(a.Tail[^1], new[] { new Vector3(0, 0.55f, -4.85f), new Vector3(0.35f, 0.5f, -5.1f), new Vector3(0, 0.45f, -5.55f), new Vector3(-0.35f, 0.5f, -5.1f) }, 0.06f, spike);
        Both(s =>
        {
            string side = s > 0 ? "R" : "L";
            Vector3 shoulder = M(s, 0.55f, 2.35f, 0.6f), wrist = M(s, 2.3f, 3.15f, 0.25f), tip = M(s, 4.3f, 3.55f, -0.7f);
            RigJoint wing = r.Joint("wing" + side, body, shoulder);
            // Child of the inner wing, so raising the wing lifts the tip too, while the tip can
            // still fold at the wrist.
            RigJoint wingTip = r.Joint("wingTip" + side, wing, wrist);
            r.Limb(wing, shoulder, wrist, 0.14f, 0.1f, scale, 6);
            r.Limb(wingTip, wrist, tip, 0.1f, 0f, scale, 6);
            r.Ellipsoid(wingTip, wrist, new Vector3(0.13f, 0.13f, 0.13f), scale, 3, 6);
            r.Plate(wing, new[] { shoulder + new Vector3(0, -0.05f, 0.1f), wrist, M(s, 2.5f, 2.2f, -1.2f), M(s, 0.7f, 1.95f, -1.0f) }, 0.05f, membrane);
            // Shares the edge from the wrist to (2.5, 2.2, -1.2) with the inner membrane, so the
            // two skins meet without a slit while the wing is in its built pose.
            r.Plate(wingTip, new[] { wrist, tip, M(s, 3.7f, 2.45f, -1.8f), M(s, 2.5f, 2.2f, -1.2f) }, 0.05f, membrane);
            r.Limb(wingTip, wrist, M(s, 3.7f, 2.45f, -1.8f), 0.05f, 0.02f, scale, 4);
            // Inner wing before tip, on each side. After both sides the list reads wingR,
            // wingTipR, wingL, wingTipL, and the swap below moves entries by these fixed places,
            // so another wing joint would need a new swap.
            a.Wings.Add(wing);
            a.Wings.Add(wingTip);
        });
        // Wings were added right first; the clips expect left first.
        (a.Wings[0], a.Wings[1], a.Wings[2], a.Wings[3]) = (a.Wings[2], a.Wings[3], a.Wings[0], a.Wings[1]);
        a.Walk = new Gait(GaitKind.Lateral, 1.4f, 18f, 30f, 0.05f, 1.5f);
        a.Run = new Gait(GaitKind.Gallop, 0.75f, 30f, 50f, 0.16f, 6f);
        a.JumpHeight = 2f;
        a.GrazeBend = 70f;
        // Lowers the body by 1.75 - 0.78 = 0.97, which leaves the torso's underside, at 1.75 - 0.7
        // = 1.05, about 0.08 above the ground.
        a.LyingHeight = 0.78f;
        a.BodyLength = 2.6f;
        return a;
    }
}
