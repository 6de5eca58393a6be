using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>The ground: a square grid of gently varied grass colours, flat-shaded.</summary>
public static class GroundMesh
{
    public static Mesh Create(float size, int cells, ulong seed)
    {
        var random = new GameRandom(seed);
        var b = new MeshBuilder();
        float cell = size / cells;
        float half = size / 2f;
        Color grass = Color.FromBytes(104, 156, 72);
        Color dry = Color.FromBytes(146, 164, 84);
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                float x0 = -half + x * cell, z0 = -half + z * cell;
                Vector3 a = new(x0, 0, z0), bb = new(x0, 0, z0 + cell), c = new(x0 + cell, 0, z0 + cell), d = new(x0 + cell, 0, z0);
                // Two triangles per cell with their own tint: the faceted meadow look.
                b.Triangle(a, bb, c, Color.Lerp(grass, dry, random.Value * 0.45f));
                b.Triangle(a, c, d, Color.Lerp(grass, dry, random.Value * 0.45f));
            }
        }
        return b.Build("Ground");
    }
}
