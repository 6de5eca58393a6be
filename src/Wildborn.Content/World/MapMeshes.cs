using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Builds the map's drawn meshes: terrain and scenery merged per chunk, and one water mesh.</summary>
/// <remarks>
/// Draw calls are what the frame pays for, so the static world is a handful of big meshes: each chunk holds its
/// ground, its cliff skirt at the map's edge and every tree, rock, bush and tuft standing on it. A chunk is split
/// in two if it would pass the backend's limit of 65,535 vertices per mesh.
/// </remarks>
public static class MapMeshes
{
    /// <summary>
    /// Must divide MapTerrain.Cells evenly: 200 / 4 gives 50 cells a side, whereas 3 would give 66
    /// and leave the last two rows and columns undrawn.
    /// </summary>
    public const int ChunksPerSide = 4;
    /// <summary>
    /// Tested only after a whole prop has been added, so the 5,535 vertices between this and 65,535
    /// must hold the largest single prop.
    /// </summary>
    private const int MaxVertices = 60000;

    /// <summary>Distance across the ground from which a column of a chunk is drawn coarse: ground cells twice as wide,
    /// trees, rocks and bushes with fewer sides, no grass tufts or flowers.</summary>
    /// <remarks>At 200 m a metre is four pixels of a 720-line window, so a tuft or a flower is a dot, and a ten-metre
    /// ground cell is as wide on screen as a five-metre one at 100 m.</remarks>
    public const float CoarseFrom = 200f;

    /// <summary>Distance from which the coarsest version is drawn: the same ground as the coarse one, trees and rocks
    /// as a few faces, no bushes.</summary>
    public const float CoarsestFrom = 400f;

    public readonly record struct Chunk(string Name, Mesh Mesh);

    /// <param name="sideBySide">The chunks on the thread pool at once; false builds each after the one before on this
    /// thread, all from one random source, as the map was first made (the same meshes, which a test holds them to).</param>
    public static List<Chunk> BuildChunks(MapTerrain terrain, ulong seed = 4242, bool sideBySide = true)
    {
        var random = new GameRandom(seed);
        List<Prop> props = Scatter(terrain, random);
        float chunkSize = MapTerrain.Size / ChunksPerSide;
        var mine = new List<Prop>[ChunksPerSide * ChunksPerSide];
        for (int i = 0; i < mine.Length; i++)
        {
            float minX = i % ChunksPerSide * chunkSize, minZ = i / ChunksPerSide * chunkSize;
            mine[i] = props.FindAll(p => p.Position.X >= minX && p.Position.X < minX + chunkSize && p.Position.Z >= minZ && p.Position.Z < minZ + chunkSize);
        }

        var built = new List<Chunk>[mine.Length];
        var coarse = new List<Task>[mine.Length];
        for (int i = 0; i < mine.Length; i++)
            coarse[i] = new List<Task>();
        if (!sideBySide)
        {
            for (int i = 0; i < mine.Length; i++)
                built[i] = BuildChunk(terrain, seed, i, mine[i], random, coarse[i]);
        }
        else
        {
            // The props drew from one source, chunk after chunk, when the map was first made; each chunk starts from
            // where that source stood at its first prop, so the chunks are built side by side and come out the same.
            var starts = new GameRandom[mine.Length];
            for (int i = 0; i < mine.Length; i++)
            {
                starts[i] = random.Copy();
                foreach (Prop prop in mine[i])
                    random.Skip(Scenery.Draws(prop.Kind));
            }
            var chunkTasks = new Task[mine.Length];
            for (int i = 0; i < mine.Length; i++)
            {
                int index = i;
                chunkTasks[i] = Task.Run(() => built[index] = BuildChunk(terrain, seed, index, mine[index], starts[index], coarse[index]));
            }
            Task.WaitAll(chunkTasks);
        }
        foreach (List<Task> tasks in coarse)
            Task.WaitAll(tasks);
        var chunks = new List<Chunk>();
        foreach (List<Chunk> parts in built)
            chunks.AddRange(parts);
        return chunks;
    }

    /// <summary>One chunk's ground and props, split into parts that fit the vertex limit, each with its coarser versions (built on the pool, added to <paramref name="coarse"/>).</summary>
    private static List<Chunk> BuildChunk(MapTerrain terrain, ulong seed, int index, List<Prop> mine, GameRandom random, List<Task> coarse)
    {
        int cx = index % ChunksPerSide, cz = index / ChunksPerSide;
        int cellsPerChunk = MapTerrain.Cells / ChunksPerSide;
        var chunks = new List<Chunk>();
        // A part is flushed once it passes the limit, by at most one prop.
        var b = new MeshBuilder(MaxVertices + 2048);
        int part = 0;
        string name = $"Chunk_{cx}_{cz}";
        int firstProp = 0, placed = 0;
        void Flush()
        {
            // Only the renderer reads the chunks, so their arrays go once they are on the GPU.
            Mesh fine = b.Build($"{name}_{part}", releaseAfterUpload: true);
            chunks.Add(new Chunk($"{name}_{part}", fine));
            // The coarser versions follow the same part: the same props, the ground with the first part. Their
            // randomness is their own, so the detailed map is what it always was.
            bool ground = part == 0;
            ulong partSeed = seed ^ (ulong)(((cz * ChunksPerSide + cx) * 8 + part + 1) * 7919);
            List<Prop> partProps = mine.GetRange(firstProp, placed - firstProp);
            coarse.Add(Task.Run(() =>
            {
                Mesh coarser = BuildCoarse(terrain, fine.Name + "_coarse", cx, cz, ground, partProps, coarsest: false, new GameRandom(partSeed));
                Mesh coarsest = BuildCoarse(terrain, fine.Name + "_coarsest", cx, cz, ground, partProps, coarsest: true, new GameRandom(partSeed + 1));
                coarser.SetCoarser(coarsest, CoarsestFrom);
                fine.SetCoarser(coarser, CoarseFrom);
            }));
            part++;
            firstProp = placed;
            b.Clear();
        }
        for (int iz = cz * cellsPerChunk; iz < (cz + 1) * cellsPerChunk; iz++)
        {
            for (int ix = cx * cellsPerChunk; ix < (cx + 1) * cellsPerChunk; ix++)
                GroundCell(b, terrain, ix, iz);
        }
        Skirt(b, terrain, cx, cz, cellsPerChunk, 1);
        foreach (Prop prop in mine)
        {
            Scenery.Build(b, prop, random);
            placed++;
            if (b.VertexCount >= MaxVertices)
                Flush();
        }
        if (b.VertexCount > 0)
            Flush();
        return chunks;
    }

    /// <summary>Grid cells a face of the coarse ground spans; it divides the 10 cells of a 50 m column.</summary>
    private const int CoarseStep = 2;

    /// <summary>How far the coarse ground hangs a lip down along the edges of its 50 m columns.</summary>
    private const float ColumnLip = 1.5f;

    /// <summary>A coarser version of one part of a chunk: its ground, if it holds it, with faces <see cref="CoarseStep"/> cells wide, and its props with fewer faces.</summary>
    /// <remarks>
    /// Both coarse levels share one ground, so they meet without a seam. Where a coarse column meets a detailed one,
    /// the detailed edge bends at grid points the coarse one skips; the coarse level's columns hang a lip of ground
    /// along their edges, so no sky shows through the seam. Ground next to water is pulled down to the lowest height
    /// around it: a coarse face that spans a river's bank would otherwise bridge the river.
    /// </remarks>
    private static Mesh BuildCoarse(MapTerrain terrain, string name, int cx, int cz, bool ground, List<Prop> props, bool coarsest, GameRandom random)
    {
        var b = new MeshBuilder();
        int cellsPerChunk = MapTerrain.Cells / ChunksPerSide;
        if (ground)
        {
            const int step = CoarseStep;
            float s = MapTerrain.CellSize;
            Vector3 P(int x, int z) => new(x * s, CoarseHeight(terrain, x, z), z * s);
            for (int iz = cz * cellsPerChunk; iz < (cz + 1) * cellsPerChunk; iz += step)
            {
                for (int ix = cx * cellsPerChunk; ix < (cx + 1) * cellsPerChunk; ix += step)
                {
                    Vector3 a = P(ix, iz), bb = P(ix, iz + step), c = P(ix + step, iz + step), d = P(ix + step, iz);
                    // Coloured by the ground's own height where the face's middle is, not the face's: a face pulled
                    // down at the water keeps the colour of the bank it stands for.
                    b.Triangle(a, bb, c, GroundColor(terrain, OnGround(terrain, (a + bb + c) / 3f), a, bb, c));
                    b.Triangle(a, c, d, GroundColor(terrain, OnGround(terrain, (a + c + d) / 3f), a, c, d));
                }
            }
            Skirt(b, terrain, cx, cz, cellsPerChunk, step);
            if (!coarsest)
                ColumnLips(b, terrain, cx, cz, cellsPerChunk, step, P);
        }
        foreach (Prop prop in props)
            Scenery.BuildCoarse(b, prop, coarsest, random);
        return b.Build(name, releaseAfterUpload: true);
    }

    private static Vector3 OnGround(MapTerrain t, Vector3 p) => p with { Y = t.HeightAt(p.X, p.Z) };

    /// <summary>The grid height, or near water the lowest grid height a coarse face's corner stands for.</summary>
    private static float CoarseHeight(MapTerrain t, int x, int z)
    {
        float h = t.GridHeight(x, z), lowest = h;
        for (int dz = -CoarseStep + 1; dz < CoarseStep; dz++)
        {
            for (int dx = -CoarseStep + 1; dx < CoarseStep; dx++)
            {
                int gx = Math.Clamp(x + dx, 0, MapTerrain.Cells), gz = Math.Clamp(z + dz, 0, MapTerrain.Cells);
                lowest = MathF.Min(lowest, t.GridHeight(gx, gz));
            }
        }
        return lowest < MapTerrain.WaterLevel ? lowest : h;
    }

    /// <summary>A strip of ground hanging down along every edge of every 50 m column of a chunk, facing out, just inside the column so it is drawn with it.</summary>
    private static void ColumnLips(MeshBuilder b, MapTerrain t, int cx, int cz, int cellsPerChunk, int step, Func<int, int, Vector3> p)
    {
        const int columnCells = 10;
        const float inset = 0.02f;
        Color lip = Color.FromBytes(96, 140, 64);
        for (int kz = 0; kz < cellsPerChunk / columnCells; kz++)
        {
            for (int kx = 0; kx < cellsPerChunk / columnCells; kx++)
            {
                int x0 = cx * cellsPerChunk + kx * columnCells, z0 = cz * cellsPerChunk + kz * columnCells;
                int x1 = x0 + columnCells, z1 = z0 + columnCells;
                for (int i = 0; i < columnCells; i += step)
                {
                    Vector3 Down(Vector3 v) => v with { Y = v.Y - ColumnLip };
                    // South edge, facing -Z; north, +Z; west, -X; east, +X (wound as the map's own cliff).
                    Vector3 a = p(x0 + i, z0) + new Vector3(0, 0, inset), c = p(x0 + i + step, z0) + new Vector3(0, 0, inset);
                    b.Quad(Down(a), a, c, Down(c), lip);
                    a = p(x0 + i, z1) - new Vector3(0, 0, inset);
                    c = p(x0 + i + step, z1) - new Vector3(0, 0, inset);
                    b.Quad(Down(c), c, a, Down(a), lip);
                    a = p(x0, z0 + i) + new Vector3(inset, 0, 0);
                    c = p(x0, z0 + i + step) + new Vector3(inset, 0, 0);
                    b.Quad(Down(c), c, a, Down(a), lip);
                    a = p(x1, z0 + i) - new Vector3(inset, 0, 0);
                    c = p(x1, z0 + i + step) - new Vector3(inset, 0, 0);
                    b.Quad(Down(a), a, c, Down(c), lip);
                }
            }
        }
    }

    /// <summary>How far the drawn water reaches: a lake's disc in radii, the river's band in half widths.</summary>
    public const float LakeWaterScale = 1.3f, RiverWaterScale = 1.5f;

    /// <summary>The lakes and the river as one flat mesh at the water level.</summary>
    public static Mesh BuildWater(MapTerrain terrain)
    {
        var b = new MeshBuilder();
        Color deep = Color.FromBytes(52, 120, 168), shallow = Color.FromBytes(76, 152, 188);
        float y = MapTerrain.WaterLevel;
        foreach (MapTerrain.Lake lake in terrain.Lakes)
        {
            const int segments = 40;
            float r = lake.Radius * LakeWaterScale;
            var c = new Vector3(lake.Center.X, y, lake.Center.Y);
            for (int i = 0; i < segments; i++)
            {
                float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
                Vector3 p0 = c + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * r;
                Vector3 p1 = c + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * r;
                b.Triangle(c, p0, p1, i % 2 == 0 ? deep : Color.Lerp(deep, shallow, 0.3f));
            }
        }
        IReadOnlyList<Vector2> river = terrain.River;
        float half = MapTerrain.RiverHalfWidth * RiverWaterScale;
        for (int i = 0; i + 1 < river.Count; i++)
        {
            Vector2 a = river[i], d = river[i + 1];
            Vector2 dir = Vector2.Normalize(d - a);
            Vector2 side = new(dir.Y, -dir.X);
            // Overlap the segments a little so the joints show no gaps.
            Vector2 a0 = a - dir * half, d0 = d + dir * half;
            Vector3 P(Vector2 p) => new(p.X, y, p.Y);
            b.Quad(P(a0 - side * half), P(d0 - side * half), P(d0 + side * half), P(a0 + side * half), i % 2 == 0 ? shallow : Color.Lerp(deep, shallow, 0.6f));
        }
        return b.Build("Water");
    }

    /// <summary>One square of ground, <paramref name="step"/> grid cells wide, as two faces.</summary>
    private static void GroundCell(MeshBuilder b, MapTerrain t, int ix, int iz, int step = 1)
    {
        float s = MapTerrain.CellSize;
        Vector3 P(int x, int z) => new(x * s, t.GridHeight(x, z), z * s);
        Vector3 a = P(ix, iz), bb = P(ix, iz + step), c = P(ix + step, iz + step), d = P(ix + step, iz);
        b.Triangle(a, bb, c, GroundColor(t, (a + bb + c) / 3f, a, bb, c));
        b.Triangle(a, c, d, GroundColor(t, (a + c + d) / 3f, a, c, d));
    }

    /// <summary>Rock walls from the map's edge down into the void: the edge reads as a cliff you can fall off.</summary>
    private static void Skirt(MeshBuilder b, MapTerrain t, int cx, int cz, int cellsPerChunk, int step)
    {
        const float bottom = -40f;
        float s = MapTerrain.CellSize;
        Color rock = Color.FromBytes(112, 100, 88), dark = Color.FromBytes(84, 76, 68);
        int n = MapTerrain.Cells;
        for (int i = 0; i < cellsPerChunk; i += step)
        {
            int ix = cx * cellsPerChunk + i, iz = cz * cellsPerChunk + i;
            Color col = i / step % 2 == 0 ? rock : dark;
            if (cz == 0) // south edge, z = 0, faces -Z
            {
                Vector3 p0 = new(ix * s, t.GridHeight(ix, 0), 0), p1 = new((ix + step) * s, t.GridHeight(ix + step, 0), 0);
                b.Quad(p0 with { Y = bottom }, p0, p1, p1 with { Y = bottom }, col);
            }
            if (cz == ChunksPerSide - 1) // north edge, faces +Z
            {
                Vector3 p0 = new(ix * s, t.GridHeight(ix, n), n * s), p1 = new((ix + step) * s, t.GridHeight(ix + step, n), n * s);
                b.Quad(p1 with { Y = bottom }, p1, p0, p0 with { Y = bottom }, col);
            }
            if (cx == 0) // west edge, faces -X
            {
                Vector3 p0 = new(0, t.GridHeight(0, iz), iz * s), p1 = new(0, t.GridHeight(0, iz + step), (iz + step) * s);
                b.Quad(p1 with { Y = bottom }, p1, p0, p0 with { Y = bottom }, col);
            }
            if (cx == ChunksPerSide - 1) // east edge, faces +X
            {
                Vector3 p0 = new(n * s, t.GridHeight(n, iz), iz * s), p1 = new(n * s, t.GridHeight(n, iz + step), (iz + step) * s);
                b.Quad(p0 with { Y = bottom }, p0, p1, p1 with { Y = bottom }, col);
            }
        }
    }

    private static readonly Color Sand = Color.FromBytes(206, 190, 140);
    private static readonly Color Grass = Color.FromBytes(106, 160, 70);
    private static readonly Color DryGrass = Color.FromBytes(150, 166, 82);
    private static readonly Color Forest = Color.FromBytes(70, 122, 58);
    private static readonly Color Rock = Color.FromBytes(128, 118, 106);
    private static readonly Color Snow = Color.FromBytes(236, 240, 244);
    private static readonly Color Mud = Color.FromBytes(120, 104, 78);

    /// <summary>
    /// Picks one flat colour per triangle: a height band first, then rock on steep faces, then
    /// snow. The noise seeds are fixed, so the seed given to BuildChunks does not affect ground
    /// colours.
    /// </summary>
    private static Color GroundColor(MapTerrain t, Vector3 centroid, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        float slope = 1f - n.Y; // 0 flat, ~0.3 at 45 degrees
        float h = centroid.Y;
        var noise = new Noise(99);
        float v = noise.Sample(centroid.X / 9f, centroid.Z / 9f) * 0.5f + 0.5f;
        Color col;
        if (h < MapTerrain.WaterLevel - 0.4f)
            col = Color.Lerp(Mud, Sand, SmoothStep01((h + 3f) / 4f));
        else if (h < MapTerrain.WaterLevel + 0.9f)
            col = Sand;
        else if (h < 14f)
            col = Color.Lerp(Grass, DryGrass, v * 0.7f);
        else if (h < 30f)
            col = Color.Lerp(Color.Lerp(Grass, Forest, MapTerrain.SmoothStep(14f, 24f, h)), DryGrass, v * 0.35f);
        else
            col = Color.Lerp(Forest, Rock, MapTerrain.SmoothStep(30f, 40f, h));
        // Rock starts to show at about 35 degrees (1 - cos = 0.18) and covers the face fully from
        // about 49 degrees.
        if (slope > 0.18f)
            col = Color.Lerp(col, Rock, MapTerrain.SmoothStep(0.18f, 0.35f, slope));
        // Blended last so that it lies over the rock; faces steeper than about 45 degrees stay
        // bare.
        if (h > 44f && slope < 0.3f)
            col = Color.Lerp(col, Snow, MapTerrain.SmoothStep(44f, 50f, h));
        // A touch of per-face variation keeps the facets readable.
        float k = 0.94f + 0.1f * new Noise(7).Lattice((int)(centroid.X * 3.1f), (int)(centroid.Z * 3.7f));
        return col * k;
    }

    private static float SmoothStep01(float t) => MapTerrain.SmoothStep(0f, 1f, t);

    // ---- Scenery placement ----

    public enum PropKind { Pine, Broadleaf, Rock, Bush, Tuft, Flower }

    public readonly record struct Prop(PropKind Kind, Vector3 Position, float Scale, float Yaw);

    /// <summary>Where the trees, rocks, bushes and grass stand: denser forests on the hills, open meadows inside.</summary>
    public static List<Prop> Scatter(MapTerrain t, GameRandom random)
    {
        var props = new List<Prop>();
        var forest = new Noise(31);
        // The attempts are an upper limit, not a count: a spot that fails a test is dropped, not
        // retried.
        void TryPlace(PropKind kind, int attempts, Func<float, float, float, float> density, float minScale, float maxScale)
        {
            for (int i = 0; i < attempts; i++)
            {
                // The margin of 4 keeps the slope samples, taken 2 units away, on the map.
                float x = random.Range(4f, MapTerrain.Size - 4f), z = random.Range(4f, MapTerrain.Size - 4f);
                float h = t.HeightAt(x, z);
                if (h < MapTerrain.WaterLevel + 0.8f)
                    continue;
                // Sums the height change over 4 units along each axis; the limit of 5 equals a
                // climb of about 51 degrees along one axis.
                float slope = MathF.Abs(t.HeightAt(x + 2, z) - t.HeightAt(x - 2, z)) + MathF.Abs(t.HeightAt(x, z + 2) - t.HeightAt(x, z - 2));
                if (slope > 5f && kind != PropKind.Rock)
                    continue;
                if (random.Value > density(x, z, h))
                    continue;
                props.Add(new Prop(kind, new Vector3(x, h, z), random.Range(minScale, maxScale), random.Range(0f, 360f)));
            }
        }
        // Runs from 0 in the open to 1 in deep forest. Pines and broadleaves share it, so they
        // gather in the same places.
        float Woods(float x, float z) => MapTerrain.SmoothStep(0.05f, 0.45f, forest.Fractal(x / 160f, z / 160f, 3));
        // The chance per attempt runs from 0.12 * 0.25 = 0.03 on low open land to 0.55 * 1.25 =
        // 0.69 in high woods.
        TryPlace(PropKind.Pine, 5200, (x, z, h) => (h > 12f ? 0.55f : 0.12f) * (0.25f + Woods(x, z)), 0.8f, 1.5f);
        TryPlace(PropKind.Broadleaf, 3000, (x, z, h) => (h < 20f ? 0.45f : 0.1f) * (0.2f + Woods(x, z)), 0.8f, 1.4f);
        TryPlace(PropKind.Rock, 900, (x, z, h) => h > 16f ? 0.7f : 0.35f, 0.6f, 2.6f);
        TryPlace(PropKind.Bush, 2600, (x, z, h) => h < 24f ? 0.5f : 0.15f, 0.7f, 1.4f);
        TryPlace(PropKind.Tuft, 9000, (x, z, h) => h < 14f ? 0.6f : 0.2f, 0.8f, 1.3f);
        TryPlace(PropKind.Flower, 2500, (x, z, h) => h < 10f ? 0.5f : 0.05f, 0.8f, 1.2f);
        return props;
    }
}
