using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wildborn.Engine;

/// <summary>A triangle list made ready for a <see cref="MeshCollider"/> ahead of time: checked, and each triangle joined to its neighbours.</summary>
/// <remarks>
/// Joining up a big list (the map's ground: 80,000 triangles) takes a good part of a second, and it is pure work: it
/// may run on any thread while the window opens. The solver's shapes themselves are still made when the collider
/// enters its world, on the world's thread, so that they are numbered in the same order in every run.
/// </remarks>
public sealed class ColliderTriangles
{
    private ColliderTriangles(Vector3[] vertices, int[] indices, TriangleMesh? mesh, int dropped, string? problem)
    {
        Vertices = vertices;
        Indices = indices;
        Mesh = mesh;
        Dropped = dropped;
        Problem = problem;
    }

    internal Vector3[] Vertices { get; }
    internal int[] Indices { get; }

    /// <summary>The joined-up triangles at scale 1; null when none is left.</summary>
    internal TriangleMesh? Mesh { get; }

    /// <summary>Triangles left out for a corner that is not finite.</summary>
    internal int Dropped { get; }

    /// <summary>Why the list was refused, or null.</summary>
    internal string? Problem { get; }

    /// <summary>Checks and joins up the triangles given by vertices and three indices per triangle; safe on any thread.</summary>
    /// <remarks>The lists are kept, not copied: they must not change afterwards. A list that <see cref="MeshCollider.SetTriangles(Vector3[], int[])"/> would refuse is refused by the collider it is given to, with the same log line.</remarks>
    public static ColliderTriangles Prepare(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (!TriangleList.IsValid(vertices, indices, out string? problem))
            return new ColliderTriangles([], [], null, 0, problem);
        TriangleMesh? mesh = TriangleList.Join(vertices, indices, Vector3.One, out int dropped);
        return new ColliderTriangles(vertices, indices, mesh, dropped, null);
    }
}
