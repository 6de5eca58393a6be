using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Accumulates flat-shaded, vertex-coloured triangles: the low-poly look of the game's models.</summary>
/// <remarks>
/// Front faces wind clockwise seen from outside (+Z forward, left-handed), so a face normal is cross(b - a, c - a).
/// Everything added goes through <see cref="Transform"/> (identity by default), and each vertex records the current
/// <see cref="Joint"/> so that an articulated model can be drawn in one call with rigid skinning.
/// </remarks>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions;
    private readonly List<Vector3> _normals;
    private readonly List<Color> _colors;
    private readonly List<int> _indices;
    private readonly List<int> _joints;
    private readonly List<MeshPart> _parts = new();
    private int _partStart = -1;
    private Vector3 _partAnchor;

    /// <param name="vertices">Room for this many vertices from the start: a big mesh grown by doubling leaves twice
    /// its size in large arrays behind, and those are what makes the collector run its full collections.</param>
    public MeshBuilder(int vertices = 0)
    {
        _positions = new List<Vector3>(vertices);
        _normals = new List<Vector3>(vertices);
        _colors = new List<Color>(vertices);
        _indices = new List<int>(vertices);
        _joints = new List<int>(vertices);
    }

    private Matrix4x4 _transform = Matrix4x4.Identity;
    private bool _mirrored;

    /// <summary>Applied to every point added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _mirrored = value.GetDeterminant() < 0f;
        }
    }

    /// <summary>The joint that vertices added from now on are bound to.</summary>
    public int Joint { get; set; }

    public int VertexCount => _positions.Count;

    /// <summary>Adds one triangle with its own face normal.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, _transform);
        b = Vector3.Transform(b, _transform);
        c = Vector3.Transform(c, _transform);
        if (_mirrored)
            (b, c) = (c, b); // a mirror turns the winding inside out
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
            return; // degenerate: nothing to see, and it would have no normal
        n = Vector3.Normalize(n);
        int i = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        for (int k = 0; k < 3; k++)
        {
            _normals.Add(n);
            _colors.Add(color);
            _joints.Add(Joint);
        }
        _indices.Add(i);
        _indices.Add(i + 1);
        _indices.Add(i + 2);
    }

    /// <summary>Adds a quad a-b-c-d (clockwise seen from the side it faces) as two triangles.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>Adds an axis-aligned box centred on <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        Vector3 p(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(p(-1, 1, -1), p(-1, 1, 1), p(1, 1, 1), p(1, 1, -1), color);     // top
        Quad(p(-1, -1, 1), p(-1, -1, -1), p(1, -1, -1), p(1, -1, 1), color); // bottom
        Quad(p(-1, -1, 1), p(-1, 1, 1), p(-1, 1, -1), p(-1, -1, -1), color); // left (-X)
        Quad(p(1, -1, -1), p(1, 1, -1), p(1, 1, 1), p(1, -1, 1), color);     // right (+X)
        Quad(p(-1, -1, -1), p(-1, 1, -1), p(1, 1, -1), p(1, -1, -1), color); // back (-Z)
        Quad(p(1, -1, 1), p(1, 1, 1), p(-1, 1, 1), p(-1, -1, 1), color);     // front (+Z)
    }

    /// <summary>Adds a frustum along +Y from <paramref name="baseCenter"/>: radii at the bottom and top (a top radius of 0 makes a cone).</summary>
    public void Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color side, Color? cap = null)
    {
        Vector3 top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 b0 = baseCenter + d0 * bottomRadius, b1 = baseCenter + d1 * bottomRadius;
            if (topRadius <= 0f)
            {
                Triangle(b0, b1, top, side);
            }
            else
            {
                Vector3 t0 = top + d0 * topRadius, t1 = top + d1 * topRadius;
                Quad(b0, b1, t1, t0, side);
                if (cap.HasValue)
                    Triangle(top, t0, t1, cap.Value);
            }
            if (cap.HasValue)
                Triangle(baseCenter, b1, b0, cap.Value);
        }
    }

    /// <summary>Adds a low-poly ellipsoid (a UV sphere of <paramref name="rings"/> rings and <paramref name="segments"/> segments).</summary>
    /// <param name="jitter">Per-vertex roughness as a fraction of the radii (rocks), from <paramref name="random"/>.</param>
    public void Ellipsoid(Vector3 center, Vector3 radii, int rings, int segments, Color color, float jitter = 0f, GameRandom? random = null)
    {
        var pts = new Vector3[(rings + 1) * segments];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                float k = 1f;
                if (jitter > 0f && random != null && r > 0 && r < rings)
                    k += random.Range(-jitter, jitter);
                pts[r * segments + s] = center + unit * radii * k;
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                Vector3 a = pts[r * segments + s], b = pts[r * segments + s1];
                Vector3 c = pts[(r + 1) * segments + s1], d = pts[(r + 1) * segments + s];
                if (r == 0)
                    Triangle(a, d, c, color);
                else if (r == rings - 1)
                    Triangle(a, d, b, color);
                else
                    Quad(a, d, c, b, color);
            }
        }
    }

    /// <summary>Appends everything of <paramref name="other"/>, through this builder's transform, keeping its colours and joints.</summary>
    public void Append(MeshBuilder other)
    {
        for (int i = 0; i < other._indices.Count; i += 3)
        {
            int a = other._indices[i], b = other._indices[i + 1], c = other._indices[i + 2];
            int saved = Joint;
            Joint = other._joints[a];
            Triangle(other._positions[a], other._positions[b], other._positions[c], other._colors[a]);
            Joint = saved;
        }
    }

    /// <summary>Starts a part (<see cref="Mesh.Parts"/>): the triangles added until <see cref="EndPart"/>, standing where the current <see cref="Transform"/> puts the origin.</summary>
    public void BeginPart()
    {
        _partStart = _indices.Count / 3;
        _partAnchor = Vector3.Transform(Vector3.Zero, _transform);
    }

    /// <summary>Ends the part begun last; a part that got no triangles is dropped.</summary>
    public void EndPart()
    {
        if (_partStart < 0)
            throw new InvalidOperationException("EndPart without BeginPart.");
        int first = _partStart, count = _indices.Count / 3 - first;
        _partStart = -1;
        if (count == 0)
            return;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = first * 3; i < (first + count) * 3; i++)
        {
            min = Vector3.Min(min, _positions[_indices[i]]);
            max = Vector3.Max(max, _positions[_indices[i]]);
        }
        _parts.Add(new MeshPart(first, count, _partAnchor, min, max));
    }

    public Mesh Build(string name, bool releaseAfterUpload = false)
    {
        var mesh = new Mesh(name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray()) { ReleaseAfterUpload = releaseAfterUpload };
        if (_parts.Count > 0)
            mesh.SetParts(_parts.ToArray());
        return mesh;
    }

    /// <summary>The joint of every vertex, in vertex order, for rigid skinning.</summary>
    public int[] BuildJoints() => _joints.ToArray();

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        _joints.Clear();
        _parts.Clear();
        _partStart = -1;
    }
}
