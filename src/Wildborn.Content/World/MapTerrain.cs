using System.Numerics;

namespace Wildborn.Content;

/// <summary>The island of the game: a 1000 by 1000 heightfield of gentle meadows, hills round the edge, lakes and a river.</summary>
/// <remarks>
/// The map spans x and z from 0 to <see cref="Size"/>. Inside the spawn square (200 to 800 on both axes) the ground
/// stays below <see cref="SpawnCeiling"/>, because animals are dropped in from height 10. Heights between grid points
/// follow the drawn triangles exactly, so anything placed with <see cref="HeightAt"/> stands on the visible ground.
/// </remarks>
public sealed class MapTerrain
{
    public const float Size = 1000f;
    public const int Cells = 200;
    public const float CellSize = Size / Cells;
    public const float WaterLevel = 1.2f;
    public const float SpawnMin = 200f, SpawnMax = 800f;
    public const float SpawnCeiling = 8.5f;

    private readonly float[] _heights = new float[(Cells + 1) * (Cells + 1)];
    private readonly Noise _noise;
    private readonly Lazy<Shoreline> _shore;

    public MapTerrain(uint seed = 20261223)
    {
        _noise = new Noise(seed);
        Lakes = new[]
        {
            new Lake(new Vector2(380, 610), 46f),
            new Lake(new Vector2(655, 330), 58f),
            new Lake(new Vector2(860, 780), 70f),
            new Lake(new Vector2(150, 220), 52f),
        };
        // The river winds from the north-west hills down to the big lake in the south-east of the meadows.
        River = new[]
        {
            new Vector2(60, 930), new Vector2(170, 840), new Vector2(250, 760), new Vector2(330, 690),
            new Vector2(380, 610), new Vector2(470, 520), new Vector2(560, 430), new Vector2(655, 330),
        };
        for (int z = 0; z <= Cells; z++)
        {
            for (int x = 0; x <= Cells; x++)
                _heights[z * (Cells + 1) + x] = Shape(x * CellSize, z * CellSize);
        }
        _shore = new Lazy<Shoreline>(() => Shoreline.Trace(this), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The edges of the lakes and the river, traced when first asked for.</summary>
    public Shoreline Shore => _shore.Value;

    public readonly record struct Lake(Vector2 Center, float Radius);

    public IReadOnlyList<Lake> Lakes { get; }

    /// <summary>The river's centre line, from its source to the lake it feeds.</summary>
    public IReadOnlyList<Vector2> River { get; }

    public const float RiverHalfWidth = 7f;

    /// <summary>Where the river's bed rises out of the water, as distances along it from its source: the dry crossings.</summary>
    /// <remarks>No animal wades, so without them the river would cut the meadows in two.</remarks>
    public static readonly float[] Fords = { 150f, 345f, 590f, 700f };

    private const float FordHalfLength = 9f, FordRamp = 10f;

    /// <summary>Height of the grid point (<paramref name="ix"/>, <paramref name="iz"/>).</summary>
    public float GridHeight(int ix, int iz) => _heights[Math.Clamp(iz, 0, Cells) * (Cells + 1) + Math.Clamp(ix, 0, Cells)];

    /// <summary>Ground height at a world point, on the drawn triangles; the nearest edge height off the map.</summary>
    public float HeightAt(float x, float z)
    {
        float gx = Math.Clamp(x / CellSize, 0f, Cells - 1e-4f), gz = Math.Clamp(z / CellSize, 0f, Cells - 1e-4f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        float h00 = GridHeight(ix, iz), h10 = GridHeight(ix + 1, iz), h01 = GridHeight(ix, iz + 1), h11 = GridHeight(ix + 1, iz + 1);
        // Each cell is split along its (0,0)-(1,1) diagonal, as the mesh is.
        return fz > fx
            ? h00 + (h11 - h01) * fx + (h01 - h00) * fz
            : h00 + (h10 - h00) * fx + (h11 - h10) * fz;
    }

    /// <summary>The ground as a triangle list for the physics world, split like the drawn mesh so bodies rest on what is seen.</summary>
    public void BuildColliderTriangles(out Vector3[] vertices, out int[] indices)
    {
        int n = Cells + 1;
        vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x * CellSize, _heights[z * n + x], z * CellSize);
        }
        indices = new int[Cells * Cells * 6];
        int k = 0;
        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                int v00 = z * n + x, v10 = v00 + 1, v01 = v00 + n, v11 = v01 + 1;
                // Both face up: cross(b - a, c - a) points along +Y.
                indices[k++] = v00;
                indices[k++] = v01;
                indices[k++] = v11;
                indices[k++] = v00;
                indices[k++] = v11;
                indices[k++] = v10;
            }
        }
    }

    /// <summary>True when the point is on the map (not over the edge).</summary>
    public static bool OnMap(float x, float z) => x >= 0 && z >= 0 && x <= Size && z <= Size;

    /// <summary>True when the ground at the point lies under water.</summary>
    public bool IsWater(float x, float z) => HeightAt(x, z) < WaterLevel - 0.05f;

    /// <summary>Distance from a point to the river's centre line.</summary>
    public float DistanceToRiver(Vector2 p) => DistanceToRiver(p, out _);

    /// <summary>Distance from a point to the river's centre line, and how far along the river (from its source) the nearest point lies.</summary>
    public float DistanceToRiver(Vector2 p, out float along)
    {
        float best = float.MaxValue, start = 0f;
        along = 0f;
        for (int i = 0; i + 1 < River.Count; i++)
        {
            Vector2 a = River[i], b = River[i + 1];
            float length = Vector2.Distance(a, b);
            float t = Math.Clamp(Vector2.Dot(p - a, b - a) / (length * length), 0f, 1f);
            float d = Vector2.Distance(p, a + (b - a) * t);
            if (d < best)
            {
                best = d;
                along = start + t * length;
            }
            start += length;
        }
        return best;
    }

    private float Shape(float x, float z)
    {
        // Rolling meadows everywhere, a little rougher in the small scale.
        float h = 4.2f + 2.6f * _noise.Fractal(x / 140f, z / 140f, 4) + 0.5f * _noise.Sample(x / 23f, z / 23f);

        // Outside the spawn square the land rises into hills, highest in the corners.
        float outside = MathF.Max(MathF.Max(SpawnMin - x, x - SpawnMax), MathF.Max(SpawnMin - z, z - SpawnMax));
        if (outside > 0f)
        {
            float rise = SmoothStep(0f, 170f, outside);
            float ridges = 0.55f + 0.45f * _noise.Fractal(x / 95f + 40f, z / 95f - 12f, 4);
            h += rise * (34f * ridges + 10f * MathF.Abs(_noise.Sample(x / 41f, z / 41f)));
        }

        // Lakes: a smooth bowl whose bed lies below the water.
        foreach (Lake lake in Lakes)
        {
            float d = Vector2.Distance(new Vector2(x, z), lake.Center) / lake.Radius;
            if (d < 1.35f)
            {
                float bed = -3.2f;
                float t = SmoothStep(0.55f, 1.35f, d);
                h = MathF.Min(h, bed + (h - bed) * t);
            }
        }

        // The river: a shallow channel along its line, its bed rising above the water at the fords.
        float dr = DistanceToRiver(new Vector2(x, z), out float along);
        if (dr < RiverHalfWidth * 2.2f)
        {
            float ford = 0f;
            foreach (float f in Fords)
                ford = MathF.Max(ford, 1f - SmoothStep(FordHalfLength, FordHalfLength + FordRamp, MathF.Abs(along - f)));
            float bed = -1.6f + (WaterLevel + 0.45f + 1.6f) * ford;
            float t = SmoothStep(RiverHalfWidth * 0.55f, RiverHalfWidth * 2.2f, dr);
            h = MathF.Min(h, bed + (h - bed) * t);
        }

        bool inSpawn = x >= SpawnMin && x <= SpawnMax && z >= SpawnMin && z <= SpawnMax;
        if (inSpawn && h > SpawnCeiling)
            h = SpawnCeiling - (h - SpawnCeiling) * 0.05f;
        return h;
    }


    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
