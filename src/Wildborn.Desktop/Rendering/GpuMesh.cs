using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Wildborn.Engine.Color;
using EngineMesh = Wildborn.Engine.Mesh;
using MeshPart = Wildborn.Engine.MeshPart;

namespace Wildborn.Desktop;

/// <summary>A mesh on the GPU: one interleaved vertex buffer (and an index buffer when it pays), bound in a vertex array.</summary>
/// <remarks>
/// <para>The layout matches <see cref="WorldShader"/>: position, normal (10 bits an axis), colour (bytes) and, for a
/// skin, joint index, at the attribute slots rlgl binds its default names to. Uploading goes through native memory, so a mesh that changes at
/// run time costs the garbage collector next to nothing.</para>
/// <para>A big, wide mesh (a map chunk with its trees) has its triangles sorted into <see cref="Clusters"/>: columns
/// of ground <see cref="ClusterSize"/> metres across, each a contiguous run of vertices with its own bounds, so the
/// renderer can draw just the part of the chunk that the camera or the sun's box takes in. A software GPU pays for
/// every vertex sent, seen or not.</para>
/// </remarks>
internal sealed unsafe class GpuMesh
{
    // rlgl's fixed attribute slots for vertexPosition, vertexNormal, vertexColor and vertexTexCoord2.
    public const int PositionSlot = 0;
    public const int NormalSlot = 2;
    public const int ColorSlot = 3;
    public const int JointSlot = 5;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int GlInt2101010Rev = 0x8D9F;

    // A software GL keeps every vertex buffer in the process, so vertices are as small as the picture allows: the
    // normal in 10 bits an axis (steps of 0.002, below what 8-bit colour shows), and a joint only where there is a
    // skin. 20 bytes a vertex, 24 for a skin, where three floats of normal and a joint slot everywhere took 32.
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public uint Normal; // x, y, z in 10 signed bits each, from the lowest
        public uint Color;  // r, g, b, a bytes
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SkinVertex
    {
        public Vertex Vertex;
        public uint Joint;  // joint index in the first byte
    }

    /// <summary>Width and depth of a cluster's column of ground, in the mesh's units (metres).</summary>
    public const float ClusterSize = 50f;

    /// <summary>Meshes with fewer triangles are drawn whole: splitting them would cost more calls than it saves vertices.</summary>
    public const int ClusterMinTriangles = 4096;

    /// <summary>A contiguous run of whole triangles and the box around them, in the mesh's own space.</summary>
    /// <remarks>
    /// Columns lie on one grid for every mesh (whole multiples of <see cref="ClusterSize"/> from the mesh's origin),
    /// so a mesh and its coarser version have the same columns, named by <see cref="CellX"/> and <see cref="CellZ"/>.
    /// </remarks>
    public readonly record struct Cluster(int FirstVertex, int VertexCount, Vector3 Min, Vector3 Max, int CellX = 0, int CellZ = 0);

    /// <summary>A part of the mesh (<see cref="EngineMesh.Parts"/>) as it lies in the vertex buffer: a contiguous run, and its box in the mesh's own space.</summary>
    public readonly record struct Part(int FirstVertex, int VertexCount, Vector3 Min, Vector3 Max);

    private uint _vao, _vbo, _ibo;
    private int _count;
    private Cluster[] _clusters = Array.Empty<Cluster>();
    private Part[] _parts = Array.Empty<Part>();

    private GpuMesh()
    {
    }

    /// <summary>The <see cref="EngineMesh.Version"/> this copy was made from.</summary>
    public int Version { get; private set; }

    /// <summary>The last frame in which a renderer in the scene used this mesh.</summary>
    public long LastSeenFrame;

    /// <summary>Triangles one draw of this mesh sends down.</summary>
    public int Triangles => _count / 3;

    /// <summary>For a skin, each joint's part in the bind pose as a sphere (centre, radius; a radius below 0 for a joint no vertex follows); empty otherwise.</summary>
    public ReadOnlySpan<Vector4> JointSpheres => _jointSpheres;

    private Vector4[] _jointSpheres = Array.Empty<Vector4>();

    /// <summary>The mesh's clusters, in vertex order; empty when it is drawn whole.</summary>
    public ReadOnlySpan<Cluster> Clusters => _clusters;

    /// <summary>The mesh's parts, in vertex order; each lies inside one cluster.</summary>
    public ReadOnlySpan<Part> Parts => _parts;

    /// <summary>Whether the vertices carry an index buffer (false: drawn as a plain triangle list).</summary>
    public bool Indexed => _ibo != 0;

    /// <summary>Copies <paramref name="mesh"/> (and, for a skin, each vertex's joint) to the GPU.</summary>
    /// <param name="alwaysSplit">Split into columns however few its triangles (one of a pair of detail levels, whose columns must match).</param>
    public static GpuMesh Upload(EngineMesh mesh, byte[]? joints, bool alwaysSplit = false) => Upload(PackHere(mesh, joints, alwaysSplit));

    /// <summary>The whole of an upload's CPU work, on this thread.</summary>
    private static Packed PackHere(EngineMesh mesh, byte[]? joints, bool alwaysSplit)
    {
        Packed packed = Plan(mesh, joints, alwaysSplit);
        packed.Allocate();
        packed.Fill();
        return packed;
    }

    /// <summary>Sends what <see cref="Packed.Fill"/> made to the GPU, and frees it.</summary>
    public static GpuMesh Upload(Packed packed)
    {
        var gpu = new GpuMesh { _alwaysSplit = packed.AlwaysSplit };
        gpu.Send(packed);
        return gpu;
    }

    private bool _alwaysSplit;

    /// <summary>Replaces the GPU copy with the mesh's current contents.</summary>
    public void Reload(EngineMesh mesh, byte[]? joints)
    {
        Unload();
        Send(PackHere(mesh, joints, _alwaysSplit));
    }

    /// <summary>
    /// A mesh on its way to the GPU: its layout and vertex order, clusters and parts (<see cref="Plan"/>), then its
    /// vertices in the GPU's layout (<see cref="Fill"/>). Both read the mesh's arrays and nothing else, so they may
    /// run on any thread; the native memory in between is allocated and freed by the thread that sends it.
    /// </summary>
    /// <remarks>That thread is the renderer's: blocks of a megabyte allocated on pool threads would stay in their
    /// threads' own heaps once freed, 15 MB of resident memory at the first frame.</remarks>
    internal sealed class Packed : IDisposable
    {
        public EngineMesh Mesh = null!;
        public byte[]? Joints;
        public int Version;
        public bool AlwaysSplit, Indexed, InOrder;
        public int[]? Order;
        public Vector4[] JointSpheres = Array.Empty<Vector4>();
        public Cluster[] Clusters = Array.Empty<Cluster>();
        public Part[] Parts = Array.Empty<Part>();
        public byte* Vertices;
        public nuint Bytes;
        public int Stride, VertexCount;
        public ushort* Indices;
        public int IndexCount;

        /// <summary>The native memory <see cref="Fill"/> writes into, on the thread that will send and free it.</summary>
        public void Allocate()
        {
            Vertices = (byte*)NativeMemory.Alloc(Bytes);
            if (Indexed)
                Indices = (ushort*)NativeMemory.Alloc((nuint)(IndexCount * sizeof(ushort)));
        }

        /// <summary>The vertices (and indices) in the GPU's layout.</summary>
        public void Fill()
        {
            EngineMesh mesh = Mesh;
            byte[]? joints = Joints;
            int[] indices = mesh.Indices;
            int[]? order = Order;
            bool direct = Indexed || InOrder;
            int stride = Stride;
            byte* vertices = Vertices;
            for (int v = 0; v < VertexCount; v++)
            {
                int s = direct ? v
                    : order != null ? indices[order[v / 3] * 3 + v % 3]
                    : indices[v];
                EngineColor c = mesh.Colors[s];
                var vertex = new Vertex
                {
                    Position = mesh.Positions[s],
                    Normal = PackNormal(mesh.Normals[s]),
                    Color = (uint)(ToByte(c.R) | ToByte(c.G) << 8 | ToByte(c.B) << 16 | ToByte(c.A) << 24),
                };
                if (joints != null)
                    *(SkinVertex*)(vertices + v * stride) = new SkinVertex { Vertex = vertex, Joint = s < joints.Length ? joints[s] : 0u };
                else
                    *(Vertex*)(vertices + v * stride) = vertex;
            }
            if (order != null)
                ArrayPool<int>.Shared.Return(order);
            Order = null;
            if (Indexed)
            {
                for (int i = 0; i < IndexCount; i++)
                    Indices[i] = (ushort)indices[i];
            }
        }

        public void Dispose()
        {
            NativeMemory.Free(Vertices);
            NativeMemory.Free(Indices);
            Vertices = null;
            Indices = null;
        }
    }

    /// <summary>The first half of an upload's CPU work: the layout and order of the vertices, their clusters and parts.</summary>
    internal static Packed Plan(EngineMesh mesh, byte[]? joints, bool alwaysSplit)
    {
        var packed = new Packed { Mesh = mesh, Joints = joints, Version = mesh.Version, AlwaysSplit = alwaysSplit };
        packed.JointSpheres = joints != null ? JointSpheresOf(mesh, joints) : Array.Empty<Vector4>();
        int[] indices = mesh.Indices;
        int positions = mesh.Positions.Length;

        // The game's flat-shaded meshes give every corner its own vertex, in order: an index buffer would only be
        // read for nothing. rlgl's index buffers are 16-bit, so bigger indexed meshes go up one vertex per corner,
        // and so do clustered ones, whose triangles are reordered.
        // A skin is never split: its parts move away from the columns of its bind pose, and it is drawn instanced, whole.
        int[]? order = packed.Order = joints == null ? ClusterOrder(mesh, out packed.Clusters, alwaysSplit) : null;
        bool inOrder = packed.InOrder = order == null && indices.Length == positions && IsInOrder(indices);
        // A part is drawn on its own as a run of vertices, so a mesh with parts goes up one vertex per corner.
        bool indexed = packed.Indexed = order == null && !inOrder && mesh.Parts.Count == 0 && positions <= ushort.MaxValue + 1;
        packed.Parts = PartRuns(mesh, order);
        packed.VertexCount = indexed || inOrder ? positions : indices.Length;
        packed.IndexCount = indexed ? indices.Length : 0;
        packed.Stride = joints != null ? sizeof(SkinVertex) : sizeof(Vertex);
        packed.Bytes = (nuint)(packed.VertexCount * packed.Stride);
        return packed;
    }

    private void Send(Packed packed)
    {
        using (packed)
        {
            Version = packed.Version;
            _jointSpheres = packed.JointSpheres;
            _clusters = packed.Clusters;
            _parts = packed.Parts;
            int stride = packed.Stride;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(packed.Vertices, (int)packed.Bytes, false);
            Rlgl.SetVertexAttribute(PositionSlot, 3, GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute(PositionSlot);
            Rlgl.SetVertexAttribute(NormalSlot, 4, GlInt2101010Rev, true, stride, 12);
            Rlgl.EnableVertexAttribute(NormalSlot);
            Rlgl.SetVertexAttribute(ColorSlot, 4, GlUnsignedByte, true, stride, 16);
            Rlgl.EnableVertexAttribute(ColorSlot);
            // Without a skin the slot is left off: the shader reads its constant 0 and draws with skinning off.
            if (packed.Joints != null)
            {
                Rlgl.SetVertexAttribute(JointSlot, 1, GlUnsignedByte, false, stride, 20);
                Rlgl.EnableVertexAttribute(JointSlot);
            }
            // Bound while the vertex array is, so the array remembers it.
            if (packed.Indexed)
                _ibo = Rlgl.LoadVertexBufferElement(packed.Indices, packed.IndexCount * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            _count = packed.Indexed ? packed.IndexCount : packed.VertexCount;
        }
    }

    /// <summary>
    /// For a mesh worth splitting, the triangles in cluster order (a pooled array to return) and the clusters;
    /// otherwise null and no clusters.
    /// </summary>
    internal static int[]? ClusterOrder(EngineMesh mesh, out Cluster[] clusters, bool always = false)
    {
        clusters = Array.Empty<Cluster>();
        // From the arrays, not the count, which a released mesh keeps.
        int triangles = mesh.Indices.Length / 3;
        (Vector3 bmin, Vector3 bmax) = mesh.Bounds;
        int x0 = (int)MathF.Floor(bmin.X / ClusterSize), z0 = (int)MathF.Floor(bmin.Z / ClusterSize);
        int nx = Math.Max(1, (int)MathF.Ceiling(bmax.X / ClusterSize) - x0);
        int nz = Math.Max(1, (int)MathF.Ceiling(bmax.Z / ClusterSize) - z0);
        var min = new Vector3(x0 * ClusterSize, bmin.Y, z0 * ClusterSize);
        if (triangles == 0 || (!always && (triangles < ClusterMinTriangles || nx * nz < 2)))
            return null;

        int cells = nx * nz;
        int[] order = ArrayPool<int>.Shared.Rent(triangles);
        int[] cellOf = ArrayPool<int>.Shared.Rent(triangles);
        int[] start = ArrayPool<int>.Shared.Rent(cells + 1);
        try
        {
            Array.Clear(start, 0, cells + 1);
            Vector3[] p = mesh.Positions;
            int[] indices = mesh.Indices;
            // A triangle belongs to the column its centre stands in, a part's triangles to the column its anchor
            // stands in (so a tree is never cut in two, and is in the same column at every level of detail); counting
            // sort keeps each column's triangles in their original order, so a part stays one run.
            IReadOnlyList<MeshPart> parts = mesh.Parts;
            int nextPart = 0;
            for (int t = 0; t < triangles; t++)
            {
                while (nextPart < parts.Count && parts[nextPart].FirstTriangle + parts[nextPart].TriangleCount <= t)
                    nextPart++;
                bool inPart = nextPart < parts.Count && parts[nextPart].FirstTriangle <= t;
                Vector3 centre = inPart ? parts[nextPart].Anchor : (p[indices[t * 3]] + p[indices[t * 3 + 1]] + p[indices[t * 3 + 2]]) / 3f;
                int cx = Math.Clamp((int)((centre.X - min.X) / ClusterSize), 0, nx - 1);
                int cz = Math.Clamp((int)((centre.Z - min.Z) / ClusterSize), 0, nz - 1);
                int cell = cz * nx + cx;
                cellOf[t] = cell;
                start[cell + 1]++;
            }
            int used = 0;
            for (int c = 0; c < cells; c++)
            {
                if (start[c + 1] > 0)
                    used++;
                start[c + 1] += start[c];
            }

            clusters = new Cluster[used];
            int k = 0;
            for (int c = 0; c < cells; c++)
            {
                if (start[c + 1] > start[c])
                    clusters[k++] = new Cluster(start[c] * 3, (start[c + 1] - start[c]) * 3, new Vector3(float.MaxValue), new Vector3(float.MinValue), x0 + c % nx, z0 + c / nx);
            }
            // Fill in order, then measure each cluster's box from the triangles it got.
            Span<int> next = cells <= 1024 ? stackalloc int[cells] : new int[cells];
            start.AsSpan(0, cells).CopyTo(next);
            for (int t = 0; t < triangles; t++)
                order[next[cellOf[t]]++] = t;
            for (int c = 0; c < clusters.Length; c++)
            {
                Cluster cluster = clusters[c];
                Vector3 lo = cluster.Min, hi = cluster.Max;
                for (int i = cluster.FirstVertex / 3; i < (cluster.FirstVertex + cluster.VertexCount) / 3; i++)
                {
                    int t = order[i];
                    for (int corner = 0; corner < 3; corner++)
                    {
                        Vector3 v = p[indices[t * 3 + corner]];
                        lo = Vector3.Min(lo, v);
                        hi = Vector3.Max(hi, v);
                    }
                }
                clusters[c] = cluster with { Min = lo, Max = hi };
            }
            return order;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(cellOf);
            ArrayPool<int>.Shared.Return(start);
        }
    }

    /// <summary>Where each of the mesh's parts lies in the vertex buffer, given the triangle order it goes up in (null: as it is).</summary>
    /// <remarks>A part whose triangles are not one run in that order is left out: it could not be drawn on its own.</remarks>
    internal static Part[] PartRuns(EngineMesh mesh, int[]? order)
    {
        IReadOnlyList<MeshPart> parts = mesh.Parts;
        if (parts.Count == 0)
            return Array.Empty<Part>();
        int triangles = mesh.Indices.Length / 3;
        int[]? position = null;
        if (order != null)
        {
            position = ArrayPool<int>.Shared.Rent(triangles);
            for (int i = 0; i < triangles; i++)
                position[order[i]] = i;
        }
        var runs = new List<Part>(parts.Count);
        foreach (MeshPart part in parts)
        {
            int first = position?[part.FirstTriangle] ?? part.FirstTriangle;
            bool contiguous = true;
            for (int k = 1; k < part.TriangleCount && position != null; k++)
                contiguous &= position[part.FirstTriangle + k] == first + k;
            if (contiguous)
                runs.Add(new Part(first * 3, part.TriangleCount * 3, part.Min, part.Max));
        }
        if (position != null)
            ArrayPool<int>.Shared.Return(position);
        runs.Sort((a, b) => a.FirstVertex.CompareTo(b.FirstVertex));
        return runs.ToArray();
    }

    /// <summary>The sphere around each joint's vertices, by joint index.</summary>
    internal static Vector4[] JointSpheresOf(EngineMesh mesh, byte[] joints)
    {
        int count = 0;
        for (int v = 0; v < joints.Length && v < mesh.Positions.Length; v++)
            count = Math.Max(count, joints[v] + 1);
        var lo = new Vector3[count];
        var hi = new Vector3[count];
        Array.Fill(lo, new Vector3(float.MaxValue));
        Array.Fill(hi, new Vector3(float.MinValue));
        for (int v = 0; v < joints.Length && v < mesh.Positions.Length; v++)
        {
            lo[joints[v]] = Vector3.Min(lo[joints[v]], mesh.Positions[v]);
            hi[joints[v]] = Vector3.Max(hi[joints[v]], mesh.Positions[v]);
        }
        var spheres = new Vector4[count];
        for (int j = 0; j < count; j++)
        {
            spheres[j] = lo[j].X > hi[j].X
                ? new Vector4(0f, 0f, 0f, -1f)
                : new Vector4((lo[j] + hi[j]) * 0.5f, (hi[j] - lo[j]).Length() * 0.5f);
        }
        return spheres;
    }

    private static bool IsInOrder(int[] indices)
    {
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] != i)
                return false;
        }
        return true;
    }

    /// <summary>Issues the draw call with whatever shader and uniforms are current.</summary>
    public void Draw()
    {
        Rlgl.EnableVertexArray(_vao);
        if (_ibo != 0)
            Rlgl.DrawVertexArrayElements(0, _count, null);
        else
            Rlgl.DrawVertexArray(0, _count);
    }

    /// <summary>Draws the whole mesh <paramref name="instances"/> times; the shader tells the copies apart by <c>gl_InstanceID</c>.</summary>
    public void DrawInstanced(int instances)
    {
        Rlgl.EnableVertexArray(_vao);
        if (_ibo != 0)
            Rlgl.DrawVertexArrayElementsInstanced(0, _count, null, instances);
        else
            Rlgl.DrawVertexArrayInstanced(0, _count, instances);
    }

    /// <summary>Draws the vertices from <paramref name="firstVertex"/> on (a run of clusters); only for unindexed meshes.</summary>
    public void Draw(int firstVertex, int vertexCount)
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(firstVertex, vertexCount);
    }

    /// <summary>Frees the GPU buffers. Safe to call twice.</summary>
    public void Unload()
    {
        if (_vao != 0)
            Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0)
            Rlgl.UnloadVertexBuffer(_vbo);
        if (_ibo != 0)
            Rlgl.UnloadVertexBuffer(_ibo);
        _vao = _vbo = _ibo = 0;
        _count = 0;
        _clusters = Array.Empty<Cluster>();
        _parts = Array.Empty<Part>();
    }

    private static int ToByte(float v) => (int)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>A normal's direction in GL's signed 2-10-10-10 form (w left 0); the shader normalises what it reads.</summary>
    internal static uint PackNormal(Vector3 n)
    {
        float length = n.Length();
        if (length > 0f && float.IsFinite(length))
            n /= length;
        else
            n = Vector3.Zero;
        return Ten(n.X) | Ten(n.Y) << 10 | Ten(n.Z) << 20;

        static uint Ten(float v) => (uint)(int)MathF.Round(Math.Clamp(v, -1f, 1f) * 511f) & 0x3FFu;
    }
}
