using System.Numerics;

namespace Wildborn.Content;

/// <summary>
/// The edges of the lakes and the river: the line where the drawn ground rises out of the water, traced on the map's
/// own triangles. The map puts a wall along it (no animal wades in) and a band of drinking ground outside it.
/// </summary>
/// <remarks>
/// The line is the ground's contour at <see cref="Level"/>, a little above the water, so an animal stopped by the wall
/// stands on dry ground with the water at its feet. Everything inside a contour is lower than the line, so nothing can
/// stand under the surface without crossing a wall.
/// </remarks>
public sealed class Shoreline
{
    /// <summary>Height of the ground along the wall's foot.</summary>
    public const float Level = MapTerrain.WaterLevel + 0.05f;

    /// <summary>How far the wall may stray from the traced contour where its straight pieces cut corners.</summary>
    public const float Tolerance = 0.25f;

    public const float WallThickness = 1.2f;
    public const float WallBelow = 5f, WallAbove = 4f;

    /// <summary>Width of the drinking band outside the wall, and the height above the ground at which its trigger lies.</summary>
    /// <remarks>Low enough that the smallest animal's body reaches through it, high enough to stay clear of the ground.</remarks>
    public const float BandWidth = 2f, BandHeight = 0.35f;

    /// <summary>How far from the wall a drinking spot lies: an animal there has the water at its feet.</summary>
    public const float SpotOut = 0.8f;

    /// <summary>One straight piece of the wall: from <see cref="A"/> to <see cref="B"/> along its land face, <see cref="Land"/> pointing out of the water.</summary>
    /// <remarks>The face stands on the contour or a little outside it, never inside.</remarks>
    public readonly record struct Piece(Vector2 A, Vector2 B, Vector2 Land)
    {
        public Vector2 Middle => (A + B) / 2f;
        public float Length => Vector2.Distance(A, B);
    }

    private readonly MapTerrain _terrain;

    private Shoreline(MapTerrain terrain, List<Piece> pieces, List<Vector3> spots)
    {
        _terrain = terrain;
        Pieces = pieces;
        DrinkSpots = spots;
    }

    public IReadOnlyList<Piece> Pieces { get; }

    /// <summary>A standing spot in the drinking band by every piece of wall long enough to stand at: on dry ground, at the water's edge.</summary>
    public IReadOnlyList<Vector3> DrinkSpots { get; }

    /// <summary>True when the ground at the point lies in drawn water, more than <paramref name="depth"/> under its surface.</summary>
    public bool UnderWater(float x, float z, float depth = 0.05f)
        => _terrain.HeightAt(x, z) < MapTerrain.WaterLevel - depth && InDrawnWater(_terrain, new Vector2(x, z));

    /// <summary>The drinking spot nearest to a point.</summary>
    public Vector3 NearestSpot(Vector3 from)
    {
        Vector3 best = DrinkSpots[0];
        float bestD = float.MaxValue;
        foreach (Vector3 s in DrinkSpots)
        {
            float d = (s.X - from.X) * (s.X - from.X) + (s.Z - from.Z) * (s.Z - from.Z);
            if (d < bestD)
            {
                bestD = d;
                best = s;
            }
        }
        return best;
    }

    /// <summary>The drinking band as upward-facing triangles, each corner <see cref="BandHeight"/> above the ground.</summary>
    public void BuildBand(out Vector3[] vertices, out int[] indices)
    {
        vertices = new Vector3[Pieces.Count * 4];
        indices = new int[Pieces.Count * 6];
        Vector3 Up(Vector2 p) => new(p.X, _terrain.HeightAt(p.X, p.Y) + BandHeight, p.Y);
        for (int i = 0; i < Pieces.Count; i++)
        {
            Piece p = Pieces[i];
            Vector2 out_ = p.Land * BandWidth;
            vertices[i * 4] = Up(p.A);
            vertices[i * 4 + 1] = Up(p.B);
            vertices[i * 4 + 2] = Up(p.B + out_);
            vertices[i * 4 + 3] = Up(p.A + out_);
            // Faces up whichever way the piece runs: cross(b - a, c - a) along +Y.
            Vector2 along = p.B - p.A;
            bool upward = along.X * p.Land.Y - along.Y * p.Land.X < 0f;
            int[] quad = upward ? new[] { 0, 1, 2, 0, 2, 3 } : new[] { 0, 2, 1, 0, 3, 2 };
            for (int k = 0; k < 6; k++)
                indices[i * 6 + k] = i * 4 + quad[k];
        }
    }

    /// <summary>Traces the shore of every lake and of the river on <paramref name="terrain"/>.</summary>
    public static Shoreline Trace(MapTerrain terrain)
    {
        var pieces = new List<Piece>();
        foreach (List<Vector2> loop in Contours(terrain))
        {
            if (!loop.Exists(p => InDrawnWater(terrain, p)))
                continue; // a dip in a meadow, with no water drawn in it
            List<Vector2> line = Simplify(loop);
            for (int i = 0; i + 1 < line.Count; i++)
            {
                Vector2 a = line[i], b = line[i + 1];
                if (Vector2.DistanceSquared(a, b) < 1e-4f)
                    continue;
                Vector2 d = Vector2.Normalize(b - a);
                var n = new Vector2(-d.Y, d.X);
                Vector2 m = (a + b) / 2f;
                if (terrain.HeightAt(m.X + n.X, m.Y + n.Y) < terrain.HeightAt(m.X - n.X, m.Y - n.Y))
                    n = -n;
                // Moved out by the most the straight piece strays from the contour: its land face never stands in the water.
                var piece = new Piece(a + n * Tolerance, b + n * Tolerance, n);
                m = piece.Middle;
                pieces.Add(piece);
            }
        }
        // A spot just out from each piece; not in a tight corner, where another piece's wall comes nearer.
        var spots = new List<Vector3>();
        foreach (Piece piece in pieces)
        {
            Vector2 s = piece.Middle + piece.Land * SpotOut;
            float h = terrain.HeightAt(s.X, s.Y);
            if (piece.Length >= 1f && h > MapTerrain.WaterLevel + 0.05f && !pieces.Exists(o => DistanceToSegment(s, o.A, o.B) < SpotOut - 0.05f))
                spots.Add(new Vector3(s.X, h, s.Y));
        }
        return new Shoreline(terrain, pieces, spots);
    }

    /// <summary>Whether a point lies where the map draws water: a lake's disc or the river's band.</summary>
    private static bool InDrawnWater(MapTerrain terrain, Vector2 p)
    {
        foreach (MapTerrain.Lake lake in terrain.Lakes)
        {
            if (Vector2.Distance(p, lake.Center) < lake.Radius * MapMeshes.LakeWaterScale)
                return true;
        }
        return terrain.DistanceToRiver(p) < MapTerrain.RiverHalfWidth * MapMeshes.RiverWaterScale;
    }

    /// <summary>The contours at <see cref="Level"/> on the drawn triangles, as point lists; a closed one ends on its first point.</summary>
    private static List<List<Vector2>> Contours(MapTerrain terrain)
    {
        const int n = MapTerrain.Cells;
        // A crossing point on a grid edge: kind 0 along x, 1 along z, 2 the cell's diagonal.
        long Edge(int kind, int ix, int iz) => ((long)kind * (n + 1) + ix) * (n + 1) + iz;
        bool Below(int ix, int iz) => terrain.GridHeight(ix, iz) < Level;
        Vector2 Cross((int X, int Z) p, (int X, int Z) q)
        {
            float hp = terrain.GridHeight(p.X, p.Z), hq = terrain.GridHeight(q.X, q.Z);
            float t = (Level - hp) / (hq - hp);
            return new Vector2(p.X + (q.X - p.X) * t, p.Z + (q.Z - p.Z) * t) * MapTerrain.CellSize;
        }

        var points = new Dictionary<long, Vector2>();
        var links = new Dictionary<long, List<long>>();
        void Link(long a, long b)
        {
            if (!links.TryGetValue(a, out List<long>? la))
                links[a] = la = new List<long>(2);
            la.Add(b);
            if (!links.TryGetValue(b, out List<long>? lb))
                links[b] = lb = new List<long>(2);
            lb.Add(a);
        }
        void Triangle((int X, int Z) a, (int X, int Z) b, (int X, int Z) c, long ab, long bc, long ca)
        {
            bool ba = Below(a.X, a.Z), bb = Below(b.X, b.Z), bcw = Below(c.X, c.Z);
            var crossed = new List<long>(2);
            if (ba != bb) { crossed.Add(ab); points.TryAdd(ab, Cross(a, b)); }
            if (bb != bcw) { crossed.Add(bc); points.TryAdd(bc, Cross(b, c)); }
            if (bcw != ba) { crossed.Add(ca); points.TryAdd(ca, Cross(c, a)); }
            if (crossed.Count == 2)
                Link(crossed[0], crossed[1]);
        }
        for (int iz = 0; iz < n; iz++)
        {
            for (int ix = 0; ix < n; ix++)
            {
                // Split along the (0,0)-(1,1) diagonal, as the drawn ground is.
                Triangle((ix, iz), (ix, iz + 1), (ix + 1, iz + 1), Edge(1, ix, iz), Edge(0, ix, iz + 1), Edge(2, ix, iz));
                Triangle((ix, iz), (ix + 1, iz + 1), (ix + 1, iz), Edge(2, ix, iz), Edge(1, ix + 1, iz), Edge(0, ix, iz));
            }
        }

        // Walk the links into lines; start open lines at their ends so that each comes out whole.
        var loops = new List<List<Vector2>>();
        var done = new HashSet<long>();
        IEnumerable<long> starts = links.Where(kv => kv.Value.Count == 1).Select(kv => kv.Key)
            .Concat(links.Keys.OrderBy(k => k));
        foreach (long start in starts)
        {
            if (!done.Add(start))
                continue;
            var line = new List<Vector2> { points[start] };
            long previous = -1, at = start;
            while (true)
            {
                long next = -1;
                foreach (long l in links[at])
                {
                    if (l != previous && (!done.Contains(l) || (l == start && line.Count > 2)))
                    {
                        next = l;
                        break;
                    }
                }
                if (next < 0)
                    break;
                line.Add(points[next]);
                if (next == start)
                    break;
                done.Add(next);
                previous = at;
                at = next;
            }
            if (line.Count > 1)
                loops.Add(line);
        }
        return loops;
    }

    /// <summary>Fewer, longer straight pieces, none further than <see cref="Tolerance"/> from the traced line.</summary>
    private static List<Vector2> Simplify(List<Vector2> line)
    {
        var keep = new bool[line.Count];
        keep[0] = keep[^1] = true;
        // A closed line is split at the point furthest from its start, so that each half has two distinct ends.
        int far = 0;
        for (int i = 1; i < line.Count; i++)
        {
            if (Vector2.DistanceSquared(line[i], line[0]) > Vector2.DistanceSquared(line[far], line[0]))
                far = i;
        }
        keep[far] = true;
        var stack = new Stack<(int, int)>();
        stack.Push((0, far));
        stack.Push((far, line.Count - 1));
        while (stack.Count > 0)
        {
            (int from, int to) = stack.Pop();
            if (to - from < 2)
                continue;
            int worst = -1;
            float worstD = Tolerance;
            for (int i = from + 1; i < to; i++)
            {
                float d = DistanceToSegment(line[i], line[from], line[to]);
                if (d > worstD)
                {
                    worstD = d;
                    worst = i;
                }
            }
            if (worst < 0)
                continue;
            keep[worst] = true;
            stack.Push((from, worst));
            stack.Push((worst, to));
        }
        var kept = new List<Vector2>();
        for (int i = 0; i < line.Count; i++)
        {
            if (keep[i])
                kept.Add(line[i]);
        }
        return kept;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float l = ab.LengthSquared();
        float t = l > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
