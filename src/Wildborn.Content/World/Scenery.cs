using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>The low-poly props of the wild: pines, broadleaf trees, rocks, bushes, grass tufts and flowers.</summary>
public static class Scenery
{
    private static readonly Color Bark = Color.FromBytes(104, 74, 50);
    private static readonly Color PineDark = Color.FromBytes(44, 98, 60);
    private static readonly Color PineLight = Color.FromBytes(62, 122, 70);
    private static readonly Color Leaf = Color.FromBytes(88, 150, 64);
    private static readonly Color LeafLight = Color.FromBytes(122, 170, 72);
    private static readonly Color Stone = Color.FromBytes(136, 132, 124);
    private static readonly Color BushGreen = Color.FromBytes(76, 134, 58);
    private static readonly Color TuftGreen = Color.FromBytes(120, 176, 78);
    private static readonly Color[] Petals =
    {
        Color.FromBytes(236, 220, 90), Color.FromBytes(230, 120, 150), Color.FromBytes(240, 240, 250), Color.FromBytes(160, 120, 220),
    };

    /// <summary>Whether a prop is big enough to hide an animal: such a prop is a part of its chunk's mesh, which the
    /// renderer fades while it stands between the camera and the player.</summary>
    public static bool HidesAnAnimal(MapMeshes.PropKind kind) => kind is not (MapMeshes.PropKind.Tuft or MapMeshes.PropKind.Flower);

    /// <summary>How many numbers <see cref="Build"/> draws for a prop of <paramref name="kind"/>: the same for every
    /// prop of a kind, whatever its size and turn.</summary>
    public static int Draws(MapMeshes.PropKind kind) => DrawsByKind[(int)kind];

    private static readonly int[] DrawsByKind = Enum.GetValues<MapMeshes.PropKind>().Select(CountDraws).ToArray();

    /// <summary>Counted by building one: a source that skips that many draws agrees with the one that built it.</summary>
    private static int CountDraws(MapMeshes.PropKind kind)
    {
        var used = new GameRandom(1);
        Build(new MeshBuilder(), new MapMeshes.Prop(kind, Vector3.Zero, 1f, 0f), used);
        var counted = new GameRandom(1);
        for (int n = 0; n < 4096; n++)
        {
            if (Agree(counted, used))
                return n;
            counted.NextUInt();
        }
        throw new InvalidOperationException($"A {kind} draws more numbers than it could: the count gave up.");
    }

    /// <summary>Whether the two sources draw the same next numbers (four draws pin down the whole state).</summary>
    private static bool Agree(GameRandom a, GameRandom b)
    {
        GameRandom x = a.Copy(), y = b.Copy();
        for (int i = 0; i < 4; i++)
        {
            if (x.NextUInt() != y.NextUInt())
                return false;
        }
        return true;
    }

    public static void Build(MeshBuilder b, MapMeshes.Prop prop, GameRandom random)
    {
        Matrix4x4 saved = b.Transform;
        b.Transform = Matrix4x4.CreateScale(prop.Scale) * Matrix4x4.CreateRotationY(prop.Yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(prop.Position - new Vector3(0, 0.15f, 0));
        bool part = HidesAnAnimal(prop.Kind);
        if (part)
            b.BeginPart();
        switch (prop.Kind)
        {
            case MapMeshes.PropKind.Pine:
                b.Frustum(Vector3.Zero, 0.35f, 0.25f, 2.2f, 5, Bark);
                b.Frustum(new Vector3(0, 1.6f, 0), 2.4f, 0f, 3.2f, 7, PineDark, PineDark);
                b.Frustum(new Vector3(0, 3.3f, 0), 1.9f, 0f, 2.8f, 7, PineLight, PineDark);
                b.Frustum(new Vector3(0, 4.9f, 0), 1.3f, 0f, 2.4f, 6, PineLight);
                break;
            case MapMeshes.PropKind.Broadleaf:
                b.Frustum(Vector3.Zero, 0.4f, 0.3f, 2.6f, 5, Bark);
                b.Ellipsoid(new Vector3(0, 3.9f, 0), new Vector3(2.3f, 1.9f, 2.3f), 4, 7, Leaf, 0.12f, random);
                b.Ellipsoid(new Vector3(0.9f, 4.9f, 0.4f), new Vector3(1.3f, 1.1f, 1.3f), 3, 6, LeafLight, 0.1f, random);
                break;
            case MapMeshes.PropKind.Rock:
                b.Ellipsoid(new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.9f, 1.0f), 4, 7, Stone * (0.85f + 0.2f * random.Value), 0.22f, random);
                break;
            case MapMeshes.PropKind.Bush:
                b.Ellipsoid(new Vector3(0, 0.55f, 0), new Vector3(1.0f, 0.75f, 1.0f), 3, 6, BushGreen, 0.15f, random);
                break;
            case MapMeshes.PropKind.Tuft:
                for (int i = 0; i < 3; i++)
                {
                    float a = i * 2.1f;
                    var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 0.18f;
                    var side = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)) * 0.12f;
                    Vector3 tip = d * 2.6f + new Vector3(0, 0.8f, 0);
                    b.Triangle(d - side, tip, d + side, TuftGreen);
                    b.Triangle(d + side, tip, d - side, TuftGreen);
                }
                break;
            case MapMeshes.PropKind.Flower:
                b.Frustum(Vector3.Zero, 0.04f, 0.03f, 0.5f, 3, TuftGreen);
                b.Frustum(new Vector3(0, 0.5f, 0), 0.22f, 0f, 0.12f, 5, Petals[random.Range(0, Petals.Length)]);
                break;
        }
        if (part)
            b.EndPart();
        b.Transform = saved;
    }

    /// <summary>The prop as it is drawn far away: fewer sides, no undersides, nothing too small to make out.</summary>
    /// <param name="coarsest">The far level: trees and rocks as a few faces, bushes left out too.</param>
    public static void BuildCoarse(MeshBuilder b, MapMeshes.Prop prop, bool coarsest, GameRandom random)
    {
        int round = coarsest ? 4 : 5;
        switch (prop.Kind)
        {
            case MapMeshes.PropKind.Tuft:
            case MapMeshes.PropKind.Flower:
            case MapMeshes.PropKind.Bush when coarsest:
                return;
        }
        Matrix4x4 saved = b.Transform;
        b.Transform = Matrix4x4.CreateScale(prop.Scale) * Matrix4x4.CreateRotationY(prop.Yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(prop.Position - new Vector3(0, 0.15f, 0));
        bool part = HidesAnAnimal(prop.Kind);
        if (part)
            b.BeginPart();
        switch (prop.Kind)
        {
            case MapMeshes.PropKind.Pine:
                b.Frustum(Vector3.Zero, 0.35f, 0.25f, 2.2f, 3, Bark);
                if (coarsest)
                {
                    // One cone where the three tiers stand, as wide as the lowest.
                    b.Frustum(new Vector3(0, 1.6f, 0), 2.4f, 0f, 5.7f, round, PineDark);
                    break;
                }
                b.Frustum(new Vector3(0, 1.6f, 0), 2.4f, 0f, 3.2f, round, PineDark);
                b.Frustum(new Vector3(0, 3.3f, 0), 1.9f, 0f, 2.8f, round, PineLight);
                b.Frustum(new Vector3(0, 4.9f, 0), 1.3f, 0f, 2.4f, round, PineLight);
                break;
            case MapMeshes.PropKind.Broadleaf:
                b.Frustum(Vector3.Zero, 0.4f, 0.3f, 2.6f, 3, Bark);
                b.Ellipsoid(new Vector3(0, 3.9f, 0), new Vector3(2.3f, 1.9f, 2.3f), 3, round, Leaf, 0.12f, random);
                if (!coarsest)
                    b.Ellipsoid(new Vector3(0.9f, 4.9f, 0.4f), new Vector3(1.3f, 1.1f, 1.3f), 2, 4, LeafLight, 0.1f, random);
                break;
            case MapMeshes.PropKind.Rock:
                b.Ellipsoid(new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.9f, 1.0f), coarsest ? 2 : 3, round, Stone * (0.85f + 0.2f * random.Value), 0.22f, random);
                break;
            case MapMeshes.PropKind.Bush:
                b.Ellipsoid(new Vector3(0, 0.55f, 0), new Vector3(1.0f, 0.75f, 1.0f), 2, 5, BushGreen, 0.15f, random);
                break;
        }
        if (part)
            b.EndPart();
        b.Transform = saved;
    }
}
