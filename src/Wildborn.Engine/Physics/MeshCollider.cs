using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wildborn.Engine;

/// <summary>A static collider made of triangles: a <see cref="Mesh"/> or a triangle list.</summary>
/// <remarks>
/// Triangles are one-sided, as the meshes are drawn: front faces wind clockwise seen from outside (face normal
/// cross(b - a, c - a)); ray casts pass through back faces. Triangles have no volume, so a mesh collider on an object
/// with a <see cref="Rigidbody"/> is left out of the body (with one log line).
/// </remarks>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    private ColliderTriangles? _prepared;

    /// <summary>The mesh whose triangles make the collider; setting it replaces any triangle list given before.</summary>
    /// <remarks>Read when set: after editing the mesh in place, set it again.</remarks>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _prepared = null;
            _vertices = value?.Positions ?? [];
            _indices = value?.Indices ?? [];
            ShapeChanged();
        }
    }

    /// <summary>Number of triangles given (degenerate ones included).</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Sets the triangles from vertices in the object's space and three indices per triangle.</summary>
    /// <remarks>A list whose index count is not a multiple of 3 or that points outside the vertices is refused with a log line; the collider keeps what it had.</remarks>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (!TriangleList.IsValid(vertices, indices, out string? problem))
        {
            Log.Warning($"MeshCollider on '{GameObject?.Name}': {problem}; triangles not changed.");
            return;
        }
        _mesh = null;
        _prepared = null;
        _vertices = vertices;
        _indices = indices;
        ShapeChanged();
    }

    /// <summary>Sets the triangles from a list joined up ahead of time (see <see cref="ColliderTriangles.Prepare"/>).</summary>
    /// <remarks>The same collider as <see cref="SetTriangles(Vector3[], int[])"/> with the same lists; at a scale other than 1 the list is joined up again.</remarks>
    public void SetTriangles(ColliderTriangles triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Problem != null)
        {
            Log.Warning($"MeshCollider on '{GameObject?.Name}': {triangles.Problem}; triangles not changed.");
            return;
        }
        if (triangles.Dropped > 0)
            Log.Warning($"MeshCollider on '{GameObject?.Name}': {triangles.Dropped} triangle(s) with a non-finite corner left out.");
        _mesh = null;
        _prepared = triangles;
        _vertices = triangles.Vertices;
        _indices = triangles.Indices;
        ShapeChanged();
    }

    // A list joined up ahead of time is the map's ground: 80,000 shapes whose way into the solver's tree takes a good
    // part of a second, so it goes in after the frame that gave it, beside the next ones. A scaled one is joined
    // again and may log: not there.
    internal override bool BuildsOffThread(Vector3 scale) => _prepared?.Mesh != null && scale == Vector3.One;

    internal override void BuildShapes(Vector3 scale, bool onMovingBody, List<RigidBodyShape> shapes)
    {
        if (onMovingBody)
        {
            if (_indices.Length > 0)
                Log.Warning($"MeshCollider on '{GameObject.Name}': triangles have no volume and cannot move with a Rigidbody; left out of the body.");
            return;
        }
        if (_prepared != null && scale == Vector3.One)
            TriangleList.AddShapes(_prepared.Mesh, this, shapes);
        else
            TriangleList.Build(this, _vertices, _indices, scale, shapes);
    }
}

/// <summary>Turns a triangle list into one solver shape per triangle.</summary>
internal static class TriangleList
{
    public static bool IsValid(Vector3[] vertices, int[] indices, out string? problem)
    {
        problem = null;
        if (indices.Length % 3 != 0)
            problem = $"index count {indices.Length} is not a multiple of 3";
        else
        {
            foreach (int i in indices)
            {
                if ((uint)i >= (uint)vertices.Length)
                {
                    problem = $"index {i} is outside the {vertices.Length} vertices";
                    break;
                }
            }
        }
        return problem == null;
    }

    public static void Build(Collider owner, Vector3[] vertices, int[] indices, Vector3 scale, List<RigidBodyShape> shapes)
    {
        TriangleMesh? mesh = Join(vertices, indices, scale, out int dropped);
        if (dropped > 0)
            Log.Warning($"{owner.GetType().Name} on '{owner.GameObject.Name}': {dropped} triangle(s) with a non-finite corner left out.");
        AddShapes(mesh, owner, shapes);
    }

    /// <summary>One solver shape per triangle of <paramref name="mesh"/>, in the mesh's order.</summary>
    public static void AddShapes(TriangleMesh? mesh, Collider owner, List<RigidBodyShape> shapes)
    {
        if (mesh == null)
            return;
        int count = mesh.Indices.Length;
        shapes.Capacity = Math.Max(shapes.Capacity, shapes.Count + count);
        for (int i = 0; i < count; i++)
            shapes.Add(new MeshTriangleShape(mesh, i, owner));
    }

    /// <summary>The scaled triangles with their neighbours found, leaving out those with a non-finite corner; null when none is left.</summary>
    /// <remarks>Pure: touches nothing but its own arrays.</remarks>
    public static TriangleMesh? Join(Vector3[] vertices, int[] indices, Vector3 scale, out int dropped)
    {
        dropped = 0;
        if (indices.Length < 3)
            return null;
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            points[i] = vertices[i] * scale;
        // Scaling by a mirror turns every face inside out; swap two corners to keep the fronts outside.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        var kept = new List<int>(indices.Length);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (!IsFinite(vertices[a]) || !IsFinite(vertices[b]) || !IsFinite(vertices[c]))
            {
                dropped++;
                continue;
            }
            kept.Add(a);
            kept.Add(mirrored ? c : b);
            kept.Add(mirrored ? b : c);
        }
        if (kept.Count == 0)
            return null;
        // Degenerate triangles are skipped rather than refused: a sliver in a modelled mesh must not cost the collider.
        return new TriangleMesh(points, kept.ToArray(), true);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>A triangle that knows its collider and whose ray test counts its edges as inside.</summary>
/// <remarks>
/// The solver's own triangle ray test accepts only the strict interior, so a ray straight down a grid line or through
/// a vertex (a spawn point at whole metres over ground sampled at whole metres) falls between two triangles.
/// </remarks>
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(TriangleMesh mesh, int index, Collider owner) : base(mesh, index)
    {
        Owner = owner;
    }

    public readonly Collider Owner;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly TriangleMesh.Triangle tri = ref Mesh.Indices[Index];
        ReadOnlySpan<JVector> v = Mesh.Vertices;
        Vector3 a = v[tri.IndexA], b = v[tri.IndexB], c = v[tri.IndexC];
        Vector3 o = origin, d = direction;
        Vector3 n = Vector3.Cross(b - a, c - a);
        float facing = Vector3.Dot(n, d);
        if (facing >= 0f)
            return false; // seen from behind, or running along the face
        float t = Vector3.Dot(a - o, n) / facing;
        if (!(t >= 0f))
            return false;
        Vector3 p = o + t * d;
        float tolerance = -1e-5f * n.LengthSquared();
        if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) < tolerance
            || Vector3.Dot(Vector3.Cross(c - b, p - b), n) < tolerance
            || Vector3.Dot(Vector3.Cross(a - c, p - c), n) < tolerance)
            return false;
        normal = Vector3.Normalize(n);
        lambda = t;
        return true;
    }
}
