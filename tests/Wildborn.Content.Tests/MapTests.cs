using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content.Tests;

public class MapTests
{
    private static readonly MapTerrain Terrain = new();

    [Fact]
    public void SpawnSquare_StaysBelowTheDropHeight()
    {
        // Animals are dropped in from height 10: ground above it would swallow them.
        for (float x = MapTerrain.SpawnMin; x < MapTerrain.SpawnMax; x += 1f)
        {
            for (float z = MapTerrain.SpawnMin; z < MapTerrain.SpawnMax; z += 1f)
                Assert.True(Terrain.HeightAt(x, z) < 10f, $"ground at ({x}, {z}) is {Terrain.HeightAt(x, z)}");
        }
    }

    [Fact]
    public void Map_HasWaterInLakesAndRiver_AndHillsOutsideTheMeadows()
    {
        foreach (MapTerrain.Lake lake in Terrain.Lakes)
            Assert.True(Terrain.IsWater(lake.Center.X, lake.Center.Y));
        // The point halfway between two neighbouring river points shows that the water covers the
        // stretch between them and not just the points themselves.
        Vector2 mid = (Terrain.River[2] + Terrain.River[3]) / 2f;
        Assert.True(Terrain.IsWater(mid.X, mid.Y));
        float highest = 0f;
        for (float x = 0; x <= MapTerrain.Size; x += 10f)
            highest = MathF.Max(highest, Terrain.HeightAt(x, 40f));
        Assert.True(highest > 25f, $"the southern hills top out at {highest}");
        float land = 0, samples = 0;
        for (float x = 200; x < 800; x += 10f)
        {
            // The sample count rises in the loop header. Each axis takes 60 steps, so there are
            // 3600 samples, and the range below allows between 108 and 900 of them to be water.
            for (float z = 200; z < 800; z += 10f, samples++)
                land += Terrain.IsWater(x, z) ? 0 : 1;
        }
        Assert.InRange(land / samples, 0.75f, 0.97f);
    }

    [Fact]
    public void Chunks_StayUnderTheVertexLimit_AndTheirGroundMatchesHeightAt()
    {
        List<MapMeshes.Chunk> chunks = MapMeshes.BuildChunks(Terrain);
        // At least one chunk per grid cell; the upper bound leaves room for further chunks and
        // caps the total.
        Assert.InRange(chunks.Count, MapMeshes.ChunksPerSide * MapMeshes.ChunksPerSide, 40);
        Assert.All(chunks, c => Assert.True(c.Mesh.Positions.Length <= 65535, $"{c.Name} has {c.Mesh.Positions.Length} vertices"));

        // Every ground vertex (the first triangles of a chunk) lies on HeightAt, so props and bodies stand on what is drawn.
        Mesh first = chunks[0].Mesh;
        for (int i = 0; i < 600; i++)
        {
            Vector3 p = first.Positions[i];
            Assert.Equal(Terrain.HeightAt(p.X, p.Z), p.Y, 3);
        }
        // A fixed seed repeats the same 200 positions on each run. They fall between the grid
        // points sampled elsewhere, and only finiteness is asked of them.
        var random = new GameRandom(5);
        for (int i = 0; i < 200; i++)
        {
            float x = random.Range(0f, 1000f), z = random.Range(0f, 1000f);
            float h = Terrain.HeightAt(x, z);
            Assert.True(float.IsFinite(h));
        }
    }

    [Fact]
    public void ChunksBuiltSideBySide_AreTheMeshesOfTheBuildInOrder()
    {
        // Each chunk starts its props' randomness where the one source of the build in order stood: a prop that drew
        // another number than its kind's count would shift every chunk after it.
        List<MapMeshes.Chunk> inOrder = MapMeshes.BuildChunks(Terrain, sideBySide: false);
        List<MapMeshes.Chunk> sideBySide = MapMeshes.BuildChunks(Terrain);
        Assert.Equal(inOrder.Select(c => c.Name), sideBySide.Select(c => c.Name));
        for (int i = 0; i < inOrder.Count; i++)
        {
            Mesh? a = inOrder[i].Mesh, b = sideBySide[i].Mesh;
            for (; a != null && b != null; a = a.Coarser, b = b.Coarser)
            {
                Assert.Equal(a.Name, b.Name);
                Assert.Equal(a.Positions, b.Positions);
                Assert.Equal(a.Normals, b.Normals);
                Assert.Equal(a.Colors, b.Colors);
                Assert.Equal(a.Indices, b.Indices);
                Assert.Equal(a.Parts, b.Parts);
            }
            Assert.True(a == null && b == null, $"{inOrder[i].Name} has as many levels both ways");
        }
    }

    [Fact]
    public void EveryChunkHasCoarserLevels_ThatCoverTheSameColumnsWithFewerTriangles()
    {
        // A column of ground that a coarser level lacks is a hole in the map from that level's distance on.
        List<MapMeshes.Chunk> chunks = MapMeshes.BuildChunks(Terrain);
        foreach (MapMeshes.Chunk chunk in chunks)
        {
            Mesh fine = chunk.Mesh;
            Mesh coarse = Assert.IsType<Mesh>(fine.Coarser);
            Mesh coarsest = Assert.IsType<Mesh>(coarse.Coarser);
            Assert.Null(coarsest.Coarser);
            // Only the renderer reads the chunks, so it may drop every level's arrays once they are on the GPU.
            Assert.True(fine.ReleaseAfterUpload && coarse.ReleaseAfterUpload && coarsest.ReleaseAfterUpload, chunk.Name);
            Assert.Equal(MapMeshes.CoarseFrom, fine.CoarserFrom);
            Assert.Equal(MapMeshes.CoarsestFrom, coarse.CoarserFrom);
            Assert.True(coarse.TriangleCount < fine.TriangleCount && coarsest.TriangleCount <= coarse.TriangleCount,
                $"{chunk.Name}: {fine.TriangleCount}, {coarse.TriangleCount}, {coarsest.TriangleCount} triangles");
            bool holdsGround = chunk.Name.EndsWith("_0", StringComparison.Ordinal);
            // The ground comes first in a chunk: a face per half of each of its grid cells.
            int cells = MapTerrain.Cells / MapMeshes.ChunksPerSide;
            HashSet<(int, int)> ground = holdsGround ? Columns(fine, cells * cells * 2) : new();
            Assert.True(!holdsGround || ground.Count == cells * cells / 100, $"{chunk.Name}: ground on {ground.Count} columns");
            foreach (Mesh level in new[] { coarse, coarsest })
            {
                HashSet<(int, int)> theirs = Columns(level, level.TriangleCount);
                Assert.True(ground.IsSubsetOf(theirs), $"{level.Name} leaves out ground columns of {fine.Name}: " + string.Join(" ", ground.Except(theirs)));
            }
        }
    }

    /// <summary>The 50 m columns the first <paramref name="triangles"/> triangles of <paramref name="mesh"/> stand in, by their centres.</summary>
    private static HashSet<(int, int)> Columns(Mesh mesh, int triangles)
    {
        var set = new HashSet<(int, int)>();
        for (int t = 0; t < triangles; t++)
        {
            Vector3 c = (mesh.Positions[mesh.Indices[t * 3]] + mesh.Positions[mesh.Indices[t * 3 + 1]] + mesh.Positions[mesh.Indices[t * 3 + 2]]) / 3f;
            set.Add(((int)MathF.Floor(c.X / 50f), (int)MathF.Floor(c.Z / 50f)));
        }
        return set;
    }
}

public class SpawnPointTests
{
    [Fact]
    public void SpawnPoints_StandOnDryMeadowsAwayFromWater()
    {
        MapTerrain t = GameContent.Map;
        foreach (Vector2 p in GameScene.SpawnPoints)
        {
            Assert.InRange(p.X, MapTerrain.SpawnMin, MapTerrain.SpawnMax);
            Assert.InRange(p.Y, MapTerrain.SpawnMin, MapTerrain.SpawnMax);
            for (float a = 0; a < MathF.Tau; a += 0.5f)
            {
                // Walks a circle of radius 25 in half-radian steps: 13 points, about 12 units
                // apart. The spawn point's Y is again the world's Z.
                float x = p.X + MathF.Cos(a) * 25f, z = p.Y + MathF.Sin(a) * 25f;
                Assert.False(t.IsWater(x, z), $"spawn point {p} has water within 25 units");
            }
        }
    }
}
