using System.Numerics;

namespace Wildborn.Desktop;

/// <summary>The scenery that stands between the camera and the player's animal, and how far each piece of it is faded.</summary>
/// <remarks>
/// <para>The pieces are the parts of merged meshes (<see cref="GpuMesh.Parts"/>: the trees, rocks and bushes of a
/// map chunk). A part is picked while the line from the camera to the middle of the animal passes through the upright
/// cylinder as wide and as tall as its box (a round tree fills it), widened by <see cref="Margin"/> for the animal's
/// own size, and while the part is drawn at all (a column of a coarser level of detail that is not shown holds the
/// same tree, and is not picked). A picked part fades to <see cref="FadedAlpha"/> over <see cref="FadeSeconds"/>, and
/// back once the line is clear; the renderer draws it see-through in the blended pass and leaves it out of its mesh's
/// opaque draw. Its shadow stays.</para>
/// <para>At most <see cref="MaxFaded"/> parts at once, the fixed table keeping a frame allocation-free. A picked part
/// starts fading in the next frame.</para>
/// </remarks>
internal sealed class SightLine
{
    public const float FadedAlpha = 0.3f;

    public const float FadeSeconds = 0.25f;

    /// <summary>How much wider than its box a part stands in the way: about half an animal.</summary>
    public const float Margin = 0.4f;

    /// <summary>An animal farther from the camera than this is not what the camera follows (the main menu's view of the map), and nothing is faded for it.</summary>
    public const float MaxSubjectDistance = 40f;

    public const int MaxFaded = 8;

    private struct Entry
    {
        public GpuMesh Gpu;
        public Matrix4x4 World;
        public int Part;
        public float Alpha;
        public bool Picked;
    }

    private readonly Entry[] _entries = new Entry[MaxFaded];
    private int _count;
    private Vector3 _from, _to;

    /// <summary>Whether the line runs this frame (there is a player's animal near enough to the camera).</summary>
    public bool Active { get; private set; }

    /// <summary>Parts faded or fading back, for the figures.</summary>
    public int Count => _count;

    /// <summary>Starts a frame: fades the parts picked last frame further out and the others back in, and sets this frame's line.</summary>
    /// <param name="subject">The middle of the player's animal, or null when there is none.</param>
    /// <param name="seconds">Wall time since the last frame (the fade runs on while the game is paused).</param>
    public void Begin(Vector3 camera, Vector3? subject, float seconds)
    {
        float step = Math.Clamp(seconds, 0f, 0.25f) / FadeSeconds * (1f - FadedAlpha);
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            Entry e = _entries[i];
            e.Alpha = e.Picked ? MathF.Max(FadedAlpha, e.Alpha - step) : MathF.Min(1f, e.Alpha + step);
            if (e.Picked || e.Alpha < 1f)
            {
                e.Picked = false;
                _entries[kept++] = e;
            }
        }
        for (int i = kept; i < _count; i++)
            _entries[i] = default;
        _count = kept;
        Active = subject is { } s && Vector3.Distance(camera, s) <= MaxSubjectDistance;
        _from = camera;
        _to = subject ?? camera;
    }

    /// <summary>Whether a mesh drawn at <paramref name="world"/> inside the sphere (<paramref name="centre"/>, <paramref name="radius"/>) may hold a part to fade or fading back.</summary>
    public bool MayConcern(GpuMesh gpu, Vector3 centre, float radius)
    {
        if (gpu.Parts.Length == 0)
            return false;
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_entries[i].Gpu, gpu))
                return true;
        }
        return Active && DistanceToSegment(centre, _from, _to) <= radius + Margin;
    }

    /// <summary>Picks the parts of <paramref name="gpu"/> drawn at <paramref name="world"/> that stand on this frame's line.</summary>
    /// <param name="drawn">The runs of vertices the camera's pass draws of the mesh; empty when it draws the mesh whole.</param>
    public void Pick(GpuMesh gpu, in Matrix4x4 world, ReadOnlySpan<RaylibRenderer.Run> drawn)
    {
        if (!Active || !Matrix4x4.Invert(world, out Matrix4x4 toMesh))
            return;
        Vector3 from = Vector3.Transform(_from, toMesh), to = Vector3.Transform(_to, toMesh);
        ReadOnlySpan<GpuMesh.Part> parts = gpu.Parts;
        for (int p = 0; p < parts.Length; p++)
        {
            if (!Blocks(from, to, parts[p].Min, parts[p].Max, Margin) || !IsDrawn(parts[p], drawn))
                continue;
            int found = Find(gpu, world, p);
            if (found >= 0)
                _entries[found].Picked = true;
            else if (_count < MaxFaded)
                _entries[_count++] = new Entry { Gpu = gpu, World = world, Part = p, Alpha = 1f, Picked = true };
        }
    }

    /// <summary>The parts of <paramref name="gpu"/> drawn at <paramref name="world"/> that are faded this frame, with their opacity, in vertex order; returns how many.</summary>
    public int Faded(GpuMesh gpu, in Matrix4x4 world, Span<(int Part, float Alpha)> into)
    {
        int n = 0;
        for (int i = 0; i < _count && n < into.Length; i++)
        {
            ref Entry e = ref _entries[i];
            if (e.Alpha < 1f && ReferenceEquals(e.Gpu, gpu) && e.World == world)
                into[n++] = (e.Part, e.Alpha);
        }
        // A handful at most: sorted in place, by insertion.
        for (int i = 1; i < n; i++)
        {
            (int Part, float Alpha) x = into[i];
            int j = i - 1;
            for (; j >= 0 && into[j].Part > x.Part; j--)
                into[j + 1] = into[j];
            into[j + 1] = x;
        }
        return n;
    }

    private static bool IsDrawn(in GpuMesh.Part part, ReadOnlySpan<RaylibRenderer.Run> drawn)
    {
        if (drawn.IsEmpty)
            return true;
        foreach (RaylibRenderer.Run run in drawn)
        {
            if (part.FirstVertex >= run.FirstVertex && part.FirstVertex + part.VertexCount <= run.FirstVertex + run.VertexCount)
                return true;
        }
        return false;
    }

    private int Find(GpuMesh gpu, in Matrix4x4 world, int part)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Part == part && ReferenceEquals(_entries[i].Gpu, gpu) && _entries[i].World == world)
                return i;
        }
        return -1;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the upright cylinder standing in the box, widened by <paramref name="margin"/>.</summary>
    internal static bool Blocks(Vector3 from, Vector3 to, Vector3 min, Vector3 max, float margin)
    {
        float bottom = min.Y - margin, top = max.Y + margin;
        Vector3 d = to - from;
        // The stretch of the segment at the cylinder's heights.
        float t0 = 0f, t1 = 1f;
        if (MathF.Abs(d.Y) < 1e-6f)
        {
            if (from.Y < bottom || from.Y > top)
                return false;
        }
        else
        {
            float a = (bottom - from.Y) / d.Y, b = (top - from.Y) / d.Y;
            t0 = MathF.Max(t0, MathF.Min(a, b));
            t1 = MathF.Min(t1, MathF.Max(a, b));
            if (t0 > t1)
                return false;
        }
        var centre = new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f);
        float radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f + margin;
        var p0 = new Vector2(from.X + d.X * t0, from.Z + d.Z * t0);
        var p1 = new Vector2(from.X + d.X * t1, from.Z + d.Z * t1);
        return DistanceToSegment(centre, p0, p1) <= radius;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float length = ab.LengthSquared();
        float t = length > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float length = ab.LengthSquared();
        float t = length > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
