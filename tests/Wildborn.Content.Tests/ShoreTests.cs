/*
 * Checks the shoreline's walls and drink spots against the map's heights, lakes and river by
 * geometry alone, with no physics running. InWall gives a wall's footprint as a rectangle; the
 * drink spot test uses it directly, and the walking test paints it onto a grid and floods that
 * grid from the first spawn point. The flood shows both that the walls keep walkers out of the
 * water and that they do not cut off a spawn point or drink spot. The river test measures along
 * the river's segments to find the fords.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Wildborn.Content.Tests;

public class ShoreTests(ITestOutputHelper output)
{
    private static readonly MapTerrain Terrain = GameContent.Map;
    private static readonly Shoreline Shore = Terrain.Shore;

    /// <summary>Whether a point on the map lies inside a wall's footprint.</summary>
    private static bool InWall(Shoreline.Piece p, Vector2 q)
    {
        Vector2 along = Vector2.Normalize(p.B - p.A);
        // The footprint's centre is moved half a thickness from the piece's middle, away from
        // Land, so the wall lies wholly on the other side of the line from A to B.
        Vector2 c = p.Middle - p.Land * (Shoreline.WallThickness / 2f);
        Vector2 d = q - c;
        // The footprint reaches half a thickness past both ends, so neighbouring pieces overlap at
        // corners. With a length of 4 and a thickness of 1 it spans 2.5 either way along the piece
        // and 0.5 across it.
        return MathF.Abs(Vector2.Dot(d, along)) <= (p.Length + Shoreline.WallThickness) / 2f
            && MathF.Abs(Vector2.Dot(d, p.Land)) <= Shoreline.WallThickness / 2f;
    }

    [Fact]
    public void EveryDrinkSpot_StandsOnDryGroundOutsideTheWalls()
    {
        // Without this, an empty list would pass the loop below unchecked.
        Assert.NotEmpty(Shore.DrinkSpots);
        foreach (Vector3 s in Shore.DrinkSpots)
        {
            var q = new Vector2(s.X, s.Z);
            Assert.True(s.Y > MapTerrain.WaterLevel, $"drink spot {s} stands under the surface");
            Assert.False(Shore.UnderWater(s.X, s.Z, 0f), $"drink spot {s} is in the water");
            Assert.DoesNotContain(Shore.Pieces, p => InWall(p, q));
        }
        // Every lake and the river can be drunk from.
        foreach (MapTerrain.Lake lake in Terrain.Lakes)
            Assert.Contains(Shore.DrinkSpots, s => Vector2.Distance(new Vector2(s.X, s.Z), lake.Center) < lake.Radius * 1.4f);
        // The distance to the lakes is needed as well, or a lake's own spot near the river would
        // count as a river spot.
        Assert.Contains(Shore.DrinkSpots, s => Terrain.DistanceToRiver(new Vector2(s.X, s.Z)) < MapTerrain.RiverHalfWidth * 2.5f
            && Terrain.Lakes.All(l => Vector2.Distance(new Vector2(s.X, s.Z), l.Center) > l.Radius * 1.4f));
    }

    [Fact]
    public void WalkingFromASpawnPoint_ReachesEverySpawnPointAndDrinkSpot_AndNothingUnderTheSurface()
    {
        // Half-metre cells; a wall blocks the cells under its footprint, and walking goes from cell to side neighbour.
        const float cell = 0.5f;
        int n = (int)(MapTerrain.Size / cell);
        // One flat array holds the grid, with cell (x, z) at z * n + x.
        var blocked = new bool[n * n];
        foreach (Shoreline.Piece p in Shore.Pieces)
        {
            Vector2 c = p.Middle - p.Land * (Shoreline.WallThickness / 2f);
            // Large enough to hold the footprint at any angle. The square it gives only limits the
            // search; InWall decides which cells are blocked.
            float reach = (p.Length + Shoreline.WallThickness) / 2f + Shoreline.WallThickness;
            int x0 = Math.Max(0, (int)((c.X - reach) / cell)), x1 = Math.Min(n - 1, (int)((c.X + reach) / cell));
            int z0 = Math.Max(0, (int)((c.Y - reach) / cell)), z1 = Math.Min(n - 1, (int)((c.Y + reach) / cell));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    // Only the cell's centre is tested, so walls must stay thick enough for the
                    // cell size, or a line of them would leave gaps.
                    if (InWall(p, new Vector2((x + 0.5f) * cell, (z + 0.5f) * cell)))
                        blocked[z * n + x] = true;
                }
            }
        }
        // Clamping keeps a point on the map's far edge in the last cell. For example, x = 1.2 and
        // z = 0.6 give column 2 of row 1, index n + 2.
        int Cell(float x, float z) => Math.Clamp((int)(z / cell), 0, n - 1) * n + Math.Clamp((int)(x / cell), 0, n - 1);

        var reached = new bool[n * n];
        var queue = new Queue<int>();
        int start = Cell(GameScene.SpawnPoints[0].X, GameScene.SpawnPoints[0].Y);
        reached[start] = true;
        queue.Enqueue(start);
        int count = 0;
        var wet = new List<Vector2>();
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            count++;
            int x = i % n, z = i / n;
            float wx = (x + 0.5f) * cell, wz = (z + 0.5f) * cell;
            // Ten wet cells are enough for the message; the flood goes on, as the reach checks
            // below need all of it.
            if (Shore.UnderWater(wx, wz, 0f) && wet.Count < 10)
                wet.Add(new Vector2(wx, wz));
            void Try(int j)
            {
                if (!reached[j] && !blocked[j])
                {
                    // Marked when queued and not when taken out, so a cell enters the queue once
                    // at most.
                    reached[j] = true;
                    queue.Enqueue(j);
                }
            }
            // The edge checks stop a step from wrapping: at x = 0, i - 1 is the last cell of the
            // row before.
            if (x > 0) Try(i - 1);
            if (x < n - 1) Try(i + 1);
            if (z > 0) Try(i - n);
            if (z < n - 1) Try(i + n);
        }
        output.WriteLine($"{Shore.Pieces.Count} wall pieces, {Shore.DrinkSpots.Count} drink spots, {count * cell * cell:F0} m² walkable");
        Assert.True(wet.Count == 0, "walkable under the surface at " + string.Join(", ", wet));
        foreach (Vector2 s in GameScene.SpawnPoints)
            Assert.True(reached[Cell(s.X, s.Y)], $"spawn point {s} cannot be walked to from the first: the water cuts the meadows apart");
        // A spot whose own cell is blocked by a wall is listed too, because the flood never marks
        // blocked cells.
        Vector3[] unreachable = Shore.DrinkSpots.Where(s => !reached[Cell(s.X, s.Z)]).Take(5).ToArray();
        Assert.True(unreachable.Length == 0, "drink spots that cannot be walked to: " + string.Join(", ", unreachable));
    }

    [Fact]
    public void TheRiver_HasDryFordsAndWaterBetweenThem()
    {
        float along = 0f;
        for (int i = 0; i + 1 < Terrain.River.Count; i++)
        {
            Vector2 a = Terrain.River[i], b = Terrain.River[i + 1];
            float length = Vector2.Distance(a, b);
            foreach (float f in MapTerrain.Fords)
            {
                // The range is half open, so a ford exactly on a joint between two segments is
                // tested in the later one only.
                if (f >= along && f < along + length)
                {
                    // Turns the distance along the river into a point. With segments of 100 and
                    // 50, a ford at 120 lies 20 / 50 = 0.4 of the way along the second.
                    Vector2 p = a + (b - a) * ((f - along) / length);
                    Assert.True(Terrain.HeightAt(p.X, p.Y) > Shoreline.Level, $"the ford at {f} m along the river is under water");
                }
            }
            along += length;
        }
        // The middle of the third segment stands for the water between fords, so a ford moved
        // there would fail this check.
        Vector2 mid = (Terrain.River[2] + Terrain.River[3]) / 2f;
        Assert.True(Shore.UnderWater(mid.X, mid.Y));
    }
}
