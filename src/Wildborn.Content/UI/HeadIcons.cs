using System.Collections.Concurrent;
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>
/// The head icons "Image/HeadIcon/1" to "8": each player animal's own model, drawn in software from the front,
/// flat-shaded with its vertex colours, cropped to its head and cut round to sit in the HUD's portrait frame.
/// </summary>
internal static class HeadIcons
{
    public const int Size = 192;
    public const int Levels = 8;

    /// <summary>Samples per pixel along each side: the edges come out smooth without a filter of their own.</summary>
    private const int Supersample = 3;

    /// <summary>Towards the light: from the front, above and a little to the animal's right, as a portrait is lit.</summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.35f, 0.65f, 0.7f));

    private const int MooseLevel = 6;

    private static readonly ConcurrentDictionary<int, Sprite> Cache = new();

    public static string PathOf(int level) => "Image/HeadIcon/" + level;

    /// <summary>The icon of <paramref name="level"/> (1 to 8), kept, and painted when it is first drawn (or its pixels read).</summary>
    public static Sprite Get(int level)
        => Cache.GetOrAdd(level, l => new Sprite(PathOf(l), Size, Size, pixels => Paint(l, pixels), "head:" + l));

    private static void Paint(int level, Span<Color> pixels)
    {
        GameObject model = PlayerAnimals.Build(level);
        SkinnedMeshRenderer skin = model.GetComponent<SkinnedMeshRenderer>()!;
        Mesh mesh = skin.Mesh!;
        Transform? head = FindJoint(model.Transform, "head");
        var inHead = new bool[skin.JointCount];
        for (int j = 0; j < inHead.Length; j++)
            inHead[j] = head != null && skin.Joints[j] is { } t && t.IsChildOf(head);

        // The crop: a square round the head with all it carries (ears, horns, a trunk). A moose's antlers would shrink
        // its face to a dot, so its frame is drawn in round the face and lets them reach out of the picture.
        (Vector2 min, Vector2 max) = Outline(mesh, skin, inHead);
        if (min.X > max.X)
            (min, max) = (Project(mesh.Bounds.Min), Project(mesh.Bounds.Max));
        Vector2 center = (min + max) / 2f;
        float side = MathF.Max(max.X - min.X, max.Y - min.Y) * 1.15f;
        if (level == MooseLevel && head != null && FindJoint(head, "jaw") is { } jaw)
        {
            center = Vector2.Lerp(Project(head.Position), Project(jaw.Position), 0.5f);
            side *= 0.5f;
        }

        int n = Size * Supersample;
        // Each sample keeps the face it shows rather than its colour (4 bytes, not 16): the scratch is painted in the
        // first frame beside everything else, and goes back as soon as the icon is made.
        int[] idx = mesh.Indices;
        using var shadeScratch = new NativeScratch<Color>(idx.Length / 3);
        using var faceScratch = new NativeScratch<int>(n * n);
        using var depthScratch = new NativeScratch<float>(n * n);
        Span<Color> shades = shadeScratch.Span;
        Span<int> face = faceScratch.Span;
        Span<float> depth = depthScratch.Span;
        face.Fill(-1);
        depth.Fill(float.NegativeInfinity);
        float scale = n / side;
        Vector2 ToPixel(Vector3 p)
        {
            Vector2 s = Project(p);
            return new Vector2((s.X - center.X) * scale + n / 2f, (center.Y - s.Y) * scale + n / 2f);
        }

        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = mesh.Positions[idx[t]], b = mesh.Positions[idx[t + 1]], c = mesh.Positions[idx[t + 2]];
            Vector3 normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-14f)
                continue;
            normal = Vector3.Normalize(normal);
            if (normal.Z < 0f)
                continue; // faces away from the viewer in front of the animal
            float light = 0.42f + 0.68f * MathF.Max(0f, Vector3.Dot(normal, Light));
            Color baseColor = mesh.Colors[idx[t]];
            shades[t / 3] = new Color(MathF.Min(1f, baseColor.R * light), MathF.Min(1f, baseColor.G * light), MathF.Min(1f, baseColor.B * light));
            Fill(face, depth, n, ToPixel(a), ToPixel(b), ToPixel(c), a.Z, b.Z, c.Z, t / 3);
        }

        // Down to the icon's size, and round: the frame it sits in is a disc.
        float radius = Size / 2f - 1f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float r = 0, g = 0, bl = 0, alpha = 0;
                for (int sy = 0; sy < Supersample; sy++)
                {
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        int f = face[(y * Supersample + sy) * n + x * Supersample + sx];
                        if (f < 0)
                            continue;
                        Color c = shades[f];
                        r += c.R * c.A;
                        g += c.G * c.A;
                        bl += c.B * c.A;
                        alpha += c.A;
                    }
                }
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f));
                float edge = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                float a = alpha / (Supersample * Supersample) * edge;
                pixels[y * Size + x] = alpha > 0f ? new Color(r / alpha, g / alpha, bl / alpha, a) : Color.Clear;
            }
        }
    }

    private static (Vector2 Min, Vector2 Max) Outline(Mesh mesh, SkinnedMeshRenderer skin, bool[] joints)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int v = 0; v < mesh.Positions.Length; v++)
        {
            if (!joints[skin.JointIndices[v]])
                continue;
            Vector2 s = Project(mesh.Positions[v]);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return (min, max);
    }

    /// <summary>The view from in front of the animal (it faces +Z): its right (−X) on the left of the picture.</summary>
    private static Vector2 Project(Vector3 p) => new(-p.X, p.Y);

    private static Transform? FindJoint(Transform t, string name)
    {
        if (t.GameObject.Name == name)
            return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindJoint(t.GetChild(i), name) is { } found)
                return found;
        }
        return null;
    }

    private static void Fill(Span<int> face, Span<float> depth, int n, Vector2 a, Vector2 b, Vector2 c, float za, float zb, float zc, int index)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f)
            return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = ((b.X - p.X) * (c.Y - p.Y) - (b.Y - p.Y) * (c.X - p.X)) / area;
                float w1 = ((c.X - p.X) * (a.Y - p.Y) - (c.Y - p.Y) * (a.X - p.X)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                    continue;
                float z = w0 * za + w1 * zb + w2 * zc;
                int i = y * n + x;
                if (z <= depth[i])
                    continue;
                depth[i] = z;
                face[i] = index;
            }
        }
    }
}
