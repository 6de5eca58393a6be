/*
 * Holds the table of wild species and builds each one's jointed model out of simple solids. A row
 * of the table pairs a species' behaviour numbers with a Build delegate, so reading the table
 * makes no geometry, and each call to Build assembles a new Animal. The builders work in the same
 * order: body joint, neck, head, jaw, ears, legs, tail, then gaits and pose numbers, because a
 * joint must exist before anything can hang from it. Pivots and solids share one model space, with
 * Y up and the head towards +Z, so moving a part means moving its joint and its neighbours too.
 */
using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;
using static Wildborn.Content.Coats;
using static Wildborn.Content.PlayerAnimals;

namespace Wildborn.Content;

/// <summary>A wild species: how it behaves towards the player, and how to build its model.</summary>
/// <param name="Name">The template's name under "Prefab/Enemy".</param>
/// <param name="Mass">Kilograms of its rigid body (the player weighs <see cref="PlayerTemplate.Mass"/>).</param>
internal sealed record WildSpecies(string Name, EnemyType Type, float SightRange, float AttackRange, float Hp, float Mass, Func<Animal> Build);

/// <summary>
/// The animals the player meets. Gentle ones never strike; invasive ones hunt the player. None shares a silhouette
/// or a coat with a player animal: a glance tells prey, threat and self apart.
/// </summary>
internal static class WildAnimals
{
    /// <summary>
    /// Each row gives sight range, attack range, hit points and mass in that order, all plain
    /// floats, so the compiler won't notice two of them swapped. The last entry is the builder
    /// method itself, not its result. The name is written again by hand in the builder's new
    /// Animal(...), and nothing ties the two strings together.
    /// </summary>
    public static readonly WildSpecies[] All =
    {
        new("Deer", EnemyType.Gentle, 35f, 6f, 60f, 80f, Deer),
        new("Goat", EnemyType.Gentle, 25f, 5f, 50f, 45f, Goat),
        new("Bison", EnemyType.Gentle, 30f, 8f, 180f, 500f, Bison),
        new("Wolf", EnemyType.Invasive, 40f, 5f, 90f, 45f, Wolf),
        new("Boar", EnemyType.Invasive, 28f, 5f, 110f, 90f, Boar),
        new("Crocodile", EnemyType.Invasive, 20f, 6f, 150f, 300f, Crocodile),
    };

    private static Animal Deer()
    {
        Color fawn = Rgb(184, 124, 72), white = Rgb(242, 236, 224), dark = Rgb(34, 26, 22), antler = Rgb(176, 146, 104);
        var a = new Animal("Deer", "Model", GameLayers.Enemy);
        AnimalRig r = a.Rig;
        // Heights in a paint are model heights, not relative to the solid: 0.86 falls between the
        // trunk's underside at 1.02 - 0.23 = 0.79 and its top at 1.25. Raising the body without
        // raising this number would shrink the white belly.
        Paint coat = Belly(0.86f, white).Then(Spots(1.6f, 0.12f, white, 1.06f));
        RigJoint body = a.AddBody(new Vector3(0, 1.02f, 0));
        r.Ellipsoid(body, new Vector3(0, 1.02f, -0.04f), new Vector3(0.2f, 0.23f, 0.5f), fawn, 6, 10, paint: coat);
        // The chest overlaps the trunk and takes the same paint, so the belly line and spots run
        // across the join. It reaches forward to Z 0.28 + 0.22 = 0.5, just past the trunk's 0.46.
        r.Ellipsoid(body, new Vector3(0, 1.05f, 0.28f), new Vector3(0.21f, 0.25f, 0.22f), fawn, 5, 9, paint: coat);
        // White rump patch: it ends at Z -0.56, only 0.02 behind the trunk's own end at -0.54, but
        // it is blunter there, so it shows around the root of the tail.
        r.Ellipsoid(body, new Vector3(0, 1.02f, -0.46f), new Vector3(0.17f, 0.19f, 0.1f), white, 4, 7);
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 1.14f, 0.38f));
        a.Neck.Add(neck);
        // The neck starts at Y 1.1, Z 0.33, inside the chest solid, which hides the seam when the
        // neck joint turns.
        r.Limb(neck, new Vector3(0, 1.1f, 0.33f), new Vector3(0, 1.48f, 0.6f), 0.1f, 0.075f, fawn, 7);
        // Must be set before the solids below, since they and the jaw, ears and antlers take
        // a.Head as their parent. Hanging from the neck joint, the head follows when the neck
        // bends.
        a.Head = r.Joint("head", neck, new Vector3(0, 1.48f, 0.6f));
        r.Ellipsoid(a.Head, new Vector3(0, 1.53f, 0.65f), new Vector3(0.095f, 0.1f, 0.12f), fawn, 5, 8);
        r.Ellipsoid(a.Head, new Vector3(0, 1.47f, 0.8f), new Vector3(0.06f, 0.065f, 0.14f), fawn, 4, 7, AnimalRig.Euler(15f, 0, 0));
        r.Ellipsoid(a.Head, new Vector3(0, 1.45f, 0.93f), new Vector3(0.035f, 0.03f, 0.025f), dark, 3, 6);
        Both(s => r.Ellipsoid(a.Head, M(s, 0.08f, 1.57f, 0.73f), new Vector3(0.024f, 0.024f, 0.02f), dark, 3, 6));
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 1.44f, 0.7f));
        // Has the same 15 degree tilt as the muzzle above it, so the two stay parallel while the
        // mouth is shut; change both together.
        r.Ellipsoid(a.Jaw, new Vector3(0, 1.41f, 0.8f), new Vector3(0.045f, 0.025f, 0.1f), white, 3, 6, AnimalRig.Euler(15f, 0, 0));
        Both(s =>
        {
            // The sign of s picks the name, which keeps the two ear joints distinct although one
            // lambda builds both.
            RigJoint ear = r.Joint(s > 0 ? "earR" : "earL", a.Head, M(s, 0.08f, 1.6f, 0.6f));
            a.Ears.Add(ear);
            // The ear's centre lies 0.09 outside its pivot with a half width of 0.1, so its inner
            // end sits at the joint and it swings from the root. The tilt is multiplied by s to
            // mirror it; without that both ears would lean the same way.
            r.Ellipsoid(ear, M(s, 0.17f, 1.65f, 0.58f), new Vector3(0.1f, 0.045f, 0.02f), fawn, 3, 6, AnimalRig.Euler(0, 0, s * 25f));
            // Slender branching antlers: a beam curving up and forward, with tines off its front.
            Vector3[] beam = { M(s, 0.05f, 1.62f, 0.62f), M(s, 0.15f, 1.8f, 0.56f), M(s, 0.22f, 1.98f, 0.62f), M(s, 0.18f, 2.12f, 0.74f) };
            r.Horn(a.Head, beam, 0.028f, antler, 4);
            // The tines start at points of the beam, so reshaping the beam carries them along. An
            // end radius of 0 makes a sharp tip, and only the X offset takes s, since height and
            // depth are the same on both sides.
            r.Limb(a.Head, beam[1], beam[1] + new Vector3(s * 0.02f, 0.12f, 0.1f), 0.018f, 0f, antler, 4);
            // The X offset has the opposite sign to the lower tine's, so this one leans in towards
            // the middle.
            r.Limb(a.Head, beam[2], beam[2] + new Vector3(s * -0.03f, 0.13f, 0.06f), 0.016f, 0f, antler, 4);
        });
        var front = new LegLook { Coat = fawn, Top = 0.06f, Knee = 0.035f, Ankle = 0.028f, FootHeight = 0.06f, Foot = LegLook.Hoof(0.06f, 0.06f, dark, true) };
        // The hind legs get their own copy because the thigh is set on them next; on a shared
        // LegLook the front legs would gain the same thigh.
        LegLook back = front.Clone();
        back.Thigh = new Vector3(0.08f, 0.18f, 0.13f);
        back.ThighOffset = new Vector3(0.01f, -0.04f, 0f);
        // Only the deer passes the final argument; the other species take its default.
        a.AddLegs(new Vector3(0.12f, 0.84f, 0.32f), new Vector3(0.12f, 0.86f, -0.36f), front, back, 0.45f);
        a.AddTail(new[] { new Vector3(0, 1.12f, -0.5f), new Vector3(0, 1.02f, -0.62f) }, 0.055f, 0.04f, white);
        a.Walk = new Gait(GaitKind.Lateral, 1.0f, 18f, 35f, 0.02f, 1f);
        a.Run = new Gait(GaitKind.Gallop, 0.5f, 38f, 75f, 0.1f, 10f);
        a.Attack = AttackKind.Butt;
        a.GrazeBend = 60f;
        // Matches the chest's half width of 0.21, the height of the trunk's middle once the animal
        // lies on its side. Widening the body calls for raising this too.
        a.LyingHeight = 0.21f;
        a.DeathHeadRoll = -40f;
        // Twice the trunk's half length of 0.5 along Z; it is a separate number, so it does not
        // follow when the trunk is resized.
        a.BodyLength = 1f;
        return a;
    }

    private static Animal Goat()
    {
        Color coat = Rgb(200, 190, 168), stripe = Rgb(92, 76, 60), horn = Rgb(58, 52, 46), hoof = Rgb(30, 26, 22), eye = Rgb(196, 160, 40);
        var a = new Animal("Goat", "Model", GameLayers.Enemy);
        AnimalRig r = a.Rig;
        // The trunk's top is at 0.72 + 0.22 = 0.94, so a saddle from 0.9 leaves just a narrow dark
        // stripe along the spine.
        Paint back = Saddle(0.9f, 0.06f, stripe);
        RigJoint body = a.AddBody(new Vector3(0, 0.72f, 0));
        r.Ellipsoid(body, new Vector3(0, 0.72f, -0.02f), new Vector3(0.2f, 0.22f, 0.42f), coat, 6, 9, paint: back);
        // A ruff of longer hair under the chest.
        r.Ellipsoid(body, new Vector3(0, 0.58f, 0.25f), new Vector3(0.15f, 0.12f, 0.16f), stripe, 4, 7);
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 0.8f, 0.32f));
        a.Neck.Add(neck);
        r.Limb(neck, new Vector3(0, 0.76f, 0.27f), new Vector3(0, 1.0f, 0.45f), 0.09f, 0.07f, coat, 7);
        a.Head = r.Joint("head", neck, new Vector3(0, 1.0f, 0.45f));
        r.Ellipsoid(a.Head, new Vector3(0, 1.04f, 0.5f), new Vector3(0.085f, 0.1f, 0.11f), coat, 5, 8);
        r.Ellipsoid(a.Head, new Vector3(0, 0.97f, 0.62f), new Vector3(0.06f, 0.065f, 0.1f), coat, 4, 7, AnimalRig.Euler(20f, 0, 0));
        Both(s => r.Ellipsoid(a.Head, M(s, 0.07f, 1.07f, 0.57f), new Vector3(0.022f, 0.02f, 0.018f), eye, 3, 6));
        // The beard hangs from the head and not from the jaw, so it stays still when the mouth
        // opens.
        r.Limb(a.Head, new Vector3(0, 0.93f, 0.63f), new Vector3(0, 0.76f, 0.6f), 0.035f, 0.01f, stripe, 5);
        // The points climb to Y 1.3 and then fall to 1.2 while Z runs back from 0.52 to 0.22,
        // which sweeps the horns over and behind the head.
        Both(s => r.Horn(a.Head, new[] { M(s, 0.04f, 1.12f, 0.52f), M(s, 0.08f, 1.26f, 0.46f), M(s, 0.12f, 1.3f, 0.32f), M(s, 0.14f, 1.2f, 0.22f) }, 0.036f, horn, 5));
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 0.95f, 0.55f));
        r.Ellipsoid(a.Jaw, new Vector3(0, 0.925f, 0.63f), new Vector3(0.04f, 0.025f, 0.07f), coat, 3, 6, AnimalRig.Euler(20f, 0, 0));
        Both(s =>
        {
            RigJoint ear = r.Joint(s > 0 ? "earR" : "earL", a.Head, M(s, 0.07f, 1.08f, 0.5f));
            a.Ears.Add(ear);
            // Here the tilt is -s, the reverse of the deer's, and the centre lies below the pivot
            // (1.05 against 1.08), so the ears droop.
            r.Ellipsoid(ear, M(s, 0.14f, 1.05f, 0.5f), new Vector3(0.08f, 0.03f, 0.02f), coat, 3, 6, AnimalRig.Euler(0, 0, -s * 20f));
        });
        var front = new LegLook { Coat = coat, Lower = stripe, Top = 0.05f, Knee = 0.035f, Ankle = 0.03f, FootHeight = 0.05f, Foot = LegLook.Hoof(0.055f, 0.05f, hoof, true) };
        LegLook hind = front.Clone();
        hind.Thigh = new Vector3(0.07f, 0.14f, 0.11f);
        a.AddLegs(new Vector3(0.11f, 0.56f, 0.25f), new Vector3(0.11f, 0.58f, -0.3f), front, hind);
        // The second point is higher than the first, 0.92 against 0.82, which gives the goat an
        // upturned tail.
        a.AddTail(new[] { new Vector3(0, 0.82f, -0.42f), new Vector3(0, 0.92f, -0.5f) }, 0.035f, 0.025f, stripe);
        a.Walk = new Gait(GaitKind.Lateral, 0.8f, 18f, 30f, 0.015f, 1f);
        a.Run = new Gait(GaitKind.Gallop, 0.42f, 36f, 62f, 0.08f, 8f);
        a.Attack = AttackKind.Butt;
        a.GrazeBend = 55f;
        a.LyingHeight = 0.2f;
        a.BodyLength = 0.8f;
        return a;
    }

    private static Animal Bison()
    {
        Color coat = Rgb(96, 64, 40), shag = Rgb(58, 38, 26), horn = Rgb(26, 22, 20), legs = Rgb(50, 34, 24);
        var a = new Animal("Bison", "Model", GameLayers.Enemy);
        AnimalRig r = a.Rig;
        RigJoint body = a.AddBody(new Vector3(0, 1.35f, 0));
        r.Ellipsoid(body, new Vector3(0, 1.3f, -0.3f), new Vector3(0.45f, 0.5f, 0.85f), coat, 6, 10);
        // The great shaggy hump over the shoulders, darker than the flanks.
        r.Ellipsoid(body, new Vector3(0, 1.62f, 0.42f), new Vector3(0.58f, 0.78f, 0.62f), shag, 6, 10);
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 1.4f, 0.9f));
        a.Neck.Add(neck);
        r.Ellipsoid(neck, new Vector3(0, 1.32f, 1.0f), new Vector3(0.45f, 0.55f, 0.35f), shag, 5, 9);
        // The head joint is lower than the neck joint, 1.2 against 1.4, so the bison already
        // carries its head low at rest; its graze bend of 30 is half the deer's.
        a.Head = r.Joint("head", neck, new Vector3(0, 1.2f, 1.15f));
        r.Ellipsoid(a.Head, new Vector3(0, 1.12f, 1.3f), new Vector3(0.3f, 0.34f, 0.28f), shag, 5, 9);
        r.Ellipsoid(a.Head, new Vector3(0, 0.92f, 1.46f), new Vector3(0.18f, 0.17f, 0.15f), legs, 4, 8);
        Both(s => r.Ellipsoid(a.Head, M(s, 0.2f, 1.14f, 1.5f), new Vector3(0.03f, 0.03f, 0.025f), Rgb(14, 10, 8), 3, 6));
        r.Limb(a.Head, new Vector3(0, 0.86f, 1.32f), new Vector3(0, 0.5f, 1.3f), 0.14f, 0.03f, shag, 6);
        Both(s => r.Horn(a.Head, new[] { M(s, 0.24f, 1.32f, 1.32f), M(s, 0.42f, 1.38f, 1.32f), M(s, 0.46f, 1.56f, 1.36f) }, 0.06f, horn, 5));
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 0.88f, 1.35f));
        r.Ellipsoid(a.Jaw, new Vector3(0, 0.82f, 1.44f), new Vector3(0.12f, 0.05f, 0.12f), legs, 3, 6);
        Both(s =>
        {
            RigJoint ear = r.Joint(s > 0 ? "earR" : "earL", a.Head, M(s, 0.26f, 1.22f, 1.2f));
            a.Ears.Add(ear);
            r.Ellipsoid(ear, M(s, 0.32f, 1.2f, 1.2f), new Vector3(0.08f, 0.04f, 0.03f), shag, 3, 6);
        });
        var front = new LegLook
        {
            Coat = shag, Lower = legs, Top = 0.15f, Knee = 0.1f, Ankle = 0.085f, Thigh = new Vector3(0.2f, 0.32f, 0.24f), ThighOffset = new Vector3(0.02f, -0.12f, 0f),
            FootHeight = 0.08f, Foot = LegLook.Hoof(0.15f, 0.08f, horn, true),
        };
        LegLook back = front.Clone();
        // The forelegs wear the dark shag of the hump; the hind legs sit under the lighter rear
        // trunk and so go back to its colour. Hoof, lower leg and joint widths stay as copied.
        back.Coat = coat;
        back.Thigh = new Vector3(0.16f, 0.28f, 0.24f);
        back.ThighOffset = new Vector3(0.02f, 0f, 0f);
        a.AddLegs(new Vector3(0.3f, 0.98f, 0.55f), new Vector3(0.28f, 1.02f, -0.8f), front, back);
        a.AddTail(new[] { new Vector3(0, 1.6f, -1.12f), new Vector3(0, 1.0f, -1.22f) }, 0.04f, 0.03f, coat);
        // The tuft sits around the tail's last point at Y 1.0, Z -1.22, and hangs from a tail
        // joint so that it swings along. AddTail has to run first, or there is no Tail[0] to
        // attach it to.
        r.Ellipsoid(a.Tail[0], new Vector3(0, 0.95f, -1.23f), new Vector3(0.06f, 0.12f, 0.06f), shag, 3, 6);
        a.Walk = new Gait(GaitKind.Lateral, 1.2f, 15f, 28f, 0.03f, 1f);
        a.Run = new Gait(GaitKind.Gallop, 0.6f, 28f, 50f, 0.1f, 6f);
        a.Attack = AttackKind.Butt;
        a.GrazeBend = 30f;
        a.LyingHeight = 0.5f;
        a.BodyLength = 1.8f;
        return a;
    }

    private static Animal Wolf()
    {
        Color grey = Rgb(122, 122, 128), pale = Rgb(214, 210, 200), dark = Rgb(62, 62, 68), eye = Rgb(240, 196, 40);
        var a = new Animal("Wolf", "Model", GameLayers.Enemy);
        AnimalRig r = a.Rig;
        // The trunk spans Y 0.59 to 1.01, so the pale belly up to 0.68 and the dark saddle from
        // 0.9 leave a grey band between them.
        Paint coat = Belly(0.68f, pale).Then(Saddle(0.9f, 0.14f, dark));
        RigJoint body = a.AddBody(new Vector3(0, 0.8f, 0));
        r.Ellipsoid(body, new Vector3(0, 0.8f, -0.06f), new Vector3(0.17f, 0.21f, 0.5f), grey, 6, 9, paint: coat);
        r.Ellipsoid(body, new Vector3(0, 0.83f, 0.28f), new Vector3(0.2f, 0.25f, 0.24f), grey, 5, 9, paint: coat);
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 0.92f, 0.4f));
        a.Neck.Add(neck);
        // Neck, head and muzzle each need their own belly height because they sit higher than the
        // trunk: at the trunk's 0.68 the throat would stay wholly grey.
        r.Limb(neck, new Vector3(0, 0.88f, 0.34f), new Vector3(0, 1.02f, 0.58f), 0.15f, 0.11f, grey, 7, Belly(0.93f, pale));
        a.Head = r.Joint("head", neck, new Vector3(0, 1.02f, 0.6f));
        r.Ellipsoid(a.Head, new Vector3(0, 1.04f, 0.64f), new Vector3(0.12f, 0.11f, 0.13f), grey, 5, 8, paint: Belly(1.0f, pale));
        r.Ellipsoid(a.Head, new Vector3(0, 1.0f, 0.8f), new Vector3(0.055f, 0.055f, 0.15f), grey, 4, 7, paint: Belly(0.99f, pale));
        r.Ellipsoid(a.Head, new Vector3(0, 1.02f, 0.94f), new Vector3(0.028f, 0.025f, 0.022f), Rgb(20, 18, 18), 3, 6);
        Both(s => r.Ellipsoid(a.Head, M(s, 0.065f, 1.08f, 0.74f), new Vector3(0.022f, 0.016f, 0.016f), eye, 3, 6));
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 0.97f, 0.67f));
        r.Ellipsoid(a.Jaw, new Vector3(0, 0.95f, 0.8f), new Vector3(0.045f, 0.025f, 0.12f), pale, 3, 6);
        Both(s =>
        {
            RigJoint ear = r.Joint(s > 0 ? "earR" : "earL", a.Head, M(s, 0.065f, 1.12f, 0.6f));
            a.Ears.Add(ear);
            // Pointed ears: the cone starts at 1.1, a little below its pivot at 1.12 and inside
            // the skull, and narrows to radius 0 at 1.27.
            r.Limb(ear, M(s, 0.065f, 1.1f, 0.6f), M(s, 0.085f, 1.27f, 0.58f), 0.05f, 0f, dark, 4);
        });
        var front = new LegLook { Coat = grey, Lower = pale, Top = 0.055f, Knee = 0.04f, Ankle = 0.034f, Foot = LegLook.Paw(new Vector3(0.075f, 0.05f, 0.1f), pale) };
        LegLook back = front.Clone();
        back.Thigh = new Vector3(0.07f, 0.15f, 0.12f);
        back.ThighOffset = new Vector3(0.01f, -0.03f, 0f);
        a.AddLegs(new Vector3(0.1f, 0.64f, 0.3f), new Vector3(0.1f, 0.66f, -0.4f), front, back);
        // A long bushy tail carried low, dark at the tip.
        a.AddTail(new[] { new Vector3(0, 0.88f, -0.52f), new Vector3(0, 0.7f, -0.76f), new Vector3(0, 0.5f, -0.9f) }, 0.07f, 0.09f, grey, 6,
            (c, n, color) => c.Y < 0.58f ? dark : color);
        a.Walk = new Gait(GaitKind.Lateral, 0.9f, 20f, 35f, 0.02f, 1f);
        a.Run = new Gait(GaitKind.Gallop, 0.45f, 38f, 66f, 0.08f, 8f);
        // No Attack is chosen here or for the crocodile, so both keep the value an Animal starts
        // with, while the other four species set Butt.
        a.GrazeBend = 50f;
        a.LyingHeight = 0.22f;
        a.BodyLength = 1f;
        return a;
    }

    private static Animal Boar()
    {
        Color coat = Rgb(72, 58, 48), bristle = Rgb(36, 28, 24), snout = Rgb(176, 128, 118), tusk = Rgb(244, 238, 220), hoof = Rgb(24, 20, 18);
        var a = new Animal("Boar", "Model", GameLayers.Enemy);
        AnimalRig r = a.Rig;
        RigJoint body = a.AddBody(new Vector3(0, 0.62f, 0));
        r.Ellipsoid(body, new Vector3(0, 0.62f, -0.05f), new Vector3(0.25f, 0.29f, 0.5f), coat, 6, 9);
        r.Ellipsoid(body, new Vector3(0, 0.68f, 0.25f), new Vector3(0.28f, 0.35f, 0.3f), coat, 5, 9);
        // A crest of stiff dark bristles along the spine.
        for (int i = 0; i < 7; i++)
        {
            // Seven bristles step back from Z 0.45 to 0.45 - 6 * 0.12 = -0.27.
            float z = 0.45f - i * 0.12f;
            // Falls with the line of the back, from 0.98 at the shoulders to 0.77 for the last
            // bristle.
            float y = 0.98f - 0.035f * i;
            // Each root is sunk 0.08 below the line and each tip leans 0.06 backwards. The last
            // tip reaches 0.87, about level with the trunk's back there, so the crest fades out
            // towards the rump.
            r.Limb(body, new Vector3(0, y - 0.08f, z), new Vector3(0, y + 0.1f, z - 0.06f), 0.05f, 0f, bristle, 4);
        }
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 0.7f, 0.45f));
        a.Neck.Add(neck);
        r.Ellipsoid(neck, new Vector3(0, 0.68f, 0.5f), new Vector3(0.22f, 0.26f, 0.16f), coat, 4, 8);
        a.Head = r.Joint("head", neck, new Vector3(0, 0.66f, 0.55f));
        r.Ellipsoid(a.Head, new Vector3(0, 0.63f, 0.64f), new Vector3(0.17f, 0.19f, 0.2f), coat, 5, 8);
        r.Limb(a.Head, new Vector3(0, 0.57f, 0.72f), new Vector3(0, 0.5f, 0.98f), 0.12f, 0.075f, coat, 7);
        // The snout's flat disc: equal radii at both ends, and at 0.085 wider than the muzzle's
        // 0.075 tip, so a rim shows. It starts at Z 0.96, inside the muzzle that ends at 0.98, to
        // leave no gap.
        r.Limb(a.Head, new Vector3(0, 0.5f, 0.96f), new Vector3(0, 0.5f, 1.01f), 0.085f, 0.085f, snout, 7);
        Both(s => r.Ellipsoid(a.Head, M(s, 0.1f, 0.7f, 0.78f), new Vector3(0.02f, 0.02f, 0.018f), Rgb(10, 8, 8), 3, 6));
        Both(s => r.Horn(a.Head, new[] { M(s, 0.07f, 0.46f, 0.88f), M(s, 0.13f, 0.5f, 0.95f), M(s, 0.14f, 0.62f, 0.95f) }, 0.028f, tusk, 5));
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 0.5f, 0.7f));
        r.Ellipsoid(a.Jaw, new Vector3(0, 0.45f, 0.84f), new Vector3(0.07f, 0.035f, 0.12f), coat, 3, 6);
        Both(s =>
        {
            RigJoint ear = r.Joint(s > 0 ? "earR" : "earL", a.Head, M(s, 0.1f, 0.8f, 0.58f));
            a.Ears.Add(ear);
            r.Limb(ear, M(s, 0.1f, 0.78f, 0.58f), M(s, 0.14f, 0.92f, 0.54f), 0.055f, 0f, bristle, 4);
        });
        var legs = new LegLook { Coat = coat, Lower = bristle, Top = 0.075f, Knee = 0.05f, Ankle = 0.04f, FootHeight = 0.05f, Foot = LegLook.Hoof(0.07f, 0.05f, hoof, true) };
        // Front and hind legs look alike here, so the copy is passed on unedited.
        a.AddLegs(new Vector3(0.14f, 0.42f, 0.3f), new Vector3(0.14f, 0.44f, -0.36f), legs, legs.Clone());
        a.AddTail(new[] { new Vector3(0, 0.74f, -0.52f), new Vector3(0, 0.56f, -0.6f) }, 0.025f, 0.018f, bristle);
        a.Walk = new Gait(GaitKind.Trot, 0.6f, 18f, 30f, 0.015f, 1f);
        a.Run = new Gait(GaitKind.Gallop, 0.36f, 32f, 50f, 0.05f, 6f);
        a.Attack = AttackKind.Butt;
        a.GrazeBend = 35f;
        a.LyingHeight = 0.27f;
        a.BodyLength = 1f;
        return a;
    }

    private static Animal Crocodile()
    {
        Color olive = Rgb(72, 98, 46), belly = Rgb(196, 186, 116), scute = Rgb(44, 64, 30), tooth = Rgb(240, 236, 220), eye = Rgb(220, 190, 40);
        var a = new Animal("Crocodile", "Model", GameLayers.Enemy);
        AnimalRig r = a.Rig;
        // Shared by trunk, neck and tail so that the pale underside runs on at one height. The
        // skull and snout go without it and stay olive; the pale jaw takes over below them.
        Paint under = Belly(0.24f, belly);
        RigJoint body = a.AddBody(new Vector3(0, 0.3f, 0));
        r.Ellipsoid(body, new Vector3(0, 0.31f, 0f), new Vector3(0.36f, 0.17f, 0.82f), olive, 5, 10, paint: under);
        // Two rows of armoured scutes down the back.
        for (int i = 0; i < 7; i++)
            Both(s => r.Box(body, M(s, 0.11f, 0.47f - 0.01f * MathF.Abs(i - 3), -0.6f + i * 0.2f), new Vector3(0.08f, 0.06f, 0.12f), scute));
        RigJoint neck = r.Joint("neck", body, new Vector3(0, 0.32f, 0.72f));
        a.Neck.Add(neck);
        r.Ellipsoid(neck, new Vector3(0, 0.32f, 0.86f), new Vector3(0.25f, 0.14f, 0.24f), olive, 4, 8, paint: under);
        a.Head = r.Joint("head", neck, new Vector3(0, 0.33f, 0.98f));
        r.Ellipsoid(a.Head, new Vector3(0, 0.35f, 1.08f), new Vector3(0.21f, 0.12f, 0.2f), olive, 4, 8);
        r.Ellipsoid(a.Head, new Vector3(0, 0.33f, 1.52f), new Vector3(0.14f, 0.065f, 0.46f), olive, 4, 8);
        Both(s =>
        {
            // The eyes rise to 0.46 + 0.045 = 0.505, above the skull's top at 0.47, and so bulge
            // over the flat head.
            r.Ellipsoid(a.Head, M(s, 0.1f, 0.46f, 1.12f), new Vector3(0.05f, 0.045f, 0.05f), eye, 3, 6);
            // Six teeth a side, from Z 1.22 to 1.22 + 5 * 0.12 = 1.82. Their roots at 0.29 are
            // sunk in the snout, whose underside is at 0.265, and they hang from the head, so they
            // stay up when the jaw drops.
            for (int i = 0; i < 6; i++)
                r.Limb(a.Head, M(s, 0.12f, 0.29f, 1.22f + i * 0.12f), M(s, 0.125f, 0.22f, 1.24f + i * 0.12f), 0.022f, 0f, tooth, 4);
        });
        a.Jaw = r.Joint("jaw", a.Head, new Vector3(0, 0.27f, 1.05f));
        // The jaw's rear end, at Z 1.46 - 0.44 = 1.02, lies at the hinge at 1.05, so the whole
        // length swings open like a lid.
        r.Ellipsoid(a.Jaw, new Vector3(0, 0.24f, 1.46f), new Vector3(0.13f, 0.045f, 0.44f), belly, 3, 8);
        var legs = new LegLook
        {
            Coat = olive, Top = 0.07f, Knee = 0.06f, Ankle = 0.05f, Splay = 0.2f, FootHeight = 0.06f,
            Foot = LegLook.Paw(new Vector3(0.14f, 0.05f, 0.16f), olive, scute),
        };
        a.AddLegs(new Vector3(0.3f, 0.26f, 0.5f), new Vector3(0.3f, 0.28f, -0.55f), legs, legs.Clone());
        a.AddTail(new[] { new Vector3(0, 0.32f, -0.75f), new Vector3(0, 0.3f, -1.4f), new Vector3(0, 0.25f, -2.0f), new Vector3(0, 0.18f, -2.65f) }, 0.2f, 0.04f, olive, 6, under);
        // Needs the joints AddTail has just made. The ridge sits 0.14 above the first pivot, 0.10
        // above the second and so on down by 0.04, keeping close to a tail that thins from 0.2 to
        // 0.04.
        foreach (RigJoint t in a.Tail)
            r.Box(t, t.Pivot + new Vector3(0, 0.14f - 0.04f * a.Tail.IndexOf(t), -0.3f), new Vector3(0.05f, 0.08f, 0.3f), scute);
        // Walk and run both use Trot, where the other species gallop when they run, and the last
        // gait number is 0 in both.
        a.Walk = new Gait(GaitKind.Trot, 0.9f, 22f, 25f, 0.01f, 0f);
        a.Run = new Gait(GaitKind.Trot, 0.5f, 32f, 35f, 0.02f, 0f);
        a.Sway = 8f;
        a.GrazeBend = 8f;
        // Belly up: on its side the splayed legs would stand out like a fence.
        a.DeathRoll = 180f;
        // Lying on its back, it rests on the scutes, whose centres are up to 0.17 above the body
        // joint, so this follows the height of the back and not the half width of 0.36.
        a.LyingHeight = 0.22f;
        a.BodyLength = 1.6f;
        return a;
    }
}
