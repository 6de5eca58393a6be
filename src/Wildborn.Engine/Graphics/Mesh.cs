using System.Numerics;

namespace Wildborn.Engine;

/// <summary>Triangle mesh data: positions, normals, per-vertex colours and indices. Headless; the backend uploads it.</summary>
/// <remarks>Front faces wind clockwise seen from outside (+Z forward world). Call <see cref="MarkChanged"/> after editing the arrays in place.</remarks>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': positions, normals and colours must have the same length.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3.");
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}': index {i} is out of range.");
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Bounds = ComputeBounds(positions);
        _triangles = indices.Length / 3;
    }

    public string Name { get; }
    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Color[] Colors { get; private set; }
    public int[] Indices { get; private set; }

    /// <summary>Triangles in the mesh; kept when the arrays are released, so the backend still knows to draw it.</summary>
    public int TriangleCount => _triangles;

    private readonly int _triangles;

    /// <summary>Whether the backend may drop the arrays once the mesh is on the GPU.</summary>
    /// <remarks>Only for a mesh that never changes and that nothing but the renderer reads: a software GPU keeps its own copy in the process, so the arrays would be a second one.</remarks>
    public bool ReleaseAfterUpload { get; init; }

    /// <summary>Whether <see cref="ReleaseArrays"/> has emptied the arrays (bounds and the triangle count stay).</summary>
    public bool Released { get; private set; }

    /// <summary>Drops the arrays of a mesh marked <see cref="ReleaseAfterUpload"/>; called by the backend after uploading it.</summary>
    public void ReleaseArrays()
    {
        if (!ReleaseAfterUpload || Released)
            return;
        Released = true;
        Positions = [];
        Normals = [];
        Colors = [];
        Indices = [];
    }

    /// <summary>Axis-aligned bounds in the mesh's own space: (min, max).</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>A version with fewer triangles, drawn instead of this one where it lies at least <see cref="CoarserFrom"/> metres from the camera across the ground; null draws this one at every distance.</summary>
    /// <remarks>
    /// For a big mesh the backend splits into columns of ground, the choice is made column by column (measured across
    /// the ground, not through the air, so a camera high above the map still gets the near columns in full), and the
    /// coarser mesh should cover the same ground: each column of it stands in for the same column of this one.
    /// </remarks>
    public Mesh? Coarser { get; private set; }

    /// <summary>Distance across the ground, in metres, from which <see cref="Coarser"/> is drawn.</summary>
    public float CoarserFrom { get; private set; }

    /// <summary>Gives this mesh a coarser version for distances from <paramref name="from"/> metres on.</summary>
    /// <remarks>The coarser mesh may have a coarser version of its own, from a greater distance: a chain of levels.</remarks>
    public void SetCoarser(Mesh coarser, float from)
    {
        if (!(from > 0f) || !float.IsFinite(from))
            throw new ArgumentOutOfRangeException(nameof(from), $"Mesh '{Name}': the distance for the coarser version must be above 0.");
        for (Mesh? m = coarser; m != null; m = m.Coarser)
        {
            if (ReferenceEquals(m, this))
                throw new ArgumentException($"Mesh '{Name}': it would be its own coarser version.");
        }
        if (coarser.Coarser != null && coarser.CoarserFrom <= from)
            throw new ArgumentException($"Mesh '{Name}': its coarser version's own coarser one must start farther than {from} m.");
        Coarser = coarser;
        CoarserFrom = from;
    }

    /// <summary>Pieces of a merged mesh that the backend may show on their own terms: the trees and rocks of a map chunk.</summary>
    /// <remarks>
    /// The renderer fades a part that stands between the camera and the player's animal, and keeps each part in one
    /// column when it splits a big mesh, the column its <see cref="MeshPart.Anchor"/> stands in, at every level of
    /// detail alike. Kept when the arrays are released. Empty for most meshes.
    /// </remarks>
    public IReadOnlyList<MeshPart> Parts => _parts;

    private MeshPart[] _parts = [];

    /// <summary>Sets the mesh's parts: runs of whole triangles, in triangle order, none overlapping another.</summary>
    /// <exception cref="ArgumentException">A part is empty, runs past the last triangle, or starts before the previous one ends.</exception>
    public void SetParts(MeshPart[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int end = 0;
        foreach (MeshPart part in parts)
        {
            if (part.TriangleCount <= 0 || part.FirstTriangle < end || part.FirstTriangle + part.TriangleCount > _triangles)
                throw new ArgumentException($"Mesh '{Name}': part at triangle {part.FirstTriangle} ({part.TriangleCount} triangles) is empty, overlaps the one before or runs past triangle {_triangles}.", nameof(parts));
            end = part.FirstTriangle + part.TriangleCount;
        }
        _parts = (MeshPart[])parts.Clone();
    }

    /// <summary>Incremented by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it drew.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        if (Released)
        {
            Log.Warning($"Mesh '{Name}': changed after its arrays were released; the drawn copy stays as it was.");
            return;
        }
        Bounds = ComputeBounds(Positions);
        Version++;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0)
            return (Vector3.Zero, Vector3.Zero);
        Vector3 min = positions[0], max = positions[0];
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
