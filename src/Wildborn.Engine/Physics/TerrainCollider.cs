using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wildborn.Engine;

/// <summary>Ground from a grid of heights: sample (x, z) sits at (x · cell size, height, z · cell size) in the object's space.</summary>
public sealed class TerrainCollider : Collider
{
    private float[,] _heights = new float[0, 0];
    private float _cellSize = 1f;

    /// <summary>Number of samples along X.</summary>
    public int SamplesX => _heights.GetLength(0);

    /// <summary>Number of samples along Z.</summary>
    public int SamplesZ => _heights.GetLength(1);

    /// <summary>Distance in metres between neighbouring samples.</summary>
    public float CellSize => _cellSize;

    /// <summary>The heights, indexed [x, z]; at least 2 × 2 samples make ground.</summary>
    /// <param name="heights">Heights in metres, indexed [x, z]; read when set, a non-finite one counts as 0.</param>
    /// <param name="cellSize">Distance between neighbouring samples; a value that is not a positive size falls back to 1.</param>
    public void SetHeights(float[,] heights, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(heights);
        _heights = (float[,])heights.Clone();
        _cellSize = CheckPositive(cellSize, "cell size", 1f);
        int bad = 0;
        for (int x = 0; x < _heights.GetLength(0); x++)
        {
            for (int z = 0; z < _heights.GetLength(1); z++)
            {
                if (!float.IsFinite(_heights[x, z]))
                {
                    _heights[x, z] = 0f;
                    bad++;
                }
            }
        }
        if (bad > 0)
            Log.Warning($"TerrainCollider on '{GameObject?.Name}': {bad} height(s) not finite; using 0 there.");
        ShapeChanged();
    }

    /// <summary>The height of sample (x, z) in the object's space.</summary>
    public float GetHeight(int x, int z) => _heights[x, z];

    internal override void BuildShapes(Vector3 scale, bool onMovingBody, List<RigidBodyShape> shapes)
    {
        int nx = SamplesX, nz = SamplesZ;
        if (onMovingBody)
        {
            if (nx > 1 && nz > 1)
                Log.Warning($"TerrainCollider on '{GameObject.Name}': ground cannot move with a Rigidbody; left out of the body.");
            return;
        }
        if (nx < 2 || nz < 2)
            return;
        var vertices = new Vector3[nx * nz];
        for (int x = 0; x < nx; x++)
        {
            for (int z = 0; z < nz; z++)
                vertices[x * nz + z] = new Vector3(x * _cellSize, _heights[x, z], z * _cellSize);
        }
        var indices = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
        {
            for (int z = 0; z < nz - 1; z++)
            {
                int v00 = x * nz + z, v01 = v00 + 1, v10 = v00 + nz, v11 = v10 + 1;
                // Clockwise seen from above, so that the faces look up: cross(b - a, c - a) points along +Y.
                indices[k++] = v00;
                indices[k++] = v01;
                indices[k++] = v10;
                indices[k++] = v10;
                indices[k++] = v01;
                indices[k++] = v11;
            }
        }
        TriangleList.Build(this, vertices, indices, scale, shapes);
    }
}
