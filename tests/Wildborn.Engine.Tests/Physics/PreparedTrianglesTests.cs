using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>Triangles joined up ahead of time (on another thread) make the same ground as triangles given directly.</summary>
public sealed class PreparedTrianglesTests
{
    /// <summary>A bumpy 8 x 8 m grid, one sample a metre, with a corner that is not finite in it when asked.</summary>
    private static (Vector3[] Vertices, int[] Indices) Hills(bool badCorner = false)
    {
        const int n = 9;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x - 4, 0.6f * MathF.Sin(x * 0.9f) + 0.4f * MathF.Cos(z * 1.3f), z - 4);
        }
        if (badCorner)
            vertices[n - 1] = new Vector3(4, float.NaN, -4); // a corner of the grid, away from the crates
        var indices = new List<int>();
        for (int z = 0; z < n - 1; z++)
        {
            for (int x = 0; x < n - 1; x++)
            {
                int v00 = z * n + x, v10 = v00 + 1, v01 = v00 + n, v11 = v01 + 1;
                indices.AddRange([v00, v01, v11, v00, v11, v10]);
            }
        }
        return (vertices, indices.ToArray());
    }

    private static PhysicsFixture World(bool prepared, float scale, bool badCorner, List<string> warnings)
    {
        var world = new PhysicsFixture();
        (Vector3[] vertices, int[] indices) = Hills(badCorner);
        GameObject ground = world.Scene.CreateObject("Hills");
        ground.Layer = TestLayers.Ground;
        ground.Transform.LocalScale = new Vector3(scale, Math.Abs(scale), Math.Abs(scale));
        var collider = ground.AddComponent<MeshCollider>();
        using (var capture = LogCapture.Warnings())
        {
            if (prepared)
                collider.SetTriangles(ColliderTriangles.Prepare(vertices, indices));
            else
                collider.SetTriangles(vertices, indices);
            // Other tests log at the same time: only this ground's lines count.
            warnings.AddRange(capture.Lines.Where(l => l.Contains("'Hills'")));
        }
        // Boxes dropped onto slopes, so that they slide and tumble over several triangles each.
        for (int i = 0; i < 4; i++)
            world.Box($"Crate{i}", new Vector3(-2.5f + 1.7f * i, 2f + 0.3f * i, -1.5f + 1.1f * i), new Vector3(0.5f, 0.4f, 0.6f));
        return world;
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1f, true)]   // triangles with the bad corner are left out, with the same log line
    [InlineData(2f, false)]  // another scale: joined up again for it
    [InlineData(-1f, false)] // a mirror: the corners swapped so the faces still look up
    public void PreparedTriangles_GiveTheSameRayHitsAndTheSameResting_AsTrianglesGivenDirectly(float scale, bool badCorner)
    {
        var directWarnings = new List<string>();
        var preparedWarnings = new List<string>();
        using PhysicsFixture direct = World(prepared: false, scale, badCorner, directWarnings);
        using PhysicsFixture prepared = World(prepared: true, scale, badCorner, preparedWarnings);
        Assert.Equal(directWarnings, preparedWarnings);
        Assert.Equal(badCorner ? 1 : 0, directWarnings.Count);

        // Straight down on a half-metre lattice (vertices, edges and insides of triangles), and slanted.
        int hits = 0;
        for (float x = -4.5f * Math.Abs(scale); x <= 4.5f * Math.Abs(scale); x += 0.5f)
        {
            for (float z = -4.5f * Math.Abs(scale); z <= 4.5f * Math.Abs(scale); z += 0.5f)
            {
                foreach (Vector3 direction in new[] { -Vector3.UnitY, new Vector3(0.3f, -1f, -0.2f) })
                {
                    var origin = new Vector3(x, 10f, z);
                    bool a = direct.World.Raycast(origin, direction, out RaycastHit hitA);
                    bool b = prepared.World.Raycast(origin, direction, out RaycastHit hitB);
                    Assert.Equal(a, b);
                    if (!a)
                        continue;
                    hits++;
                    Assert.Equal(hitA.Point, hitB.Point);
                    Assert.Equal(hitA.Normal, hitB.Normal);
                    Assert.Equal(hitA.Distance, hitB.Distance);
                }
            }
        }
        Assert.True(hits > 200, $"only {hits} rays met the ground");

        // The solver meets the same triangles in the same order: the crates come to rest at the same poses, bit for bit.
        direct.RunSeconds(3f);
        prepared.RunSeconds(3f);
        for (int i = 0; i < 4; i++)
        {
            Transform a = direct.Scene.Find($"Crate{i}")!.Transform, b = prepared.Scene.Find($"Crate{i}")!.Transform;
            Assert.Equal(a.Position, b.Position);
            Assert.Equal(a.Rotation, b.Rotation);
            Assert.True(a.Position.Y > -3f * Math.Abs(scale), $"Crate{i} fell through the hills to {a.Position}");
        }
    }

    [Fact]
    public void ARefusedList_IsRefusedAlike_AndTheColliderKeepsWhatItHad()
    {
        (Vector3[] vertices, int[] indices) = Hills();
        using var world = new PhysicsFixture();
        var collider = world.Scene.CreateObject("Hills").AddComponent<MeshCollider>();
        collider.SetTriangles(vertices, indices);
        int[] outside = (int[])indices.Clone();
        outside[7] = vertices.Length;

        using var capture = LogCapture.Warnings();
        collider.SetTriangles(vertices, outside);
        collider.SetTriangles(ColliderTriangles.Prepare(vertices, outside));
        collider.SetTriangles(ColliderTriangles.Prepare(vertices, indices[..^1]));

        List<string> lines = capture.Lines.Where(l => l.Contains("'Hills'")).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal(lines[0], lines[1]);
        Assert.Contains("not a multiple of 3", lines[2]);
        Assert.Equal(indices.Length / 3, collider.TriangleCount);
        Assert.True(world.World.Raycast(new Vector3(0.3f, 10f, 0.2f), -Vector3.UnitY, out _));
    }

    /// <summary>A 120 x 120 m grid of 1 m cells at height <paramref name="height"/> (28,800 triangles): long enough going in that its thread is still at work when the world is next used.</summary>
    private static ColliderTriangles Field(float height)
    {
        const int n = 121;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x - 60, height, z - 60);
        }
        var indices = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
        {
            for (int x = 0; x < n - 1; x++)
            {
                int v00 = z * n + x, v10 = v00 + 1, v01 = v00 + n, v11 = v01 + 1;
                foreach (int v in (int[])[v00, v01, v11, v00, v11, v10])
                    indices[k++] = v;
            }
        }
        return ColliderTriangles.Prepare(vertices, indices);
    }

    public enum FirstUse { Step, StepWithItsThreadUnderWay, Ray, RayWithItsThreadUnderWay, Hidden, GivenAnotherList }

    /// <summary>A prepared ground goes into the solver later, on a thread of its own: whatever uses the world first must find it whole.</summary>
    [Theory]
    [InlineData(FirstUse.Step)]
    [InlineData(FirstUse.StepWithItsThreadUnderWay)]
    [InlineData(FirstUse.Ray)]
    [InlineData(FirstUse.RayWithItsThreadUnderWay)]
    [InlineData(FirstUse.Hidden)]
    [InlineData(FirstUse.GivenAnotherList)]
    public void APreparedGround_IsWholeForWhateverUsesTheWorldFirst(FirstUse use)
    {
        using var world = new PhysicsFixture();
        // A crate resting on the ground's height when the ground is given; nothing holds it up but the ground.
        BoxCollider crate = world.Box("Crate", new Vector3(7.3f, 0.25f, -4.6f), new Vector3(0.5f, 0.5f, 0.5f));
        GameObject ground = world.Scene.CreateObject("Field");
        ground.Layer = TestLayers.Ground;
        var collider = ground.AddComponent<MeshCollider>();
        collider.SetTriangles(Field(0f));
        if (use is FirstUse.StepWithItsThreadUnderWay or FirstUse.RayWithItsThreadUnderWay)
            world.World.StartPendingWork();
        var down = new Vector3(-31.5f, 10f, 22.5f);
        switch (use)
        {
            case FirstUse.Step or FirstUse.StepWithItsThreadUnderWay:
                world.RunSeconds(1f);
                Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
                break;
            case FirstUse.Ray or FirstUse.RayWithItsThreadUnderWay:
                Assert.True(world.World.Raycast(down, -Vector3.UnitY, out RaycastHit hit));
                Assert.Equal(10f, hit.Distance, 3);
                break;
            case FirstUse.Hidden:
                ground.SetActive(false);
                Assert.False(world.World.Raycast(down, -Vector3.UnitY, out _));
                world.RunSeconds(0.5f);
                Assert.True(crate.Transform.Position.Y < -0.5f, $"the crate stood on a hidden ground at {crate.Transform.Position}");
                break;
            case FirstUse.GivenAnotherList:
                collider.SetTriangles(Field(-2f));
                Assert.True(world.World.Raycast(down, -Vector3.UnitY, out RaycastHit lower));
                Assert.Equal(12f, lower.Distance, 3);
                Assert.Equal(2, world.World.BodyCount); // the field and the crate
                break;
        }
    }
}
